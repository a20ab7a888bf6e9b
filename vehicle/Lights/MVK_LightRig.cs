/*
 * Builds a car's lamp objects in code and hangs them on its body. AddLamps places each one with
 * Lamp, which makes the block, its glass, a dark engine light and the MVK_Light that carries the
 * role and strength. Spot or Point then shapes that light and may add a flare, so they must run
 * after Lamp. A siren found on the body gets a separate pair of beacons under MVK_PoliceLights.
 * Lights and flares start at zero intensity; nothing here switches them on.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using static Drift.Vehicle.MVK_RigBuild;

namespace Drift.Vehicle;

/// <summary>
/// Fits a player car with its lamps, made in code on its body: low and high beam headlights with flares, brake,
/// reverse and indicator lamps front and rear, each a small glowing block with its engine light; and flashing
/// police lights on the roof siren, if the car has one.
/// </summary>
public static class MVK_LightRig
{
    static readonly Color Headlamp = new(1f, 0.95f, 0.82f, 1f);
    static readonly Color Brake = new(1f, 0.04f, 0.02f, 1f);
    static readonly Color Reverse = new(0.95f, 0.95f, 1f, 1f);
    static readonly Color Amber = new(1f, 0.55f, 0.05f, 1f);

    /// <summary>Adds the lamps to <paramref name="body"/> when the car under <paramref name="root"/> has a lights module.</summary>
    public static void AddLamps(GameObject root, GameObject body, MVK_BodyFrame frame)
    {
        // Without a lights module the method ends here, so the siren gets no beacons either.
        if (root.GetComponentInChildren<MVK_Lights>(true) is null) return;
        var lamps = Child(body, "Lamps");
        float hl = frame.HalfLength, hw = frame.HalfWidth;
        // Lamp height is 45% up the lower body, measured from its floor.
        float y = frame.Floor + frame.LowerHeight * 0.45f;
        var lamp = new Vector3(hw * 0.28f, frame.LowerHeight * 0.14f, 0.06f);
        var small = new Vector3(hw * 0.12f, frame.LowerHeight * 0.1f, 0.06f);

        // Runs twice, with side -1 for left and 1 for right, mirroring every x offset. With a half
        // width of 0.9 the outer lamps sit at x = ±0.612, the inner ones at ±0.342 and the
        // indicators at ±0.81.
        for (var side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? " L" : " R";
            float outer = side * hw * 0.68f, inner = side * hw * 0.38f;
            var low = Lamp(lamps, "Headlight Low" + s, MVK_Light.LightType.Headlight_LowBeam, new Vector3(outer, y, hl), true, lamp, Headlamp, 2.5f);
            Spot(low, 40f, 70f, true);
            var high = Lamp(lamps, "Headlight High" + s, MVK_Light.LightType.Headlight_HighBeam, new Vector3(inner, y, hl), true, small, Headlamp, 3f);
            Spot(high, 80f, 35f, true);
            Point(Lamp(lamps, "Brakelight" + s, MVK_Light.LightType.Brakelight, new Vector3(outer, y + 0.05f, -hl), false, lamp, Brake, 1.5f), 4f, true);
            Point(Lamp(lamps, "Reverselight" + s, MVK_Light.LightType.Reverselight, new Vector3(inner, y, -hl), false, small, Reverse, 1f), 5f, false);
            // Front and rear indicators of one side share a role, so the left or right switch
            // covers both.
            var role = side < 0 ? MVK_Light.LightType.IndicatorLeftLight : MVK_Light.LightType.IndicatorRightLight;
            Point(Lamp(lamps, "Indicator Front" + s, role, new Vector3(side * hw * 0.9f, y, hl - 0.02f), true, small, Amber, 1.2f), 3f, false);
            Point(Lamp(lamps, "Indicator Rear" + s, role, new Vector3(side * hw * 0.9f, y + 0.05f, -hl + 0.02f), false, small, Amber, 1.2f), 3f, false);
        }

        if (body.GetComponentInChildren<MVK_VehicleUpgrade_Siren>(true) is { } siren) AddPoliceLights(siren.GameObject);
    }

    static void AddPoliceLights(GameObject siren)
    {
        var police = siren.AddComponent<MVK_PoliceLights>();
        police.sirenMode = MVK_PoliceLights.SirenMode.On;
        // A siren without a "Red" or "Blue" child leaves a null entry in the array rather than
        // failing.
        police.redLights = new Light?[] { Beacon(siren.Transform.Find("Red")) };
        police.blueLights = new Light?[] { Beacon(siren.Transform.Find("Blue")) };
    }

    static Light? Beacon(Transform? lamp)
    {
        if (lamp is null) return null;
        // The beacon takes its colour from the child's own material, or white when it has no
        // renderer or material.
        var colour = lamp.GameObject.GetComponent<MeshRenderer>()?.SharedMaterial?.Color ?? Color.White;
        var light = lamp.GameObject.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = colour;
        light.Range = 12f;
        light.Intensity = 0f;
        var flare = lamp.GameObject.AddComponent<LensFlare>();
        flare.Color = colour;
        flare.Intensity = 0f;
        flare.AttenuationByLightShape = false;
        return light;
    }

    static MVK_Light Lamp(GameObject parent, string name, MVK_Light.LightType role, Vector3 position, bool front, Vector3 size,
        Color colour, float intensity)
    {
        var go = Child(parent, name);
        go.Transform.LocalPosition = position;
        // Front lamps face +Z; rear ones are turned half a circle about Y to face backwards.
        if (!front) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, name);
        // Unlit glass shows 35% of the lamp colour, so a red of 1 becomes 0.35. Each lamp has its
        // own material, so tinting one leaves the others alone.
        var glass = new Material(name) { Color = new Color(colour.R * 0.35f, colour.G * 0.35f, colour.B * 0.35f, 1f) };
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = glass;
        renderer.ShadowCasting = false;
        var light = go.AddComponent<Light>();
        light.Color = colour;
        light.Intensity = 0f;
        var mvk = go.AddComponent<MVK_Light>();
        mvk.lightType = role;
        // The working strength is kept here, while the engine light itself starts at 0.
        mvk.intensity = intensity;
        mvk.emissiveRenderer = renderer;
        mvk.emissiveColor = colour;
        // Stays false unless AddFlare puts a flare on the lamp.
        mvk.useLensFlares = false;
        return mvk;
    }

    static void Spot(MVK_Light lamp, float range, float angle, bool flare)
    {
        // Lamp added the Light to this same object, hence the non-null assertion.
        var light = lamp.LightSource!;
        light.Type = LightType.Spot;
        light.Range = range;
        light.SpotAngle = angle;
        if (flare) AddFlare(lamp);
    }

    static void Point(MVK_Light lamp, float range, bool flare)
    {
        var light = lamp.LightSource!;
        light.Type = LightType.Point;
        light.Range = range;
        if (flare) AddFlare(lamp);
    }

    static void AddFlare(MVK_Light lamp)
    {
        var flare = lamp.GameObject.AddComponent<LensFlare>();
        // Reads the colour Lamp stored, so the flare matches the glass and the light.
        flare.Color = lamp.emissiveColor;
        flare.Scale = 0.06f;
        flare.Intensity = 0f;
        lamp.useLensFlares = true;
    }
}
