using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics.Internal;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JHinge = Jitter2.Dynamics.Constraints.HingeJoint;

namespace Drift.Engine.Physics;

/// <summary>Motion of one axis of a <see cref="ConfigurableJoint"/>.</summary>
public enum ConfigurableJointMotion { Locked = 0, Limited = 1, Free = 2 }

/// <summary>A limit of a joint axis: metres for linear axes, degrees for angular ones.</summary>
public struct SoftJointLimit
{
    public float Limit;
    public SoftJointLimit(float limit) => Limit = limit;
}

/// <summary>Angle range of a hinge (degrees).</summary>
public struct JointLimits
{
    public float Min, Max;
    public JointLimits(float min, float max) { Min = min; Max = max; }
}

/// <summary>Drive of a hinge: target speed (degrees per second) reached with at most Force (N·m).</summary>
public struct JointMotor
{
    public float TargetVelocity, Force;
    public JointMotor(float targetVelocity, float force) { TargetVelocity = targetVelocity; Force = force; }
}

/// <summary>
/// Ties this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null). The anchor is in this
/// object's local space; the connected anchor in the connected body's (world space without one). Connected bodies
/// do not collide with each other unless <see cref="EnableCollision"/> is set. Breaks (and removes itself) when
/// the force or torque it needed in a step exceeds <see cref="BreakForce"/> / <see cref="BreakTorque"/>.
/// </summary>
public abstract class Joint : Behaviour
{
    private Rigidbody? connectedBody;
    private Vector3 anchor, connectedAnchor, axis = Vector3.UnitX;
    private float breakForce = float.PositiveInfinity, breakTorque = float.PositiveInfinity;
    private bool enableCollision;

    private protected JointBuild? Built;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Rebuild(); }
    }

    /// <summary>Joint point in this object's local space (m), default zero.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { if (PhysicsChecks.Finite(value, "Joint.Anchor", this)) { anchor = value; Rebuild(); } }
    }

    /// <summary>Joint point on the connected body, filled from <see cref="Anchor"/> when the joint is made, while
    /// <see cref="AutoConfigureConnectedAnchor"/> is on.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { if (PhysicsChecks.Finite(value, "Joint.ConnectedAnchor", this)) { connectedAnchor = value; AutoConfigureConnectedAnchor = false; Rebuild(); } }
    }

    public bool AutoConfigureConnectedAnchor { get; set; } = true;

    /// <summary>Main joint axis in this object's local space, default X.</summary>
    public Vector3 Axis
    {
        get => axis;
        set
        {
            if (!PhysicsChecks.Finite(value, "Joint.Axis", this) || value.LengthSquared() < 1e-10f) return;
            axis = Vector3.Normalize(value);
            Rebuild();
        }
    }

    /// <summary>Force (N) above which the joint breaks; default infinity.</summary>
    public float BreakForce
    {
        get => breakForce;
        set { if (!float.IsNaN(value) && value >= 0) breakForce = value; }
    }

    /// <summary>Torque (N·m) above which the joint breaks; default infinity.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set { if (!float.IsNaN(value) && value >= 0) breakTorque = value; }
    }

    public bool EnableCollision
    {
        get => enableCollision;
        set { enableCollision = value; Rebuild(); }
    }

    /// <summary>Force the joint applied in the last step (N).</summary>
    public Vector3 CurrentForce { get; private set; }

    /// <summary>Torque the joint applied in the last step (N·m).</summary>
    public Vector3 CurrentTorque { get; private set; }

    /// <summary>Makes the solver constraints; body1 is this object's body, body2 the connected one (or the world).</summary>
    private protected abstract void Create(JointBuild build, Vector3 worldAnchor, Vector3 worldAxis, Vector3 worldSecondary);

    /// <summary>Second joint axis (local), perpendicular to <see cref="Axis"/>; Y by default.</summary>
    private protected virtual Vector3 LocalSecondaryAxis => Vector3.UnitY;

    private protected void Rebuild()
    {
        if (Built is null) return;
        DestroyConstraints();
    }

    internal void EnsureBuilt(PhysicsWorld world)
    {
        if (Built is not null) return;
        var own = GameObject.GetComponent<Rigidbody>();
        if (own?.Runtime is not { } ownRt) return;
        RigidBody body2;
        if (connectedBody is not null)
        {
            if (connectedBody.Runtime is not { } otherRt) return;
            body2 = otherRt.Body;
            if (body2 == ownRt.Body) return;
        }
        else body2 = world.World.NullBody;

        var t = Transform;
        var worldAnchor = t.TransformPoint(anchor);
        if (AutoConfigureConnectedAnchor)
            connectedAnchor = connectedBody is not null ? connectedBody.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var worldAxis = Vector3.Normalize(t.TransformDirection(axis));
        var secondary = t.TransformDirection(LocalSecondaryAxis);
        secondary -= worldAxis * Vector3.Dot(secondary, worldAxis);
        if (secondary.LengthSquared() < 1e-8f) secondary = Vector3.Cross(worldAxis, MathF.Abs(worldAxis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        secondary = Vector3.Normalize(secondary);

        var build = new JointBuild(world, ownRt.Body, body2);
        try
        {
            Create(build, worldAnchor, worldAxis, secondary);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"{GetType().Name} on {Name}: the solver refused the joint ({e.Message}).");
            build.Destroy();
            return;
        }
        if (!enableCollision && body2 != world.World.NullBody) world.IgnorePair(ownRt.Body, body2);
        Built = build;
    }

    internal void AfterStep(float dt)
    {
        if (Built is not { } b) return;
        b.ReadLoads(dt, out var force, out var torque);
        CurrentForce = force;
        CurrentTorque = torque;
        float f = force.Length(), tq = torque.Length();
        if (f <= breakForce && tq <= breakTorque) return;
        float broke = f > breakForce ? f : tq;
        DestroyConstraints();
        Log.Info($"{GetType().Name} on {Name} broke at {broke:0.#}.");
        var handlers = GameObject.GetComponents<IJointBreakHandler>();
        foreach (var h in handlers)
        {
            try { h.OnJointBreak(broke); }
            catch (Exception e) { Log.Error($"Joint break handler on {Name} failed: {e.Message}"); }
        }
        Destroy(this);
    }

    internal void BodyRemoved(Rigidbody rb)
    {
        if (Built is null) return;
        if (rb == connectedBody || rb.GameObject == GameObject) DestroyConstraints();
    }

    internal void DestroyConstraints()
    {
        if (Built is not { } b) return;
        Built = null;
        b.Destroy();
    }

    protected internal override void OnEnable() => PhysicsSystem.Ensure().AddJoint(this);

    protected internal override void OnDisable() => PhysicsSystem.Current?.RemoveJoint(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Built = null;
    }
}

/// <summary>The solver constraints behind one joint, and how to read the load they carried.</summary>
internal sealed class JointBuild
{
    public readonly PhysicsWorld Physics;
    public readonly RigidBody Body1, Body2;
    public readonly List<Constraint> Constraints = new();
    public readonly List<Jitter2.Dynamics.Constraints.Joint> Joints = new();

    public JointBuild(PhysicsWorld physics, RigidBody body1, RigidBody body2)
    {
        Physics = physics;
        Body1 = body1;
        Body2 = body2;
    }

    public World World => Physics.World;

    public T Add<T>() where T : Constraint, new()
    {
        var c = World.CreateConstraint<T>(Body1, Body2);
        Constraints.Add(c);
        return c;
    }

    public void ReadLoads(float dt, out Vector3 force, out Vector3 torque)
    {
        Vector3 f = Vector3.Zero, t = Vector3.Zero;
        foreach (var c in Constraints) Accumulate(c, ref f, ref t);
        foreach (var j in Joints)
            foreach (var c in j.Constraints) Accumulate(c, ref f, ref t);
        force = f / dt;
        torque = t / dt;
    }

    private static void Accumulate(Constraint c, ref Vector3 f, ref Vector3 t)
    {
        switch (c)
        {
            case BallSocket b: f += (Vector3)b.Impulse; break;
            case PointOnLine p: f += (Vector3)p.Impulse; break;
            case PointOnPlane p: f += new Vector3(p.Impulse, 0, 0); break;
            case DistanceLimit d: f += new Vector3(d.Impulse, 0, 0); break;
            case FixedAngle a: t += (Vector3)a.Impulse; break;
            case HingeAngle h: t += (Vector3)h.Impulse; break;
            case ConeLimit k: t += new Vector3(k.Impulse, 0, 0); break;
            case TwistAngle w: t += new Vector3(w.Impulse, 0, 0); break;
        }
    }

    public void Destroy()
    {
        if (World.IsDisposed) return;
        foreach (var j in Joints)
            foreach (var c in j.Constraints)
                if (c.IsValid) World.Remove(c);
        foreach (var c in Constraints)
            if (c.IsValid) World.Remove(c);
        Joints.Clear();
        Constraints.Clear();
        Physics.UnignorePair(Body1, Body2);
        // The solver does not wake an island when a constraint goes; a body held in the air must fall.
        Wake(Body1);
        Wake(Body2);
    }

    private static void Wake(RigidBody body)
    {
        if (!body.IsValid || body.MotionType != MotionType.Dynamic) return;
        body.SetActivationState(true);
        if (body.Tag is BodyRuntime rt) rt.KeepAwake(25);
    }
}

/// <summary>Holds the two bodies together rigidly.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Create(JointBuild build, Vector3 worldAnchor, Vector3 worldAxis, Vector3 worldSecondary)
    {
        build.Joints.Add(new WeldJoint(build.World, build.Body1, build.Body2, worldAnchor));
    }
}

/// <summary>Turns about <see cref="Joint.Axis"/> through the anchor, with an optional motor and angle limits.</summary>
public sealed class HingeJoint : Joint
{
    private bool useMotor, useLimits;
    private JointMotor motor;
    private JointLimits limits;
    private JHinge? hinge;

    public bool UseMotor
    {
        get => useMotor;
        set { useMotor = value; ApplyMotor(); }
    }

    /// <summary>Target speed in degrees per second and the largest torque (N·m) used to reach it.</summary>
    public JointMotor Motor
    {
        get => motor;
        set
        {
            if (!PhysicsChecks.Finite(value.TargetVelocity, "HingeJoint.Motor", this) || !PhysicsChecks.NonNegative(value.Force, "HingeJoint.Motor.Force", this)) return;
            motor = value;
            ApplyMotor();
        }
    }

    public bool UseLimits
    {
        get => useLimits;
        set { useLimits = value; ApplyLimits(); }
    }

    /// <summary>Angle range in degrees, relative to the pose when the joint was made.</summary>
    public JointLimits Limits
    {
        get => limits;
        set
        {
            if (!PhysicsChecks.Finite(value.Min, "HingeJoint.Limits", this) || !PhysicsChecks.Finite(value.Max, "HingeJoint.Limits", this)) return;
            limits = value.Min <= value.Max ? value : new JointLimits(value.Max, value.Min);
            ApplyLimits();
        }
    }

    /// <summary>Current hinge angle in degrees.</summary>
    public float Angle => hinge is { } h && Built is not null ? h.HingeAngle.Angle.Degree : 0f;

    private protected override void Create(JointBuild build, Vector3 worldAnchor, Vector3 worldAxis, Vector3 worldSecondary)
    {
        var limit = useLimits ? AngularLimit.FromDegree(limits.Min, limits.Max) : AngularLimit.Full;
        hinge = new JHinge(build.World, build.Body1, build.Body2, worldAnchor, worldAxis, limit, JointDrive.Motor);
        build.Joints.Add(hinge);
        ApplyMotor();
    }

    private void ApplyMotor()
    {
        if (hinge is not { } h || Built is null && h.Motor is null) return;
        var m = h.Motor;
        if (m is null) return;
        // The solver drives the second body relative to the first; the hinge's own body is the first.
        m.TargetVelocity = useMotor ? -motor.TargetVelocity * (MathF.PI / 180f) : 0f;
        m.MaximumTorque = useMotor ? motor.Force : 0f;
    }

    private void ApplyLimits()
    {
        if (hinge is not { } h || Built is null) return;
        h.HingeAngle.Limit = useLimits ? AngularLimit.FromDegree(limits.Min, limits.Max) : AngularLimit.Full;
    }
}

/// <summary>
/// A joint set up per axis: each linear and angular axis of the joint frame (X = <see cref="Joint.Axis"/>,
/// Y = <see cref="SecondaryAxis"/>, Z = their cross product) is locked, limited or free. The solver has no
/// general six-axis joint, so combinations map onto its constraints: linear axes exactly (point, line, plane or
/// distance limit; a limited pair or triple shares one radius); angular locked-all, hinge about X and free-all
/// exactly; other angular mixes become a cone limit on X (the larger of the Y and Z limits) plus a twist limit.
/// Projection is not available in the solver: the settings are stored and have no effect.
/// </summary>
public sealed class ConfigurableJoint : Joint
{
    private Vector3 secondaryAxis = Vector3.UnitY;

    public Vector3 SecondaryAxis
    {
        get => secondaryAxis;
        set { if (PhysicsChecks.Finite(value, "ConfigurableJoint.SecondaryAxis", this) && value.LengthSquared() > 1e-10f) { secondaryAxis = Vector3.Normalize(value); Rebuild(); } }
    }

    public ConfigurableJointMotion XMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion YMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion ZMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularXMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularYMotion { get; set; } = ConfigurableJointMotion.Free;
    public ConfigurableJointMotion AngularZMotion { get; set; } = ConfigurableJointMotion.Free;

    /// <summary>Travel allowed on limited linear axes (m).</summary>
    public SoftJointLimit LinearLimit { get; set; }
    public SoftJointLimit LowAngularXLimit { get; set; }
    public SoftJointLimit HighAngularXLimit { get; set; }
    public SoftJointLimit AngularYLimit { get; set; }
    public SoftJointLimit AngularZLimit { get; set; }

    /// <summary>Stored only: the solver offers no projection.</summary>
    public float ProjectionDistance { get; set; } = 0.1f;
    /// <summary>Stored only: the solver offers no projection.</summary>
    public float ProjectionAngle { get; set; } = 180f;

    /// <summary>Applies changed motions and limits (they are read when the joint is made).</summary>
    public void ApplySettings() => Rebuild();

    private protected override Vector3 LocalSecondaryAxis => secondaryAxis;

    private protected override void Create(JointBuild build, Vector3 worldAnchor, Vector3 worldAxis, Vector3 worldSecondary)
    {
        var x = worldAxis;
        var y = worldSecondary;
        var z = Vector3.Normalize(Vector3.Cross(x, y));
        Span<Vector3> axes = [x, y, z];
        Span<ConfigurableJointMotion> lin = [XMotion, YMotion, ZMotion];
        float limit = MathF.Max(LinearLimit.Limit, 0f);
        JVector anchorJ = worldAnchor;

        int open = 0, limited = 0, lockedIndex = -1, openIndex = -1;
        for (int i = 0; i < 3; i++)
        {
            if (lin[i] == ConfigurableJointMotion.Locked) lockedIndex = i;
            else { open++; openIndex = i; if (lin[i] == ConfigurableJointMotion.Limited) limited++; }
        }
        switch (open)
        {
            case 0:
                build.Add<BallSocket>().Initialize(anchorJ);
                break;
            case 1:
                var line = build.Add<PointOnLine>();
                if (lin[openIndex] == ConfigurableJointMotion.Limited)
                    line.Initialize(axes[openIndex], anchorJ, anchorJ, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(-limit, limit));
                else line.Initialize(axes[openIndex], anchorJ, anchorJ);
                break;
            case 2:
                build.Add<PointOnPlane>().Initialize(axes[lockedIndex], anchorJ, anchorJ);
                if (limited > 0) build.Add<DistanceLimit>().Initialize(anchorJ, anchorJ, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, limit));
                break;
            default:
                if (limited > 0) build.Add<DistanceLimit>().Initialize(anchorJ, anchorJ, Jitter2.Dynamics.Constraints.LinearLimit.FromMinMax(0f, limit));
                break;
        }

        var ax = AngularXMotion;
        var ay = AngularYMotion;
        var az = AngularZMotion;
        const ConfigurableJointMotion locked = ConfigurableJointMotion.Locked, free = ConfigurableJointMotion.Free;
        if (ax == locked && ay == locked && az == locked)
        {
            build.Add<FixedAngle>().Initialize();
        }
        else if (ay == locked && az == locked)
        {
            var range = ax == ConfigurableJointMotion.Limited
                ? AngularLimit.FromDegree(LowAngularXLimit.Limit, HighAngularXLimit.Limit)
                : AngularLimit.Full;
            build.Add<HingeAngle>().Initialize(x, range);
        }
        else if (ax == free && ay == free && az == free)
        {
        }
        else
        {
            float swing = MathF.Max(ay == locked ? 0f : ay == free ? 180f : AngularYLimit.Limit, az == locked ? 0f : az == free ? 180f : AngularZLimit.Limit);
            if (swing < 180f) build.Add<ConeLimit>().Initialize(x, AngularLimit.FromDegree(0f, MathF.Max(swing, 0.5f)));
            if (ax != free)
            {
                var twist = ax == locked ? AngularLimit.FromDegree(-0.5f, 0.5f) : AngularLimit.FromDegree(LowAngularXLimit.Limit, HighAngularXLimit.Limit);
                build.Add<TwistAngle>().Initialize(x, x, twist);
            }
        }
    }
}
