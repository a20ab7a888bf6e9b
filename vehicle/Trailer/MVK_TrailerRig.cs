using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using static Drift.Vehicle.MVK_RigBuild;

namespace Drift.Vehicle;

/// <summary>
/// The package's towing demo in code: a "Truck" car template with a coupling at its back, and a single-axle
/// trailer (body, drawbar, support legs, two wheels on colliders, a ball hitch at the drawbar's end). Placing the
/// trailer with its hitch on the truck's coupling hitches it on the first physics step.
/// </summary>
public static class MVK_TrailerRig
{
    public const string TruckName = "Truck";

    /// <summary>Coupling volume of the demo's attachers, metres: roomier than a new attacher's, for reversing onto.</summary>
    public static readonly Vector3 CouplingSize = new(0.6f, 1f, 0.6f);

    /// <summary>The truck's coupling point in its own frame, metres.</summary>
    public static readonly Vector3 TruckCoupling = new(0f, 0.5f, -3.4f);

    /// <summary>The trailer's hitch (joint anchor and attacher) in its own frame, metres.</summary>
    public static readonly Vector3 TrailerHitch = new(0f, 0f, 4.5f);

    public static readonly MVK_CarTemplate TruckCar = new()
    {
        Name = TruckName,
        Mass = 3000f,
        CenterOfMass = new Vector3(0f, -0.2f, 0.3f),
        BodySize = new Vector3(2.3f, 2f, 6f),
        Wheelbase = 3.8f,
        Track = 1.9f,
        WheelRadius = 0.5f,
        WheelMass = 40f,
        SuspensionDistance = 0.25f,
        Drive = MVK_DriveType.RearWheelDrive,
        MaximumTorque = 1100f,
        MaxEngineRPM = 4500f,
        GearRatios = new[] { 5.5f, 3.6f, 2.4f, 1.7f, 1.25f, 1f },
        FinalDriveRatio = 4.2f,
        MaxBrakeTorque = 9000f,
        MaxSteerAngle = 35f,
        WithTrailerAttacher = true,
    };

    static readonly PlayerCarTemplates.Tuning TruckTuning = new()
    {
        Spring = 90000f,
        Damper = 9000f,
        AntiRoll = 6000f,
        DownForce = 0f,
    };

    /// <summary>Registers the truck template (safe to call again).</summary>
    public static void RegisterTruck()
    {
        if (Templates.Exists(TruckName)) return;
        Templates.Register(TruckName, () =>
        {
            var root = PlayerCarTemplates.Build(TruckCar, TruckTuning);
            // The look keys are for the player's car; a parked truck must not repaint with it.
            var cycler = root.GetComponent<MVK_LookCycler>();
            if (cycler is not null) cycler.Enabled = false;
            var attacher = root.GetComponentInChildren<MVK_TrailerAttacher>(true);
            if (attacher?.trigger is { } box)
            {
                box.Size = CouplingSize;
                attacher.Transform.LocalPosition = TruckCoupling;
            }
            return root;
        });
    }

    /// <summary>Where a trailer's root goes so that its hitch sits on the coupling of a truck whose root is at the pose.</summary>
    public static Vector3 TrailerPositionBehind(Vector3 truckPosition, Quaternion truckRotation) =>
        truckPosition + Vector3.Transform(TruckCoupling - TrailerHitch, truckRotation);

    /// <summary>Builds a trailer at the pose: its hitch is the point <see cref="TrailerHitch"/> of its frame.</summary>
    public static MVK_TruckTrailer BuildTrailer(Vector3 position, Quaternion rotation, string name = "Trailer")
    {
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, rotation);
        var paint = new Material(name + " Paint") { Color = new Color(0.75f, 0.75f, 0.78f, 1f) };
        var dark = new Material(name + " Frame") { Color = new Color(0.15f, 0.15f, 0.17f, 1f) };

        var bodySize = new Vector3(2.3f, 1.4f, 7f);
        var bodyCentre = new Vector3(0f, 0.85f, 0f);
        var body = root.AddComponent<BoxCollider>();
        body.Size = bodySize;
        body.Center = bodyCentre;
        Visual(root, "Body", bodyCentre, bodySize, paint);
        Visual(root, "Drawbar", new Vector3(0f, 0f, 4f), new Vector3(0.2f, 0.15f, 1f), dark);

        var rigid = root.AddComponent<Rigidbody>();
        rigid.Mass = 900f;
        var com = Child(root, "COM", new Vector3(0f, 0.4f, 0.2f));

        var legs = Child(root, "Legs", new Vector3(0f, -0.425f, 2.8f));
        var legBox = legs.AddComponent<BoxCollider>();
        legBox.Size = new Vector3(1.6f, 1.15f, 0.25f);
        Visual(legs, "Legs Mesh", Vector3.Zero, legBox.Size, dark);

        var joint = root.AddComponent<ConfigurableJoint>();
        joint.Anchor = TrailerHitch;
        joint.Axis = Vector3.UnitX;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Free;

        var trailer = root.AddComponent<MVK_TruckTrailer>();
        trailer.COM = com.Transform;
        trailer.legs = legs;
        trailer.trailerWheels = new[] { Wheel(root, "Wheel_L", -1f), Wheel(root, "Wheel_R", 1f) };

        var attacherObject = new GameObject("MVK_TrailerAttacher");
        attacherObject.Transform.SetParent(root.Transform, false);
        trailer.attacher = MVK_TrailerAttacher.AddTo(attacherObject, TrailerHitch.Z, CouplingSize, TrailerHitch.Y);
        return trailer;
    }

    static MVK_TruckTrailer.TrailerWheel Wheel(GameObject root, string name, float side)
    {
        const float radius = 0.5f;
        var local = new Vector3(side * 1f, -0.4f, -2.3f);
        var go = Child(root, name, local);
        var collider = go.AddComponent<WheelCollider>();
        collider.Radius = radius;
        collider.Mass = 40f;
        collider.SuspensionDistance = 0.25f;
        collider.SuspensionSpring = new JointSpring(60000f, 6000f, 0.5f);
        var model = Child(root, "Model_" + name, local);
        model.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Wheel(radius, 0.3f, radius * 0.6f, 20, model.Name);
        model.AddComponent<MeshRenderer>().SharedMaterial = new Material("Wheel") { Color = Color.White };
        return new MVK_TruckTrailer.TrailerWheel { wheelCollider = collider, wheelModel = model.Transform };
    }

    static void Visual(GameObject parent, string name, Vector3 centre, Vector3 size, Material material)
    {
        var go = Child(parent, name, centre);
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, name);
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
