using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A trailer: its own rigid body, a configurable joint (the hitch) and wheel colliders. Attaching connects the
/// joint to the truck's body with the motion settings authored on it; detaching frees all six axes, lowers the
/// support legs and brakes the wheels. Self-steering wheels follow their sideways slip; wheel models follow the
/// colliders. Every change starts a one-second lock during which attaching is refused, so a trailer just dropped
/// is not picked up again by the still-touching truck.
/// </summary>
public class MVK_TruckTrailer : MVK_GenericComponent
{
    /// <summary>Brake torque on every wheel of a detached trailer, N·m.</summary>
    public const float ParkingBrakeTorque = 5000f;

    /// <summary>One wheel of the trailer.</summary>
    public sealed class TrailerWheel
    {
        public WheelCollider? wheelCollider;
        /// <summary>The visible wheel, placed on the collider's pose every frame.</summary>
        public Transform? wheelModel;
        /// <summary>Steers itself by its sideways slip.</summary>
        public bool steering;
        /// <summary>Degrees, default 40.</summary>
        public float maxSteerAngle = 40f;
        /// <summary>The collider's rest position in its parent; zero until captured.</summary>
        public Vector3 localPosition;
    }

    /// <summary>The six motion settings of a joint.</summary>
    public sealed class JointRestrictions
    {
        public ConfigurableJointMotion motionX, motionY, motionZ, angularMotionX, angularMotionY, angularMotionZ;

        /// <summary>Copies the joint's six settings.</summary>
        public void Get(ConfigurableJoint joint)
        {
            motionX = joint.XMotion;
            motionY = joint.YMotion;
            motionZ = joint.ZMotion;
            angularMotionX = joint.AngularXMotion;
            angularMotionY = joint.AngularYMotion;
            angularMotionZ = joint.AngularZMotion;
        }

        /// <summary>Writes the six settings to the joint.</summary>
        public void Set(ConfigurableJoint joint)
        {
            joint.XMotion = motionX;
            joint.YMotion = motionY;
            joint.ZMotion = motionZ;
            joint.AngularXMotion = angularMotionX;
            joint.AngularYMotion = angularMotionY;
            joint.AngularZMotion = angularMotionZ;
            joint.ApplySettings();
        }

        /// <summary>Frees all six axes of the joint.</summary>
        public static void Reset(ConfigurableJoint joint) => MVK_Joint.LoosePart(joint);
    }

    /// <summary>The towing car while attached.</summary>
    public MVK_CarController? carController;
    public Rigidbody? rigid;
    public ConfigurableJoint? joint;
    public TrailerWheel[] trailerWheels = Array.Empty<TrailerWheel>();
    /// <summary>Centre-of-mass marker.</summary>
    public Transform? COM;
    /// <summary>Support legs, shown while detached.</summary>
    public GameObject? legs;
    /// <summary>The trailer stands still.</summary>
    public bool isSleeping;
    /// <summary>Seconds left of the lock after an attach or detach, 0..1.</summary>
    public float timer;
    public MVK_TrailerAttacher? attacher;
    /// <summary>The joint has a connected body.</summary>
    public bool attached;
    public JointRestrictions jointRestrictions = new();

    protected override void Start()
    {
        rigid = GameObject.GetComponent<Rigidbody>();
        joint = GameObject.GetComponent<ConfigurableJoint>();
        if (rigid is not null) rigid.Interpolate = true;
        if (joint is null) return;
        jointRestrictions.Get(joint);

        var connected = joint.ConnectedBody;
        var car = connected?.GameObject.GetComponent<MVK_CarController>();
        if (car is not null)
        {
            AttachTrailer(car);
            return;
        }
        if (connected is not null)
            Log.Warning("The trailer " + GameObject.Name + " starts hitched to " + connected.GameObject.Name + ", which is no car; it starts detached.");
        carController = null;
        joint.ConnectedBody = null;
        JointRestrictions.Reset(joint);
    }

    /// <summary>Hitches the trailer to <paramref name="car"/>; refused during the lock or without a car body.</summary>
    public void AttachTrailer(MVK_CarController car)
    {
        if (timer > 0f || joint is null) return;
        var body = car.Rigid;
        if (body is null) return;
        carController = car;
        timer = 1f;
        jointRestrictions.Set(joint);
        joint.ConnectedBody = body;
        legs?.SetActive(false);
        if (rigid is not null) rigid.IsKinematic = false;

        // Only the player's own truck refits the player camera; another truck hitching up must not move it.
        var registry = MVK_SceneManager.Existing;
        var camera = registry?.activePlayerCamera;
        if (MVK_Live.Is(camera) && camera!.TPSAutoFocus && registry!.activePlayerVehicle == car) camera.AutoFocus(Transform, car.Transform);
    }

    /// <summary>Frees the trailer from the truck: joint free, legs down, lock started.</summary>
    public void DetachTrailer()
    {
        var towing = carController;
        carController = null;
        timer = 1f;
        if (joint is not null)
        {
            joint.ConnectedBody = null;
            JointRestrictions.Reset(joint);
        }
        legs?.SetActive(true);

        var registry = MVK_SceneManager.Existing;
        var camera = registry?.activePlayerCamera;
        if (MVK_Live.Is(camera) && camera!.TPSAutoFocus && towing is not null && registry!.activePlayerVehicle == towing) camera.AutoFocus();
    }

    protected override void FixedUpdate()
    {
        // A truck removed while towing (a demo swapping the player's car) leaves its trailer parked, not driven by
        // the removed truck's last throttle.
        if ((carController is not null && !MVK_Live.Is(carController)) || joint?.ConnectedBody is { IsAlive: false }) DetachTrailer();
        attached = joint?.ConnectedBody is not null;
        if (rigid is not null && COM is not null)
        {
            var com = COM.Parent == Transform ? COM.LocalPosition : Transform.InverseTransformPoint(COM.Position);
            // A new centre of mass rebuilds the body; round-off from the pose must not do that every step.
            if (Vector3.DistanceSquared(rigid.CenterOfMass, com) > 1e-8f) rigid.CenterOfMass = com;
        }

        // A detached trailer holds still on its brakes; towed, its wheels roll with the truck's throttle.
        float motor = attached && carController is not null ? carController.throttleInput_V : 0f;
        float brake = attached ? 0f : ParkingBrakeTorque;
        if (attached && carController is null) return;
        for (int i = 0; i < trailerWheels.Length; i++)
        {
            var collider = trailerWheels[i]?.wheelCollider;
            if (collider is null) continue;
            collider.MotorTorque = motor;
            collider.BrakeTorque = brake;
        }
    }

    protected override void Update()
    {
        if (rigid is not null)
            isSleeping = rigid.Velocity.Length() < 0.01f && rigid.AngularVelocity.Length() < 0.01f;
        if (timer > 0f) timer = Math.Clamp(timer - Time.DeltaTime, 0f, 1f);
        AlignWheels();
    }

    /// <summary>Adds a self-steering wheel's sideways slip to the sum, negated while the trailer does not roll forwards.</summary>
    internal static float AddSlip(float sum, float sidewaysSlip, bool forwards) => sum + (forwards ? sidewaysSlip : -sidewaysSlip);

    /// <summary>The steer change of every self-steering wheel this frame, degrees: a positive sum is averaged over
    /// the wheels, a negative one is kept whole.</summary>
    internal static float SharedSlip(float sum, int counted) => counted > 0 && sum > 0f ? sum / counted : sum;

    void AlignWheels()
    {
        if (isSleeping) return;
        float slip = 0f;
        int counted = 0;
        bool forwards = Transform.InverseTransformDirection(rigid?.Velocity ?? Vector3.Zero).Z > 0f;
        for (int i = 0; i < trailerWheels.Length; i++)
        {
            var wheel = trailerWheels[i];
            if (wheel?.wheelCollider is null) continue;
            if (wheel.wheelModel is null)
            {
                Log.Error(GameObject.Name + " wheel of the " + GameObject.Name + " is missing wheel model. This wheel is disabled");
                Enabled = false;
                return;
            }
            wheel.wheelCollider.GetWorldPose(out var position, out var rotation);
            wheel.wheelModel.SetPositionAndRotation(position, rotation);
            if (!wheel.steering) continue;
            wheel.wheelCollider.GetGroundHit(out var hit);
            slip = AddSlip(slip, hit.SidewaysSlip, forwards);
            counted++;
        }
        slip = SharedSlip(slip, counted);

        for (int i = 0; i < trailerWheels.Length; i++)
        {
            var wheel = trailerWheels[i];
            if (wheel?.wheelCollider is not { } collider || !wheel.steering) continue;
            var t = collider.Transform;
            if (wheel.localPosition.LengthSquared() < 1e-10f) wheel.localPosition = t.LocalPosition;
            float steer = Math.Clamp(collider.SteerAngle + slip, -wheel.maxSteerAngle, wheel.maxSteerAngle);
            collider.SteerAngle = steer;
            float s = wheel.localPosition.X >= 0f ? 0.015f * steer : -0.015f * steer;
            t.LocalPosition = new Vector3(wheel.localPosition.X - 0.01f * steer, wheel.localPosition.Y, wheel.localPosition.Z - s);
        }
    }
}
