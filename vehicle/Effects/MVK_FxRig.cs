using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using static Drift.Vehicle.MVK_RigBuild;

namespace Drift.Vehicle;

/// <summary>
/// Fits a player car with its particle effects, twin exhausts, wheel blur and a cockpit (steering wheel, engine-speed
/// and road-speed dials, an interior lamp and the hood viewpoint), and leans its body shell with the body tilt.
/// Call after the template's wheel models and extras exist.
/// </summary>
public static class MVK_FxRig
{
    static readonly Color PipeColor = new(0.35f, 0.35f, 0.37f, 1f);
    static readonly Color DashColor = new(0.08f, 0.08f, 0.09f, 1f);
    static readonly Color NeedleColor = new(1f, 0.25f, 0.1f, 1f);

    /// <summary>Engine-speed needle: degrees per rpm (240° over 8000 rpm).</summary>
    public const float RPMNeedleDegreesPerUnit = 0.03f;
    /// <summary>Road-speed needle: degrees per km/h (240° over 240 km/h).</summary>
    public const float SpeedNeedleDegreesPerUnit = 1f;

    public static void Add(GameObject root, GameObject body, MVK_BodyFrame frame)
    {
        Child(root, "Particles").AddComponent<MVK_Particles>();
        body.AddComponent<MVK_TiltedBody>();
        root.AddComponent<MVK_DemoDrift>();
        var addons = root.GetComponentInChildren<MVK_OtherAddons>(true);
        if (addons is null) return;
        AddExhausts(addons.GameObject, body, frame);
        Child(addons.GameObject, "Wheel Blur").AddComponent<MVK_WheelBlur>();
        AddCockpit(root, addons.GameObject, body, frame);
    }

    static void AddExhausts(GameObject addons, GameObject body, MVK_BodyFrame frame)
    {
        Child(addons, "Exhausts").AddComponent<MVK_Exhausts>();
        var pipeMesh = MeshBuilder.Cylinder(0.045f, 0.18f, 12, "Exhaust Pipe");
        var pipeMaterial = new Material("Exhaust Pipe") { Color = PipeColor };
        for (int side = -1; side <= 1; side += 2)
        {
            var pipe = MVK_EffectTemplates.BuildExhaustSmoke();
            pipe.Name = side < 0 ? "Exhaust L" : "Exhaust R";
            pipe.Transform.SetParent(body.Transform, false);
            // Out of the rear bumper's lower edge, blowing backwards.
            pipe.Transform.SetLocalPositionAndRotation(new Vector3(side * frame.HalfWidth * 0.55f, frame.Floor + 0.06f, -frame.HalfLength - 0.05f),
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
            var tube = Child(pipe, "Pipe");
            tube.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, -0.08f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            tube.AddComponent<MeshFilter>().SharedMesh = pipeMesh;
            tube.AddComponent<MeshRenderer>().SharedMaterial = pipeMaterial;
        }
    }

    static void AddCockpit(GameObject root, GameObject addons, GameObject body, MVK_BodyFrame frame)
    {
        var dashboard = Child(addons, "Dashboard").AddComponent<MVK_Visual_Dashboard>();
        float hl = frame.HalfLength, hw = frame.HalfWidth;
        float deck = frame.Deck, cabin = frame.Height - frame.Deck;
        float driverX = -hw * 0.38f, dashZ = hl * 0.14f;
        var cockpit = Child(body, "Cockpit");

        var dark = new Material("Dashboard") { Color = DashColor };
        var panel = Child(cockpit, "Dash Panel");
        panel.Transform.LocalPosition = new Vector3(0f, deck + cabin * 0.15f, dashZ);
        panel.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(hw * 1.6f, cabin * 0.3f, 0.2f), "Dash Panel");
        panel.AddComponent<MeshRenderer>().SharedMaterial = dark;

        var wheel = Child(cockpit, "Steering Wheel");
        wheel.Transform.SetLocalPositionAndRotation(new Vector3(driverX, deck + cabin * 0.02f, dashZ - 0.2f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        wheel.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Wheel(0.15f, 0.025f, 0.12f, 18, "Steering Wheel");
        wheel.AddComponent<MeshRenderer>().SharedMaterial = dark;
        // The wheel mesh's axle is its local X, turned to face the driver; it spins about that axis.
        dashboard.steeringWheel = wheel.Transform;
        dashboard.steeringWheelRotateAround = MVK_Visual_Dashboard.SteeringWheelRotateAround.XAxis;

        // Above the steering wheel's rim, where the driver looks over it.
        float dialY = deck + cabin * 0.3f, dialZ = dashZ - 0.11f;
        dashboard.rPMDial = Dial(cockpit, "RPM Dial", new Vector3(driverX - 0.11f, dialY, dialZ), RPMNeedleDegreesPerUnit, readout: false);
        dashboard.speedDial = Dial(cockpit, "Speed Dial", new Vector3(driverX + 0.11f, dialY, dialZ), SpeedNeedleDegreesPerUnit, readout: true);

        var lamp = Child(cockpit, "Interior Light");
        lamp.Transform.LocalPosition = new Vector3(0f, frame.Height - 0.08f, -hl * 0.15f);
        var light = lamp.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Range = 1.6f;
        light.Intensity = 0f;
        light.Color = new Color(1f, 0.9f, 0.7f, 1f);
        light.Shadows = false;
        dashboard.interiorLights = new[] { new MVK_Visual_Dashboard.InteriorLight { lightSource = light, intensity = 0.6f, renderMode = LightRenderMode.ForceVertex } };

        // The hood view looks over the dials from the driver's seat.
        var eye = Child(cockpit, "Hood Camera");
        eye.Transform.LocalPosition = new Vector3(driverX, deck + cabin * 0.62f, -hl * 0.3f);
        eye.AddComponent<MVK_HoodCamera>();
        _ = root;
    }

    // The engine speed changes every frame, so only the road speed gets a number read-out: a label redraws its
    // texture whenever its text changes.
    static MVK_Visual_Dashboard.RPMDial Dial(GameObject cockpit, string name, Vector3 position, float degreesPerUnit, bool readout)
    {
        var face = Child(cockpit, name);
        face.Transform.LocalPosition = position;
        face.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cylinder(0.08f, 0.01f, 20, name);
        face.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Color = new Color(0.85f, 0.85f, 0.8f, 1f) };
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

        // The needle pivots at the dial's centre, just in front of the face; at rest it points down-left.
        var pivot = Child(cockpit, name + " Needle");
        pivot.Transform.SetLocalPositionAndRotation(position + new Vector3(0f, 0f, -0.012f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 2f / 3f));
        var needle = Child(pivot, "Needle");
        needle.Transform.LocalPosition = new Vector3(0f, 0.03f, 0f);
        needle.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(new Vector3(0.006f, 0.06f, 0.004f), "Needle");
        needle.AddComponent<MeshRenderer>().SharedMaterial = new Material("Needle") { Color = NeedleColor };

        if (!readout) return new MVK_Visual_Dashboard.RPMDial { dial = pivot, multiplier = degreesPerUnit };
        var readoutObject = Child(cockpit, name + " Readout");
        readoutObject.Transform.LocalPosition = position + new Vector3(0f, -0.045f, -0.014f);
        var label = readoutObject.AddComponent<TextLabel3D>();
        label.Size = new Vector2(0.07f, 0.02f);
        label.TextColor = Color.White;
        label.BackgroundColor = new Color(0.05f, 0.05f, 0.05f, 1f);
        return new MVK_Visual_Dashboard.RPMDial { dial = pivot, multiplier = degreesPerUnit, text = label };
    }
}

/// <summary>
/// The car's body shell: at start it binds itself to the body tilt anchor, so it leans in slides. Held detachable
/// parts (plain children whose bodies are off) lean with it; a part let go leaves the shell first (see
/// <see cref="MVK_DetachablePart"/>). A shell that carries a simulated rigid body stays unbound: the constraint would
/// move it every frame, and a moved rigid body is teleported by the physics.
/// </summary>
public class MVK_TiltedBody : MVK_Component
{
    protected override void Start()
    {
        base.Start();
        var tilt = CarController?.OtherAddonsManager?.BodyTilt;
        if (!MVK_Live.Is(tilt) || CarriesSimulatedBody()) return;
        var anchor = tilt!.Anchor;
        anchor.AddComponentTarget(this);
        anchor.CheckParentConsts();
    }

    // Parts are held (their bodies off) from their wake, which comes before any start.
    private bool CarriesSimulatedBody()
    {
        foreach (var body in GetComponentsInChildren<Drift.Engine.Physics.Rigidbody>(true))
            if (body.Enabled) return true;
        return false;
    }
}
