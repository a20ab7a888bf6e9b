using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// The three player cars, registered as templates: "Drifter" (light, rear-wheel drive, loose rear end), "Cruiser"
/// (heavier all-rounder, rear-wheel drive with a limited-slip differential, soft and stable) and "Racer" (fast, rear-wheel drive, turbo, grippy).
/// </summary>
public static class PlayerCarTemplates
{
    public const string Drifter = "Drifter";
    public const string Cruiser = "Cruiser";
    public const string Racer = "Racer";

    /// <summary>The template names in showroom order.</summary>
    public static readonly string[] Names = { Drifter, Cruiser, Racer };

    /// <summary>Suspension, tyre and aid tuning applied on top of the template description.</summary>
    public sealed record Tuning
    {
        public float Spring { get; init; } = 35000f;
        public float Damper { get; init; } = 3500f;
        public float TargetPosition { get; init; } = 0.5f;
        public float ForceAppPointDistance { get; init; } = 0.15f;
        public float AntiRoll { get; init; } = 1500f;
        /// <summary>Forward curve: extremum slip and value, asymptote slip and value.</summary>
        public Vector4 Forward { get; init; } = new(0.4f, 1f, 0.8f, 0.5f);
        public Vector4 SidewaysFront { get; init; } = new(0.35f, 1f, 0.5f, 0.75f);
        public Vector4 SidewaysRear { get; init; } = new(0.35f, 1f, 0.5f, 0.75f);
        public float DownForce { get; init; } = 10f;
        public float SteerSpeed { get; init; } = 1f;
        public bool DriftMode { get; init; }
        public float TractionHelperStrength { get; init; } = 0.1f;
    }

    public static readonly MVK_CarTemplate DrifterCar = new()
    {
        Name = Drifter,
        Mass = 1150f,
        CenterOfMass = new Vector3(0f, -0.25f, -0.05f),
        BodySize = new Vector3(1.75f, 1.15f, 4.2f),
        Wheelbase = 2.5f,
        Track = 1.5f,
        WheelRadius = 0.33f,
        Drive = MVK_DriveType.RearWheelDrive,
        MaximumTorque = 360f,
        MaxEngineRPM = 7600f,
        GearRatios = new[] { 3.6f, 2.3f, 1.7f, 1.3f, 1.05f, 0.88f },
        FinalDriveRatio = 4.1f,
        Differential = MVK_Differential.DifferentialType.FullLocked,
        MaxBrakeTorque = 3200f,
        MaxSteerAngle = 45f,
        WithNos = true,
    };

    public static readonly Tuning DrifterTuning = new()
    {
        Spring = 36000f,
        Damper = 3600f,
        SidewaysRear = new(0.3f, 0.9f, 0.5f, 0.65f),
        DriftMode = true,
        SteerSpeed = 1.2f,
    };

    public static readonly MVK_CarTemplate CruiserCar = new()
    {
        Name = Cruiser,
        Mass = 1600f,
        // A little behind the middle: the driven rear wheels carry enough load to put an engine upgrade down.
        CenterOfMass = new Vector3(0f, -0.3f, -0.05f),
        BodySize = new Vector3(1.85f, 1.35f, 4.7f),
        Wheelbase = 2.8f,
        Track = 1.6f,
        WheelRadius = 0.35f,
        // Driven at the rear: the drift presets take forward grip off spinning front wheels, so a front-driven car
        // would sit at the rev limit in first gear and could not hold a slide.
        Drive = MVK_DriveType.RearWheelDrive,
        MaximumTorque = 420f,
        MaxEngineRPM = 6500f,
        GearRatios = new[] { 3.8f, 2.2f, 1.5f, 1.15f, 0.92f, 0.75f },
        FinalDriveRatio = 3.6f,
        Differential = MVK_Differential.DifferentialType.Limited,
        MaxBrakeTorque = 4200f,
        MaxSteerAngle = 38f,
    };

    public static readonly Tuning CruiserTuning = new()
    {
        Spring = 42000f,
        Damper = 4600f,
        AntiRoll = 2500f,
        SidewaysRear = new(0.35f, 1.05f, 0.5f, 0.85f),
        SteerSpeed = 0.8f,
    };

    public static readonly MVK_CarTemplate RacerCar = new()
    {
        Name = Racer,
        Mass = 1300f,
        CenterOfMass = new Vector3(0f, -0.35f, 0f),
        BodySize = new Vector3(1.9f, 1.1f, 4.5f),
        Wheelbase = 2.7f,
        Track = 1.62f,
        WheelRadius = 0.34f,
        Drive = MVK_DriveType.RearWheelDrive,
        MaximumTorque = 520f,
        MaxEngineRPM = 8200f,
        TurboCharged = true,
        GearRatios = new[] { 3.3f, 2.2f, 1.65f, 1.3f, 1.07f, 0.9f },
        FinalDriveRatio = 3.5f,
        Differential = MVK_Differential.DifferentialType.Limited,
        MaxBrakeTorque = 5000f,
        MaxSteerAngle = 36f,
        WithNos = true,
    };

    public static readonly Tuning RacerTuning = new()
    {
        Spring = 45000f,
        Damper = 4200f,
        AntiRoll = 3000f,
        Forward = new(0.4f, 1.1f, 0.8f, 0.6f),
        SidewaysFront = new(0.35f, 1.1f, 0.5f, 0.85f),
        SidewaysRear = new(0.35f, 1.15f, 0.5f, 0.9f),
        DownForce = 18f,
        TractionHelperStrength = 0.3f,
    };

    /// <summary>Registers the three cars as templates (safe to call again: a name is registered once).</summary>
    public static void Register()
    {
        Register(DrifterCar, DrifterTuning);
        Register(CruiserCar, CruiserTuning);
        Register(RacerCar, RacerTuning);
    }

    static void Register(MVK_CarTemplate car, Tuning tuning)
    {
        if (Templates.Exists(car.Name)) return;
        Templates.Register(car.Name, () => Build(car, tuning));
    }

    /// <summary>Builds one car tree (call only while building a template: modules wake when it is instantiated).</summary>
    public static GameObject Build(MVK_CarTemplate car, Tuning tuning)
    {
        var root = MVK_VehicleTemplateBuilder.Build(car);
        root.Tag = "Player";
        var paint = AddBodyVisual(root, car, out var body, out var frame);
        MVK_SkidmarkRig.AddSkidmarks(root);
        if (root.GetComponentInChildren<MVK_Customizer>(true) is { } customizer)
        {
            MVK_CustomizationRig.AddManagers(customizer, car.Name, paint);
            MVK_PartRig.AddParts(customizer, body, frame);
            root.AddComponent<MVK_LookCycler>();
        }
        MVK_CarEffectsRig.Add(root, body, frame);
        MVK_DamageRig.AddDamage(root, body, frame);
        foreach (var axle in root.GetComponentsInChildren<MVK_Axle>(true))
        {
            axle.antirollForce = tuning.AntiRoll;
            axle.steerSpeed = tuning.SteerSpeed;
            axle.leftWheelModel = TuneWheel(axle.leftWheelCollider, car, tuning);
            axle.rightWheelModel = TuneWheel(axle.rightWheelCollider, car, tuning);
        }
        MVK_CarExtrasRig.AddExtras(root, TyreWidth);
        MVK_FxRig.Add(root, body, frame);

        var aero = root.GetComponentInChildren<MVK_AeroDynamics>(true);
        if (aero is not null)
        {
            aero.downForce = tuning.DownForce;
            // The car's own centre-of-mass marker places the body's centre of mass.
            aero.COM = root.Transform.Find("COM");
        }

        var stability = root.GetComponentInChildren<MVK_Stability>(true);
        if (stability is not null) stability.tractionHelperStrength = tuning.TractionHelperStrength;

        var addons = root.GetComponentInChildren<MVK_OtherAddons>(true);
        var gearbox = root.GetComponentInChildren<MVK_Gearbox>(true);
        if (addons is not null && gearbox is not null)
        {
            var limiter = new GameObject("Limiter");
            limiter.Transform.SetParent(addons.Transform, false);
            var l = limiter.AddComponent<MVK_Limiter>();
            // Reverse and the lower gears stay unlimited; only the table's gears are limited.
            l.limitSpeedAtGear = new float[gearbox.gearRatios.Length];
            Array.Fill(l.limitSpeedAtGear, 999f);
        }
        return root;
    }

    static Transform? TuneWheel(MVK_WheelCollider? wheel, MVK_CarTemplate car, Tuning tuning)
    {
        if (wheel is null) return null;
        var collider = wheel.GetComponent<WheelCollider>();
        if (collider is not null)
        {
            collider.SuspensionSpring = new JointSpring(tuning.Spring, tuning.Damper, tuning.TargetPosition);
            collider.ForceAppPointDistance = tuning.ForceAppPointDistance;
            bool rear = wheel.Transform.LocalPosition.Z < 0f;
            var side = rear ? tuning.SidewaysRear : tuning.SidewaysFront;
            collider.ForwardFriction = Curve(tuning.Forward);
            collider.SidewaysFriction = Curve(side);
        }

        wheel.driftMode = tuning.DriftMode;
        var model = new GameObject("Model_" + wheel.GameObject.Name);
        model.Transform.SetParent(wheel.Transform.Parent, false);
        model.Transform.LocalPosition = wheel.Transform.LocalPosition - new Vector3(0f, car.SuspensionDistance * 0.5f, 0f);
        AddWheelVisual(model, car.WheelRadius);
        wheel.wheelModel = model.Transform;
        return model.Transform;
    }

    static WheelFrictionCurve Curve(Vector4 v) => new()
    {
        ExtremumSlip = v.X,
        ExtremumValue = v.Y,
        AsymptoteSlip = v.Z,
        AsymptoteValue = v.W,
        Stiffness = 1f,
    };

    static Color BodyColor(string name) => name switch
    {
        Drifter => new Color(0.9f, 0.35f, 0.1f, 1f),
        Cruiser => new Color(0.2f, 0.35f, 0.75f, 1f),
        _ => new Color(0.85f, 0.85f, 0.15f, 1f),
    };

    /// <summary>Height of the body's underside above the ground at rest, as a share of the wheel radius (0.4).</summary>
    const float BodyClearanceOfWheelRadius = 0.4f;

    /// <summary>Width of the tyre models, metres.</summary>
    const float TyreWidth = 0.24f;

    private static Material AddBodyVisual(GameObject root, MVK_CarTemplate car, out GameObject body, out MVK_BodyFrame frame)
    {
        body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        // The shell is as wide as the track, so each tyre stands half outside it as under a wheel arch; the
        // collider keeps the full body width.
        var mesh = MVK_CarBodyMesh.Build(car.BodySize.Z, MathF.Min(car.BodySize.X, car.Track), car.BodySize.Y, car.Name);
        // At rest the wheel centres sit at the middle of their suspension travel, one radius above the ground.
        float ground = car.WheelHeight - car.SuspensionDistance * 0.5f - car.WheelRadius;
        float underside = ground + BodyClearanceOfWheelRadius * car.WheelRadius;
        body.Transform.LocalPosition = new Vector3(0f, underside - mesh.Bounds.Min.Y, 0f);
        body.AddComponent<MeshFilter>().SharedMesh = mesh;
        frame = new MVK_BodyFrame(car.BodySize.Z, MathF.Min(car.BodySize.X, car.Track), car.BodySize.Y, ground - body.Transform.LocalPosition.Y);
        var paint = new Material(car.Name + " Paint") { Color = BodyColor(car.Name) };
        body.AddComponent<MeshRenderer>().SharedMaterial = paint;
        return paint;
    }

    private static void AddWheelVisual(GameObject model, float radius)
    {
        model.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Wheel(radius, TyreWidth, radius * 0.65f, 20, model.Name);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material("Wheel") { Color = Color.White };
    }
}
