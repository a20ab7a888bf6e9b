/*
 * Builds a car's optional parts from its body measurements and connects them to the managers that
 * switch them. AddParts is the entry point: managers go under the customizer's object, where
 * MVK_Customizer looks them up among its children, while the visible parts go under the body, so
 * each manager is handed references to its parts. MVK_CustomizationRig.AddManagers has to run
 * first on the same customizer, because the spoilers register with the spoiler paint manager it
 * creates. Spoilers, siren and decal locations start inactive, the neon light starts at zero
 * intensity, and the plate starts visible with the factory text.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Where a car's optional parts sit: its body shell's size and the ground below it, in body space (metres).</summary>
/// <param name="Length">Shell length along Z.</param>
/// <param name="Width">Shell width along X.</param>
/// <param name="Height">Shell height along Y, the base at y = 0.</param>
/// <param name="GroundY">Height of the ground at rest.</param>
public readonly record struct MVK_BodyFrame(float Length, float Width, float Height, float GroundY)
{
    /// <summary>
    /// Body space has its origin midway along the length and width, so the shell runs from
    /// -HalfLength at the rear to +HalfLength at the nose.
    /// </summary>
    public float HalfLength => Length * 0.5f;
    public float HalfWidth => Width * 0.5f;
    /// <summary>Underside and top of the lower body (the shell of <see cref="MVK_CarBodyMesh"/>).</summary>
    public float Floor => Height * 0.18f;
    /// <summary>
    /// Works out to 0.6 of Height. For a Height of 1.2, Floor is 0.216, Deck 0.72 and LowerHeight
    /// 0.504.
    /// </summary>
    public float Deck => Floor + Height * 0.42f;
    public float LowerHeight => Deck - Floor;
}

/// <summary>
/// Builds the optional parts of a player car under its body (spoilers, siren, four decal locations, the neon
/// underglow and the licence plate) and the managers that switch them, under the car's customizer.
/// </summary>
public static class MVK_PartRig
{
    static readonly Color SpoilerFactory = new(0.12f, 0.12f, 0.13f, 1f);

    /// <summary>Adds the parts to <paramref name="body"/> and their managers to <paramref name="customizer"/>.</summary>
    public static void AddParts(MVK_Customizer customizer, GameObject body, MVK_BodyFrame frame)
    {
        var root = customizer.GameObject;
        // Null when no spoiler paint manager exists yet; the spoilers are then still built, but
        // their painters are registered nowhere.
        var spoilerPaint = root.GetComponentInChildren<MVK_VehicleUpgrade_SpoilerPaintManager>(true);

        Child(root, "Wheels").AddComponent<MVK_VehicleUpgrade_WheelManager>();

        var spoilers = Child(root, "Spoilers").AddComponent<MVK_VehicleUpgrade_SpoilerManager>();
        // The mount keeps the body's origin, so the spoiler meshes below can use body-space
        // coordinates directly.
        var mount = Child(body, "Spoiler Mount");
        // The position in this array is the spoiler index that UpgradeWithoutSave takes and -1
        // stands outside it, so reordering the entries changes which wing an index shows;
        // MVK_LookCycler's demo look counts on the GT wing being 2.
        spoilers.spoilers = new GameObject?[]
        {
            Spoiler(mount, "Spoiler Lip", frame, 0f, 0.035f, 0.18f, false, spoilerPaint),
            Spoiler(mount, "Spoiler Wing", frame, 0.16f, 0.03f, 0.26f, false, spoilerPaint),
            Spoiler(mount, "Spoiler GT", frame, 0.32f, 0.035f, 0.32f, true, spoilerPaint),
        };

        var sirens = Child(root, "Sirens").AddComponent<MVK_VehicleUpgrade_SirenManager>();
        sirens.sirens = new MVK_VehicleUpgrade_Siren?[] { Siren(body, frame) };

        var decals = Child(root, "Decals").AddComponent<MVK_VehicleUpgrade_DecalManager>();
        decals.decals = MVK_PartContent.Decals();
        decals.decal_Null = MVK_PartContent.NoDecal();
        float hl = frame.HalfLength, hw = frame.HalfWidth, lh = frame.LowerHeight;
        float noseDrop = lh * 0.35f;
        float slope = MathF.Atan2(noseDrop, frame.Length);
        float hoodZ = hl * 0.62f;
        // The lower body's top falls in a straight line from Deck at the rear end to Deck -
        // noseDrop at the nose. The hood point lies at 0.81 of the length from the rear, so it
        // takes 0.81 of the drop, and 0.012 lifts the decal clear of the surface. With Length 4
        // and Height 1.2, noseDrop is 0.176 and hoodY is 0.72 - 0.143 + 0.012 = 0.589.
        float hoodY = frame.Deck - noseDrop * (hoodZ + hl) / frame.Length + 0.012f;
        decals.decalFront = Decal(body, "Decal Front", new Vector3(0f, hoodY, hoodZ),
            LookDown(slope), new Vector2(frame.Width * 0.7f, hl * 0.6f));
        // Identity leaves forward along +Z, which from behind the car points into the body.
        decals.decalBack = Decal(body, "Decal Back", new Vector3(0f, frame.Floor + lh * 0.32f, -hl - 0.012f),
            Quaternion.Identity, new Vector2(frame.Width * 0.92f, lh * 0.3f));
        // The side decals are turned so that forward points inward: +X from the left, -X from the
        // right. Their local X then runs along the car, which is why the first size component
        // comes from Length.
        decals.decalLeft = Decal(body, "Decal Left", new Vector3(-hw - 0.012f, frame.Floor + lh * 0.5f, 0f),
            Yaw(90f), new Vector2(frame.Length * 0.62f, lh * 0.42f));
        decals.decalRight = Decal(body, "Decal Right", new Vector3(hw + 0.012f, frame.Floor + lh * 0.5f, 0f),
            Yaw(-90f), new Vector2(frame.Length * 0.62f, lh * 0.42f));

        var neon = Child(root, "Neon").AddComponent<MVK_VehicleUpgrade_NeonManager>();
        neon.neons = MVK_PartContent.Neons();
        neon.neon_Null = MVK_PartContent.NoNeon();
        // Needs the neon manager already on its object, since Neon fetches it from there to hand
        // over the module.
        Neon(neon.GameObject, body, frame);

        var plates = Child(root, "License Plates").AddComponent<MVK_VehicleUpgrade_LicensePlateManager>();
        plates.licensePlates = new MVK_VehicleUpgrade_LicensePlate?[] { Plate(body, frame) };
    }

    /// <summary>
    /// Builds one spoiler as a single mesh: a tilted blade, two posts when postHeight is above 0,
    /// and optional end plates. The box sizes given to the builder are half extents, so thickness
    /// and the chord factors count from the centre.
    /// </summary>
    static GameObject Spoiler(GameObject mount, string name, MVK_BodyFrame frame, float postHeight, float thickness,
        float chord, bool endPlates, MVK_VehicleUpgrade_SpoilerPaintManager? paint)
    {
        var spoiler = Child(mount, name);
        float hw = frame.HalfWidth;
        var b = new MeshBuilder.Builder();
        var white = Color.White;
        // Half the chord plus 0.02 puts the untilted blade's rear edge 0.02 ahead of the shell's
        // rear end. The height adds one half-thickness, so the blade's underside rests on the
        // posts, or on the deck for the lip, whose post height is 0.
        float z = -frame.HalfLength + chord * 0.5f + 0.02f;
        float y = frame.Deck + postHeight + thickness;
        // A blade angled a little nose-down catches the eye from the chase camera.
        var along = Vector3.Normalize(new Vector3(0f, -0.18f, 1f));
        // The operand order matters: along x X points upward, the reverse would point down. The
        // tilt is about 10 degrees, from a drop of 0.18 per unit of length.
        var up = Vector3.Cross(along, Vector3.UnitX);
        b.AddOrientedBox(new Vector3(0f, y, z), Vector3.UnitX, up, along, new Vector3(hw * 0.96f, thickness, chord * 0.5f), white);
        if (postHeight > 0f)
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * hw * 0.55f, frame.Deck + postHeight * 0.5f, z), new Vector3(0.025f, postHeight * 0.5f, chord * 0.25f), white);
        if (endPlates)
            for (int s = -1; s <= 1; s += 2)
                b.AddBox(new Vector3(s * hw * 0.97f, y, z), new Vector3(0.01f, chord * 0.35f, chord * 0.55f), white);
        spoiler.AddComponent<MeshFilter>().SharedMesh = b.ToMesh(name);
        var renderer = spoiler.AddComponent<MeshRenderer>();
        // Each spoiler gets a material of its own, so painting one does not recolour the others.
        renderer.SharedMaterial = new Material(name) { Color = SpoilerFactory };
        var painter = spoiler.AddComponent<MVK_VehicleUpgrade_SpoilerPaint>();
        painter.spoilerRenderer = renderer;
        painter.index = 0;
        paint?.paints.Add(painter);
        spoiler.SetActive(false);
        return spoiler;
    }

    /// <summary>
    /// Returns the marker component the siren manager keeps, with the whole siren switched off.
    /// MeshBuilder.Box takes full sizes here, unlike the spoiler's builder: the bar is 0.05 high
    /// and centred at 0.025, so it stands on the siren's origin.
    /// </summary>
    static MVK_VehicleUpgrade_Siren Siren(GameObject body, MVK_BodyFrame frame)
    {
        var siren = Child(body, "Siren");
        float roofZ = -frame.HalfLength * 0.19f;
        siren.Transform.LocalPosition = new Vector3(0f, frame.Height + 0.02f, roofZ);
        var bar = Child(siren, "Bar");
        bar.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(frame.Width * 0.6f, 0.05f, 0.16f), "Siren Bar");
        bar.AddComponent<MeshRenderer>().SharedMaterial = new Material("Siren Bar") { Color = new Color(0.1f, 0.1f, 0.1f, 1f) };
        bar.Transform.LocalPosition = new Vector3(0f, 0.025f, 0f);
        Lamp(siren, "Red", new Color(1f, 0.05f, 0.05f, 1f), -frame.Width * 0.17f, frame.Width);
        Lamp(siren, "Blue", new Color(0.1f, 0.3f, 1f, 1f), frame.Width * 0.17f, frame.Width);
        var marker = siren.AddComponent<MVK_VehicleUpgrade_Siren>();
        siren.SetActive(false);
        return marker;
    }

    /// <summary>
    /// The centre height 0.09 less half of 0.08 sets the lamp on the bar's top at 0.05. At 0.17 of
    /// the width from the middle and 0.24 wide, a lamp spans 0.05 to 0.29 of the car's width, just
    /// inside the bar's end at 0.30.
    /// </summary>
    static void Lamp(GameObject siren, string name, Color colour, float x, float width)
    {
        var lamp = Child(siren, name);
        lamp.Transform.LocalPosition = new Vector3(x, 0.09f, 0f);
        lamp.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(width * 0.24f, 0.08f, 0.14f), "Siren " + name);
        var material = new Material("Siren " + name) { Color = colour };
        material.SetColor(Material.EmissionColorProperty, colour);
        material.EnableKeyword(Material.EmissionKeyword);
        lamp.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    /// <summary>
    /// The projector's X and Y sizes cover the surface and 0.1 is its depth along forward, so the
    /// rotation passed in must point forward at the body.
    /// </summary>
    static MVK_VehicleUpgrade_Decal Decal(GameObject body, string name, Vector3 position, Quaternion rotation, Vector2 size)
    {
        var location = Child(body, name);
        location.Transform.LocalPosition = position;
        location.Transform.LocalRotation = rotation;
        var projector = location.AddComponent<DecalProjector>();
        projector.Size = new Vector3(size.X, size.Y, 0.1f);
        projector.Pivot = Vector3.Zero;
        projector.DrawDistance = 500f;
        location.SetActive(false);
        return location.AddComponent<MVK_VehicleUpgrade_Decal>();
    }

    static void Neon(GameObject manager, GameObject body, MVK_BodyFrame frame)
    {
        var neon = Child(body, "Neon");
        neon.AddComponent<MVK_VehicleUpgrade_Neon>();

        var strip = Child(neon, "Neon Strip");
        strip.Transform.LocalPosition = new Vector3(0f, frame.Floor - 0.02f, 0f);
        strip.AddComponent<MeshFilter>().SharedMesh =
            MeshBuilder.Box(new Vector3(frame.Width * 0.92f, 0.03f, frame.Length * 0.86f), "Neon Strip");
        strip.AddComponent<MeshRenderer>();

        // The glow faces down just above the ground, its local Y running along the car. It reaches
        // 0.6 past each side and 0.5 past each end of the shell.
        var glow = Child(neon, "Neon Glow");
        glow.Transform.LocalPosition = new Vector3(0f, frame.GroundY + 0.03f, 0f);
        glow.Transform.LocalRotation = LookDown(0f);
        var projector = glow.AddComponent<DecalProjector>();
        projector.Size = new Vector3(frame.Width + 1.2f, frame.Length + 1f, 0.2f);
        projector.Pivot = Vector3.Zero;
        projector.DrawDistance = 500f;

        var lamp = Child(neon, "Neon Light");
        lamp.Transform.LocalPosition = new Vector3(0f, frame.Floor - 0.1f, 0f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 4f;
        light.Intensity = 0f;

        // The manager finds its neon module through this reference, wherever it sits on the car.
        manager.GetComponent<MVK_VehicleUpgrade_NeonManager>()!.SetNeon(neon.GetComponent<MVK_VehicleUpgrade_Neon>()!);
    }

    static MVK_VehicleUpgrade_LicensePlate Plate(GameObject body, MVK_BodyFrame frame)
    {
        var plate = Child(body, "License Plate");
        // Shares its height with the rear decal but sits 0.02 behind the shell against the decal's
        // 0.012, so the plate stays in front of it.
        plate.Transform.LocalPosition = new Vector3(0f, frame.Floor + frame.LowerHeight * 0.32f, -frame.HalfLength - 0.02f);
        var label = plate.AddComponent<TextLabel3D>();
        label.Size = new Vector2(0.52f, 0.13f);
        label.TextColor = new Color(0.05f, 0.05f, 0.1f, 1f);
        label.BackgroundColor = new Color(0.95f, 0.93f, 0.8f, 1f);
        label.Text = MVK_VehicleUpgrade_LicensePlateManager.FactoryText;
        var module = plate.AddComponent<MVK_VehicleUpgrade_LicensePlate>();
        module.plateText = label;
        return module;
    }

    /// <summary>Forward pointing down (the quad faces up), tilted by <paramref name="slope"/> radians about X.</summary>
    static Quaternion LookDown(float slope) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f - slope);

    /// <summary>
    /// A positive angle turns forward from +Z towards +X.
    /// </summary>
    static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    /// <summary>
    /// Parents without keeping the world pose, so a new child starts at its parent's origin and the
    /// local positions set afterwards are relative to it.
    /// </summary>
    static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }
}
