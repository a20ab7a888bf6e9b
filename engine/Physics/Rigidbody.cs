using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics.Internal;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics;

/// <summary>
/// A simulated body. The colliders on this object and on children without a rigid body of their own form one
/// compound shape. Forces added during a step act in that same step. Writing the object's transform teleports the
/// body; deactivating the object takes the body out of the world until it is active again.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private Vector3 centerOfMass;
    private bool centerOfMassSet;
    private Vector3 inertiaOverride;
    private bool inertiaSet;
    private float maxAngularVelocity = 7f;
    private bool isKinematic;
    private bool useGravity = true;
    private RigidbodyConstraints constraints;

    // Per-step accumulators; cleared when the step applies them.
    private Vector3 forceSum, impulseSum, torqueSum, angularImpulseSum, angularAccelSum, angularVelocityChangeSum;
    private Vector3 pendingVelocity, pendingAngularVelocity;

    internal BodyRuntime? Runtime;

    /// <summary>Mass in kg, default 1; zero, negative and non-finite values are refused.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!PhysicsChecks.Positive(value, "Rigidbody.Mass", this)) return;
            mass = value;
            if (Runtime is not null) Runtime.MassDirty = true;
        }
    }

    /// <summary>Linear drag in 1/s, default 0: each step v *= 1 / (1 + dt·drag).</summary>
    public float Drag
    {
        get => drag;
        set { if (PhysicsChecks.NonNegative(value, "Rigidbody.Drag", this)) drag = value; }
    }

    /// <summary>Angular drag in 1/s, default 0.05: each step ω *= 1 / (1 + dt·angularDrag).</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { if (PhysicsChecks.NonNegative(value, "Rigidbody.AngularDrag", this)) angularDrag = value; }
    }

    /// <summary>Centre of mass in this object's local space (m). Computed from the colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get => centerOfMassSet || Runtime is null ? centerOfMass : Runtime.ComputedCenterOfMass;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.CenterOfMass", this)) return;
            centerOfMass = value;
            centerOfMassSet = true;
            if (Runtime is not null) Runtime.ShapesDirty = true;
            PhysicsSystem.Current?.MarkNeedsSync();
        }
    }

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMassSet = false;
        if (Runtime is not null) Runtime.ShapesDirty = true;
    }

    internal bool HasExplicitCenterOfMass => centerOfMassSet;
    internal Vector3 ExplicitCenterOfMass => centerOfMass;

    /// <summary>World position of the centre of mass (m).</summary>
    public Vector3 WorldCenterOfMass => Runtime is { } r ? (Vector3)r.Body.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>Diagonal of the inertia tensor about the centre of mass, in kg·m². Computed from the colliders until set.</summary>
    public Vector3 InertiaTensor
    {
        get => inertiaSet || Runtime is null ? inertiaOverride : Runtime.ComputedInertia;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.InertiaTensor", this)) return;
            if (value.X <= 0 || value.Y <= 0 || value.Z <= 0)
            {
                Log.Error($"Rigidbody.InertiaTensor of {Name}: every component must be positive, got {value}; value ignored.");
                return;
            }
            inertiaOverride = value;
            inertiaSet = true;
            if (Runtime is not null) Runtime.MassDirty = true;
        }
    }

    internal bool HasExplicitInertia => inertiaSet;
    internal Vector3 ExplicitInertia => inertiaOverride;

    /// <summary>Linear velocity in world space (m/s).</summary>
    public Vector3 Velocity
    {
        get => Runtime is { } r ? r.Body.Velocity : pendingVelocity;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.Velocity", this)) return;
            if (Runtime is { } r)
            {
                if (r.Body.MotionType == MotionType.Static) return;
                r.Body.Velocity = value;
                if (value != Vector3.Zero) r.KeepAwake(5);
            }
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in world space (rad/s).</summary>
    public Vector3 AngularVelocity
    {
        get => Runtime is { } r ? r.Body.AngularVelocity : pendingAngularVelocity;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.AngularVelocity", this)) return;
            value = ClampAngular(value);
            if (Runtime is { } r)
            {
                if (r.Body.MotionType == MotionType.Static) return;
                r.Body.AngularVelocity = value;
                if (value != Vector3.Zero) r.KeepAwake(5);
            }
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>Cap on the angular speed (rad/s), default 7.</summary>
    public float MaxAngularVelocity
    {
        get => maxAngularVelocity;
        set { if (PhysicsChecks.NonNegative(value, "Rigidbody.MaxAngularVelocity", this)) maxAngularVelocity = value; }
    }

    /// <summary>Moved only by its transform or MovePosition/MoveRotation, never by forces or contacts. Default false.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            isKinematic = value;
            Runtime?.ApplyMotionType(this);
        }
    }

    /// <summary>Whether gravity acts on the body. Default true.</summary>
    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Runtime is { } r) r.Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Stored for the presentation layer, which may smooth the drawn pose between physics steps; the transform
    /// itself always holds the pose of the last step.
    /// </summary>
    public bool Interpolate { get; set; }

    /// <summary>True while the solver has put the body to rest.</summary>
    public bool IsSleeping => Runtime is { } r && !r.Body.IsActive;

    public void Sleep() => Runtime?.Sleep();

    public void WakeUp() => Runtime?.KeepAwake(10);

    /// <summary>World axes along or about which the body may not move.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            Runtime?.ApplyConstraints(this);
        }
    }

    /// <summary>World position of the object (m); setting it teleports the body.</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.Position", this)) return;
            Transform.Position = value;
        }
    }

    /// <summary>World rotation of the object; setting it teleports the body.</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            if (!PhysicsChecks.Finite(value, "Rigidbody.Rotation", this)) return;
            Transform.Rotation = Quaternion.Normalize(value);
        }
    }

    /// <summary>
    /// Kinematic bodies travel to the position during the next step, pushing what is in the way; other bodies
    /// are teleported.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!PhysicsChecks.Finite(position, "Rigidbody.MovePosition", this)) return;
        if (isKinematic && Runtime is { } r)
        {
            r.KinematicTargetPosition = position;
            r.HasKinematicTarget = true;
        }
        else Transform.Position = position;
    }

    /// <summary>Rotation counterpart of <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!PhysicsChecks.Finite(rotation, "Rigidbody.MoveRotation", this)) return;
        rotation = Quaternion.Normalize(rotation);
        if (isKinematic && Runtime is { } r)
        {
            r.KinematicTargetRotation = rotation;
            r.HasKinematicTargetRotation = true;
        }
        else Transform.Rotation = rotation;
    }

    /// <summary>Adds a force at the centre of mass, in world space.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(force, "Rigidbody.AddForce", this)) return;
        switch (mode)
        {
            case ForceMode.Force: forceSum += force; break;
            case ForceMode.Acceleration: forceSum += force * mass; break;
            case ForceMode.Impulse: impulseSum += force; break;
            case ForceMode.VelocityChange: impulseSum += force * mass; break;
        }
        Wake();
    }

    /// <summary>Adds a force given in this object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(force, "Rigidbody.AddRelativeForce", this)) return;
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);
    }

    /// <summary>Adds a force at a world point: the force plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(force, "Rigidbody.AddForceAtPosition", this)
            || !PhysicsChecks.Finite(worldPoint, "Rigidbody.AddForceAtPosition", this)) return;
        AddForce(force, mode);
        var torque = Vector3.Cross(worldPoint - WorldCenterOfMass, force);
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: torqueSum += torque * mass; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            case ForceMode.VelocityChange: angularImpulseSum += torque * mass; break;
        }
    }

    /// <summary>Adds a torque in world space (N·m for Force).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(torque, "Rigidbody.AddTorque", this)) return;
        switch (mode)
        {
            case ForceMode.Force: torqueSum += torque; break;
            case ForceMode.Acceleration: angularAccelSum += torque; break;
            case ForceMode.Impulse: angularImpulseSum += torque; break;
            case ForceMode.VelocityChange: angularVelocityChangeSum += torque; break;
        }
        Wake();
    }

    /// <summary>Adds a torque given in this object's local axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!PhysicsChecks.Finite(torque, "Rigidbody.AddRelativeTorque", this)) return;
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);
    }

    /// <summary>Wheel and joint forces: like <see cref="AddForceAtPosition"/> but they never wake a sleeping body.</summary>
    internal void AddForceAtPositionNoWake(Vector3 force, Vector3 worldPoint)
    {
        forceSum += force;
        torqueSum += Vector3.Cross(worldPoint - WorldCenterOfMass, force);
    }

    /// <summary>Velocity of the body at a world point (m/s).</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private void Wake()
    {
        if (Runtime is { } r && !r.Body.IsActive && r.Body.MotionType == MotionType.Dynamic) r.KeepAwake(10);
    }

    internal Vector3 ClampAngular(Vector3 w)
    {
        float max = maxAngularVelocity;
        float l2 = w.LengthSquared();
        return l2 > max * max && l2 > 0 ? w * (max / MathF.Sqrt(l2)) : w;
    }

    /// <summary>Turns this step's forces, impulses and drag into velocity; called once per step before the solve.</summary>
    internal void ApplyAccumulated(float dt)
    {
        var r = Runtime!;
        var body = r.Body;
        if (body.MotionType != MotionType.Dynamic)
        {
            ClearAccumulators();
            return;
        }
        bool any = forceSum != Vector3.Zero || impulseSum != Vector3.Zero || torqueSum != Vector3.Zero
                   || angularImpulseSum != Vector3.Zero || angularAccelSum != Vector3.Zero || angularVelocityChangeSum != Vector3.Zero;
        if (!body.IsActive && !any) return;

        ref RigidBodyData data = ref body.Data;
        Vector3 v = data.Velocity;
        Vector3 w = data.AngularVelocity;
        if (any)
        {
            v += (forceSum * dt + impulseSum) / mass;
            JVector angular = torqueSum * dt + angularImpulseSum;
            w += (Vector3)JVector.Transform(angular, data.InverseInertiaWorld) + angularAccelSum * dt + angularVelocityChangeSum;
            ClearAccumulators();
        }
        v *= 1f / (1f + dt * drag);
        w *= 1f / (1f + dt * angularDrag);
        w = ClampAngular(w);
        if (!PhysicsChecks.Finite(v, "Rigidbody velocity after forces", this) || !PhysicsChecks.Finite(w, "Rigidbody angular velocity after forces", this))
            return;
        FreezeAxes(ref v, ref w);
        // Written into the solver data directly: the property setters would also restart the sleep timer.
        data.Velocity = v;
        data.AngularVelocity = w;
    }

    private void FreezeAxes(ref Vector3 v, ref Vector3 w)
    {
        var c = constraints;
        if (c == RigidbodyConstraints.None) return;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) w.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) w.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) w.Z = 0;
    }

    internal void ClearAccumulators()
    {
        forceSum = impulseSum = torqueSum = angularImpulseSum = angularAccelSum = angularVelocityChangeSum = Vector3.Zero;
    }

    internal void TakePendingVelocities(out Vector3 v, out Vector3 w)
    {
        v = pendingVelocity;
        w = pendingAngularVelocity;
        pendingVelocity = pendingAngularVelocity = Vector3.Zero;
    }

    internal void SavePendingVelocities(Vector3 v, Vector3 w)
    {
        pendingVelocity = v;
        pendingAngularVelocity = w;
    }

    protected internal override void OnEnable() => PhysicsSystem.Ensure().AddBody(this);

    protected internal override void OnDisable() => PhysicsSystem.Current?.RemoveBody(this);

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Runtime = null;
        ClearAccumulators();
    }
}
