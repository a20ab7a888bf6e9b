using System.Numerics;
using Drift.Engine.Physics.Internal;
using Jitter2.Dynamics;

namespace Drift.Engine.Physics;

/// <summary>What a grounded wheel touches, in world space.</summary>
public struct WheelHit
{
    public Vector3 Point;
    public Vector3 Normal;
    /// <summary>Rolling direction on the ground after steering.</summary>
    public Vector3 ForwardDir;
    /// <summary>Right of <see cref="ForwardDir"/> on the ground.</summary>
    public Vector3 SidewaysDir;
    /// <summary>Suspension force pressing the wheel on the ground (N).</summary>
    public float Force;
    /// <summary>Slip ratio: positive when spinning faster than the road, negative when locking (−1 fully locked).</summary>
    public float ForwardSlip;
    /// <summary>Slip angle in radians, signed like the sideways velocity; about 0.35 at a 20° slide.</summary>
    public float SidewaysSlip;
    public Collider Collider;
}

/// <summary>
/// A ray-cast wheel with suspension and slip-based tyre friction, on a child of a rigid body (or the body's object).
/// The object marks the top of the suspension travel; the wheel hangs <see cref="SuspensionDistance"/> below it
/// along the object's down axis. Forces are computed before each physics step and the spin is committed after it.
/// </summary>
public sealed class WheelCollider : Behaviour
{
    private const float LowSpeedStart = 1f, LowSpeedEnd = 3f;

    private float radius = 0.5f;
    private float mass = 20f;
    private float suspensionDistance = 0.3f;
    private JointSpring suspensionSpring = new(35000f, 4500f, 0.5f);
    private float forceAppPointDistance;
    private float wheelDampingRate = 0.25f;
    private WheelFrictionCurve forwardFriction = WheelFrictionCurve.DefaultForward;
    private WheelFrictionCurve sidewaysFriction = WheelFrictionCurve.DefaultSideways;
    private float motorTorque, brakeTorque, steerAngle;
    private Vector3 center;
    private float substepSpeedThreshold = 5f;
    private int stepsBelowThreshold = 12, stepsAboveThreshold = 6;

    internal BodyRuntime? Host;
    private PhysicsSystem? system;
    private int castMask, maskLayer = -1, maskVersion = -1;
    private float omega, pendingOmega, spinAngle;
    private float compression;
    private bool grounded;
    private WheelHit hit;
    private float sprungMass;
    private int sprungStamp = -1;

    /// <summary>Tyre radius (m), default 0.5; must be positive.</summary>
    public float Radius
    {
        get => radius;
        set { if (PhysicsChecks.Positive(value, "WheelCollider.Radius", this)) radius = value; }
    }

    /// <summary>Wheel mass (kg), default 20; sets the spin inertia ½·m·r².</summary>
    public float Mass
    {
        get => mass;
        set { if (PhysicsChecks.Positive(value, "WheelCollider.Mass", this)) mass = value; }
    }

    /// <summary>Suspension travel (m), default 0.3.</summary>
    public float SuspensionDistance
    {
        get => suspensionDistance;
        set { if (PhysicsChecks.NonNegative(value, "WheelCollider.SuspensionDistance", this)) suspensionDistance = value; }
    }

    /// <summary>Spring (N/m), damper (N·s/m) and rest point 0..1 of the travel. Default 35000 / 4500 / 0.5.</summary>
    public JointSpring SuspensionSpring
    {
        get => suspensionSpring;
        set
        {
            if (!PhysicsChecks.NonNegative(value.Spring, "WheelCollider.SuspensionSpring.Spring", this)
                || !PhysicsChecks.NonNegative(value.Damper, "WheelCollider.SuspensionSpring.Damper", this)
                || !PhysicsChecks.Finite(value.TargetPosition, "WheelCollider.SuspensionSpring.TargetPosition", this)) return;
            value.TargetPosition = Math.Clamp(value.TargetPosition, 0f, 1f);
            suspensionSpring = value;
        }
    }

    /// <summary>Height above the contact point where the forces act (m), default 0; lower rolls the body less.</summary>
    public float ForceAppPointDistance
    {
        get => forceAppPointDistance;
        set { if (PhysicsChecks.Finite(value, "WheelCollider.ForceAppPointDistance", this)) forceAppPointDistance = value; }
    }

    /// <summary>Spin damping (N·m·s/rad), default 0.25.</summary>
    public float WheelDampingRate
    {
        get => wheelDampingRate;
        set { if (PhysicsChecks.NonNegative(value, "WheelCollider.WheelDampingRate", this)) wheelDampingRate = value; }
    }

    public WheelFrictionCurve ForwardFriction
    {
        get => forwardFriction;
        set { if (ValidCurve(value, "ForwardFriction")) forwardFriction = value; }
    }

    public WheelFrictionCurve SidewaysFriction
    {
        get => sidewaysFriction;
        set { if (ValidCurve(value, "SidewaysFriction")) sidewaysFriction = value; }
    }

    /// <summary>Drive torque on the axle (N·m), signed: positive drives forward.</summary>
    public float MotorTorque
    {
        get => motorTorque;
        set { if (PhysicsChecks.Finite(value, "WheelCollider.MotorTorque", this)) motorTorque = value; }
    }

    /// <summary>Brake torque (N·m), zero or more.</summary>
    public float BrakeTorque
    {
        get => brakeTorque;
        set { if (PhysicsChecks.Finite(value, "WheelCollider.BrakeTorque", this)) brakeTorque = MathF.Max(value, 0f); }
    }

    /// <summary>Steering angle about the object's up axis (degrees); positive turns right.</summary>
    public float SteerAngle
    {
        get => steerAngle;
        set { if (PhysicsChecks.Finite(value, "WheelCollider.SteerAngle", this)) steerAngle = value; }
    }

    /// <summary>Offset of the top of travel from the object, in its local space (m).</summary>
    public Vector3 Center
    {
        get => center;
        set { if (PhysicsChecks.Finite(value, "WheelCollider.Center", this)) center = value; }
    }

    /// <summary>Spin in revolutions per minute, signed.</summary>
    public float Rpm => omega * 60f / (2f * MathF.PI);

    public bool IsGrounded => grounded;

    /// <summary>Share of the body's mass carried by this wheel (kg).</summary>
    public float SprungMass => sprungMass;

    public Rigidbody? AttachedRigidbody => Host?.Rigidbody;

    /// <summary>Current compression of the suspension: 0 fully extended, <see cref="SuspensionDistance"/> fully compressed (m).</summary>
    public float Compression => compression;

    /// <summary>The contact of the last step; false (and a default hit) when airborne.</summary>
    public bool GetGroundHit(out WheelHit wheelHit)
    {
        wheelHit = grounded ? hit : default;
        return grounded;
    }

    /// <summary>World pose of the wheel model: centre at the current compression, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(center);
        position = top - up * (suspensionDistance - compression);
        rotation = t.Rotation
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
    }

    /// <summary>
    /// Wheel-spin sub-steps for every wheel of this wheel's body: below <paramref name="speedThreshold"/> (m/s) the
    /// spin is integrated in <paramref name="stepsBelowThreshold"/> parts per physics step, above it in
    /// <paramref name="stepsAboveThreshold"/>. Defaults 5 m/s, 12 and 6.
    /// </summary>
    public void ConfigureVehicleSubsteps(float speedThreshold, int stepsBelowThreshold, int stepsAboveThreshold)
    {
        if (!PhysicsChecks.NonNegative(speedThreshold, "WheelCollider.ConfigureVehicleSubsteps", this)) return;
        int below = Math.Clamp(stepsBelowThreshold, 1, 100), above = Math.Clamp(stepsAboveThreshold, 1, 100);
        if (Host is { } h && h.Wheels.Count > 0)
        {
            foreach (var w in h.Wheels) w.SetSubsteps(speedThreshold, below, above);
        }
        else SetSubsteps(speedThreshold, below, above);
    }

    private void SetSubsteps(float threshold, int below, int above)
    {
        substepSpeedThreshold = threshold;
        stepsBelowThreshold = below;
        stepsAboveThreshold = above;
    }

    private bool ValidCurve(in WheelFrictionCurve c, string what)
    {
        bool ok = float.IsFinite(c.ExtremumSlip) && float.IsFinite(c.ExtremumValue) && float.IsFinite(c.AsymptoteSlip)
                  && float.IsFinite(c.AsymptoteValue) && float.IsFinite(c.Stiffness) && c.ExtremumSlip > 0 && c.Stiffness >= 0;
        if (!ok) Diagnostics.Log.Error($"WheelCollider.{what} of {Name}: curve {c.ExtremumSlip}/{c.ExtremumValue}/{c.AsymptoteSlip}/{c.AsymptoteValue} x{c.Stiffness} is invalid; value ignored.");
        return ok;
    }

    internal Rigidbody? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Runtime is not null) return rb;
        }
        return null;
    }

    /// <summary>Layers the cast sees: those the layer matrix lets the wheel's layer touch. Rebuilt only when either changes.</summary>
    private int CastMask(LayerCollisionMatrix layers)
    {
        int layer = GameObject.Layer;
        if (layer != maskLayer || layers.Version != maskVersion)
        {
            castMask = layers.CollidesWithMask(layer);
            maskLayer = layer;
            maskVersion = layers.Version;
        }
        return castMask;
    }

    private float Inertia => 0.5f * mass * radius * radius;

    /// <summary>Before the world step: cast, suspension, tyre forces, and the spin they imply.</summary>
    internal void PreStep(float dt)
    {
        pendingOmega = omega;
        if (!CanSimulate(out var rb, out var host, out var world)) return;
        UpdateSprungMass(host);

        var t = Transform;
        var up = t.Up;
        var top = t.TransformPoint(center);
        float inertia = Inertia;
        if (!world.RayCast(top, -up, suspensionDistance + radius, CastMask(world.Layers), false, host.Body, out var cast))
        {
            SpinInAir(dt, inertia);
            return;
        }

        var contact = ReadContact(in cast, up, rb);
        compression = contact.Compression;
        float load = SuspensionLoad(rb.UseGravity ? world.Gravity.Length() : 0f, contact.Compression, contact.Velocity, up);
        ContactFrame(t, up, contact.Normal, out var fwd, out var side);
        float vx = Vector3.Dot(contact.Velocity, fwd), vy = Vector3.Dot(contact.Velocity, side);
        float share = sprungMass > 0f ? sprungMass : rb.Mass / Math.Max(host.Wheels.Count, 1);
        TyreForces(host.Body, vx, vy, load, share, inertia, dt, out float fx, out float fy, out float wNew);
        if (!float.IsFinite(fx) || !float.IsFinite(fy) || !float.IsFinite(wNew) || !float.IsFinite(load))
        {
            Diagnostics.Log.Error($"WheelCollider {Name}: the tyre model produced a non-finite value; forces skipped this step.");
            return;
        }
        pendingOmega = wNew;

        var force = contact.Normal * load + fwd * fx + side * fy;
        var appPoint = contact.Point + up * forceAppPointDistance;
        rb.AddForceAtPositionNoWake(force, appPoint);
        if (contact.GroundBody is { IsKinematic: false } groundRb) groundRb.AddForceAtPositionNoWake(-force, contact.Point);

        grounded = true;
        hit = new WheelHit
        {
            Point = contact.Point,
            Normal = contact.Normal,
            ForwardDir = fwd,
            SidewaysDir = side,
            Force = load,
            ForwardSlip = TireModel.SlipRatio(wNew * radius, vx),
            SidewaysSlip = TireModel.SlipAngle(vx, vy),
            Collider = (Collider)cast.Info.Owner!,
        };
    }

    /// <summary>
    /// A wheel simulates on a dynamic body of a live world; a sleeping car stays asleep until it is driven.
    /// </summary>
    private bool CanSimulate(out Rigidbody rb, out BodyRuntime host, out PhysicsWorld world)
    {
        rb = null!;
        host = null!;
        world = null!;
        if (Host is not { Rigidbody: { } body } h || h.Body.MotionType != MotionType.Dynamic || system is null)
        {
            grounded = false;
            compression = 0f;
            return false;
        }
        if (!h.Body.IsActive && !h.WakeRequested)
        {
            if (motorTorque == 0f) return false;
            h.KeepAwake(5);
        }
        rb = body;
        host = h;
        world = system.World;
        return true;
    }

    /// <summary>Nothing under the wheel: no force, and the spin follows motor, damping and brake alone.</summary>
    private void SpinInAir(float dt, float inertia)
    {
        grounded = false;
        compression = 0f;
        float w = omega + (motorTorque - wheelDampingRate * omega) * dt / inertia;
        pendingOmega = TireModel.ApplyBrake(w, brakeTorque, inertia, dt);
    }

    /// <summary>Where the cast met the ground, in the wheel's terms.</summary>
    private readonly struct Contact
    {
        public readonly Vector3 Point, Normal;
        /// <summary>Velocity of the body relative to the ground at the contact point (m/s).</summary>
        public readonly Vector3 Velocity;
        public readonly float Compression;
        public readonly Rigidbody? GroundBody;

        public Contact(Vector3 point, Vector3 normal, Vector3 velocity, float compression, Rigidbody? groundBody)
        {
            Point = point;
            Normal = normal;
            Velocity = velocity;
            Compression = compression;
            GroundBody = groundBody;
        }
    }

    private Contact ReadContact(in ShapeHit cast, Vector3 up, Rigidbody rb)
    {
        var n = Vector3.Dot(cast.Normal, up) < 0 ? -cast.Normal : cast.Normal;
        if (n.LengthSquared() < 1e-8f) n = up;
        float x = Math.Clamp(suspensionDistance - (cast.Distance - radius), 0f, suspensionDistance);
        var point = cast.Point;
        Vector3 groundVelocity = Vector3.Zero;
        Rigidbody? groundRb = cast.Body.Tag is BodyRuntime { Rigidbody: { } g } ? g : null;
        if (groundRb is not null) groundVelocity = groundRb.GetPointVelocity(point);
        return new Contact(point, n, rb.GetPointVelocity(point) - groundVelocity, x, groundRb);
    }

    /// <summary>Spring, damper and the sprung mass's weight along the suspension (N), never pulling.</summary>
    /// <param name="g0">Gravity's strength on this body (m/s²), the world's as of this step.</param>
    private float SuspensionLoad(float g0, float x, Vector3 v, Vector3 up)
    {
        var spring = suspensionSpring;
        float xdot = -Vector3.Dot(v, up);
        float load = sprungMass * g0 + spring.Spring * (x - spring.TargetPosition * suspensionDistance) + spring.Damper * xdot;
        return MathF.Max(load, 0f);
    }

    /// <summary>Rolling direction after steering on the ground plane, and its right.</summary>
    private void ContactFrame(Transform t, Vector3 up, Vector3 n, out Vector3 fwd, out Vector3 side)
    {
        var steer = Quaternion.CreateFromAxisAngle(up, steerAngle * (MathF.PI / 180f));
        fwd = Vector3.Transform(t.Forward, steer);
        fwd -= n * Vector3.Dot(fwd, n);
        fwd = fwd.LengthSquared() > 1e-10f ? Vector3.Normalize(fwd) : Vector3.Normalize(Vector3.Cross(t.Right, n));
        side = Vector3.Normalize(Vector3.Cross(n, fwd));
    }

    /// <summary>
    /// Tyre forces along the contact frame (N) and the new spin: the rolling solve below 1 m/s, the slip curves
    /// above 3 m/s, blended in between.
    /// </summary>
    private void TyreForces(RigidBody body, float vx, float vy, float load, float share, float inertia, float dt,
        out float fx, out float fy, out float wNew)
    {
        float speed = MathF.Sqrt(vx * vx + vy * vy);
        float low = 1f - Math.Clamp((speed - LowSpeedStart) / (LowSpeedEnd - LowSpeedStart), 0f, 1f);
        fx = 0f;
        fy = 0f;
        wNew = 0f;
        if (low > 0f)
        {
            float maxX = TireModel.MaxForward(forwardFriction, load) * dt;
            float maxY = TireModel.MaxSideways(sidewaysFriction, load) * dt;
            float wLow = omega;
            float px = TireModel.SolveRolling(vx, ref wLow, radius, inertia, share, motorTorque, brakeTorque, wheelDampingRate, maxX, dt);
            float py = Math.Clamp(-vy * share, -maxY, maxY);
            TireModel.ClampToEllipse(ref px, ref py, maxX, maxY);
            fx += low * px / dt;
            fy += low * py / dt;
            wNew += low * wLow;
        }
        if (low < 1f)
        {
            float wSlip = omega;
            int steps = body.Velocity.Length() < substepSpeedThreshold ? stepsBelowThreshold : stepsAboveThreshold;
            TireModel.SolveSlip(vx, vy, ref wSlip, radius, inertia, share, load, motorTorque, brakeTorque, wheelDampingRate,
                forwardFriction, sidewaysFriction, dt, steps, out float sx, out float sy, out _, out _);
            fx += (1f - low) * sx;
            fy += (1f - low) * sy;
            wNew += (1f - low) * wSlip;
        }
    }

    /// <summary>After the world step: the spin found before it becomes the wheel's spin.</summary>
    internal void PostStep(float dt)
    {
        omega = pendingOmega;
        spinAngle += omega * dt;
        if (spinAngle > MathF.PI * 2f || spinAngle < -MathF.PI * 2f) spinAngle %= MathF.PI * 2f;
    }

    private void UpdateSprungMass(BodyRuntime host)
    {
        int stamp = system!.StepCount;
        if (sprungStamp == stamp) return;
        var wheels = host.Wheels;
        int count = wheels.Count;
        system.WheelScratch(count, out var positions, out var shares);
        var owner = host.OwnerTransform;
        var inv = Quaternion.Inverse(owner.Rotation);
        var ownerPos = owner.Position;
        for (int i = 0; i < count; i++)
        {
            var w = wheels[i];
            var local = Vector3.Transform(w.Transform.TransformPoint(w.center) - ownerPos, inv) - host.CenterOfMassLocal;
            positions[i] = new Vector2(local.X, local.Z);
        }
        SprungMassSolver.Solve(positions, host.Rigidbody!.Mass, shares);
        for (int i = 0; i < count; i++)
        {
            wheels[i].sprungMass = shares[i];
            wheels[i].sprungStamp = stamp;
        }
    }

    /// <summary>The physics system this wheel is registered with, handed in when it registers.</summary>
    internal void AttachSystem(PhysicsSystem? owner) => system = owner;

    protected internal override void OnEnable() => PhysicsSystem.Ensure().AddWheel(this);

    protected internal override void OnDisable()
    {
        system?.RemoveWheel(this);
        grounded = false;
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Host = null;
        omega = pendingOmega = spinAngle = compression = 0f;
        grounded = false;
        sprungStamp = -1;
    }
}
