/*
 * Turns a plain car description into a wired object tree. Register stores a factory, so each copy
 * runs Build again and gets its own objects. Build makes the root first, then the drivetrain, the
 * axles with their wheels, and last the optional modules, hanging each object on its parent
 * through Child. The template is only read, and no state is kept between builds.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Assembles a car's object tree from a <see cref="MVK_CarTemplate"/>: the root with its rigid body and car
/// controller, "COM", engine, clutch, gearbox, differential, the axle manager with a front and a rear axle and their
/// wheels, and the optional modules. The torque events are bound engine → clutch → gearbox → differential.
/// </summary>
public static class MVK_VehicleTemplateBuilder
{
    /// <summary>Registers the description as a template under its name (rebuilt for every copy).</summary>
    public static void Register(MVK_CarTemplate template) => Templates.Register(template.Name, () => Build(template));

    public static GameObject Build(MVK_CarTemplate t)
    {
        // The root's layer is set here and each wheel's in BuildWheel; objects from Child are
        // given none.
        var root = new GameObject(t.Name) { Layer = VehicleLayer("MVK_Vehicle") };
        AddBodyPhysics(root, t);
        var car = root.AddComponent<MVK_CarController>();
        car.ineffectiveBehavior = t.IneffectiveBehavior;

        // Holds the same point that AddBodyPhysics gives the rigid body, so both must change
        // together.
        var com = Child(root, "COM");
        com.Transform.LocalPosition = t.CenterOfMass;

        var engine = Child(root, "Engine").AddComponent<MVK_Engine>();
        engine.maximumTorqueAsNM = t.MaximumTorque;
        engine.minEngineRPM = t.MinEngineRPM;
        engine.maxEngineRPM = t.MaxEngineRPM;
        engine.turboCharged = t.TurboCharged;

        var clutch = Child(root, "Clutch").AddComponent<MVK_Clutch>();

        var gearbox = Child(root, "Gearbox").AddComponent<MVK_Gearbox>();
        // Cloned because the template outlives the build: a car that edits its ratios in place
        // would otherwise change them for every car sharing the array.
        gearbox.gearRatios = (float[])t.GearRatios.Clone();
        gearbox.transmissionType = t.Transmission;

        var differential = Child(root, "Differential").AddComponent<MVK_Differential>();
        differential.finalDriveRatio = t.FinalDriveRatio;
        differential.differentialType = t.Differential;

        var axlesObject = Child(root, "Axles");
        var axles = axlesObject.AddComponent<MVK_Axles>();
        // Half the wheelbase each way from the root's origin: 2.6 m puts the wheels at z = +1.3
        // and -1.3.
        var front = BuildAxle(axlesObject, "Axle_Front", t, +t.Wheelbase / 2f);
        var rear = BuildAxle(axlesObject, "Axle_Rear", t, -t.Wheelbase / 2f);
        axles._axles.Add(front);
        axles._axles.Add(rear);
        front.isSteer = true;
        front.isBrake = rear.isBrake = true;
        rear.isHandbrake = true;
        // Any value but FrontWheelDrive selects the rear axle. The same axle must get isPower and
        // the differential's connection, so both are set from this one variable.
        var driven = t.Drive == MVK_DriveType.FrontWheelDrive ? front : rear;
        driven.isPower = true;
        differential.connectedAxle = driven;
        SetAxleLimits(front, t, steer: true);
        SetAxleLimits(rear, t, steer: false);

        // Each stage listens to the one before it, so torque reaches the differential only while
        // all three links are in place.
        engine.outputEvent.AddListener(clutch.ReceiveOutput);
        clutch.outputEvent.AddListener(gearbox.ReceiveOutput);
        gearbox.outputEvent.AddListener(differential.ReceiveOutput);

        if (t.WithInput) Child(root, "Inputs").AddComponent<MVK_Input>();
        if (t.WithStability) Child(root, "Stability").AddComponent<MVK_Stability>();
        if (t.WithAeroDynamics) Child(root, "AeroDynamics").AddComponent<MVK_AeroDynamics>();
        if (t.WithAudio) Child(root, "Audio").AddComponent<MVK_Audio>();
        if (t.WithLights) Child(root, "Lights").AddComponent<MVK_Lights>();
        if (t.WithCustomizer) Child(root, "Customizer").AddComponent<MVK_Customizer>();
        if (t.WithDamage) Child(root, "Damage").AddComponent<MVK_Damage>();
        // The three flags inside count only when WithOtherAddons is set; without it there is no
        // holder, and WithNos or WithRecorder adds nothing.
        if (t.WithOtherAddons)
        {
            var addons = Child(root, "Other Addons");
            addons.AddComponent<MVK_OtherAddons>();
            if (t.WithNos) Child(addons, "NOS").AddComponent<MVK_Nos>();
            if (t.WithRecorder) Child(addons, "Recorder").AddComponent<MVK_Recorder>();
            // Places the coupling 0.4 m behind the body box: a 4.4 m body gives z = -2.6.
            if (t.WithTrailerAttacher) MVK_TrailerAttacher.AddTo(Child(addons, "MVK_TrailerAttacher"), -t.BodySize.Z / 2f - 0.4f);
        }
        return root;
    }

    /// <summary>
    /// Left is negative x, so a 1.55 m track puts the wheels at x = -0.775 and +0.775.
    /// </summary>
    private static MVK_Axle BuildAxle(GameObject axles, string name, MVK_CarTemplate t, float z)
    {
        // The axle sits at the manager's origin so each wheel's local z tells front from rear.
        var axleObject = Child(axles, name);
        var axle = axleObject.AddComponent<MVK_Axle>();
        axle.leftWheelCollider = BuildWheel(axleObject, "WheelCollider_L", t, new Vector3(-t.Track / 2f, t.WheelHeight, z));
        axle.rightWheelCollider = BuildWheel(axleObject, "WheelCollider_R", t, new Vector3(t.Track / 2f, t.WheelHeight, z));
        return axle;
    }

    /// <summary>
    /// The physics wheel is added before MVK_WheelCollider, so it is already on the object when
    /// that component arrives.
    /// </summary>
    private static MVK_WheelCollider BuildWheel(GameObject axle, string name, MVK_CarTemplate t, Vector3 localPosition)
    {
        var wheel = Child(axle, name);
        wheel.Layer = VehicleLayer("MVK_WheelCollider");
        wheel.Transform.LocalPosition = localPosition;
        AddWheelPhysics(wheel, t);
        return wheel.AddComponent<MVK_WheelCollider>();
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    /// <summary>
    /// A layer name the project does not define comes back negative and falls back to the default
    /// layer.
    /// </summary>
    private static int VehicleLayer(string name)
    {
        var layer = Layers.NameToLayer(name);
        return layer < 0 ? Layers.Default : layer;
    }

    private static void AddBodyPhysics(GameObject root, MVK_CarTemplate t)
    {
        var rigid = root.AddComponent<Rigidbody>();
        rigid.Mass = t.Mass;
        rigid.CenterOfMass = t.CenterOfMass;
        var body = root.AddComponent<BoxCollider>();
        body.Size = t.BodySize;
        // With the default sizes the centre is 0.6 + 0.1 - 0.085 = 0.615 m up, so the box bottom
        // sits at 0.015 m, well above the wheels' lowest point at -0.24 m.
        body.Center = new System.Numerics.Vector3(0f, t.BodySize.Y / 2f + t.WheelHeight - t.WheelRadius * 0.25f, 0f);
    }

    private static void AddWheelPhysics(GameObject wheel, MVK_CarTemplate t)
    {
        var collider = wheel.AddComponent<WheelCollider>();
        collider.Radius = t.WheelRadius;
        collider.Mass = t.WheelMass;
        collider.SuspensionDistance = t.SuspensionDistance;
    }

    /// <summary>
    /// The non-steering axle keeps the component's own maxSteerAngle, and the steering axle its own
    /// brakeMultiplier.
    /// </summary>
    private static void SetAxleLimits(MVK_Axle axle, MVK_CarTemplate t, bool steer)
    {
        axle.maxBrakeTorque = t.MaxBrakeTorque;
        if (steer) axle.maxSteerAngle = t.MaxSteerAngle;
        // The rear axle takes a share of the brake so that a full stop does not swing the tail out.
        if (!steer) axle.brakeMultiplier = 0.65f;
    }
}
