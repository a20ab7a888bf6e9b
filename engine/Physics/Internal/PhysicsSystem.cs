using System.Diagnostics;
using System.Numerics;
using Drift.Engine.Diagnostics;
using Jitter2.Dynamics;

namespace Drift.Engine.Physics.Internal;

/// <summary>
/// The physics step inside the frame loop. Registered with the loop the first time a rigid body, collider, wheel
/// or query needs it; <see cref="Reset"/> drops the world. One step: bring the solver in line with the scene
/// (new and removed colliders, written transforms), wheel forces, forces and drag into velocities, the solve,
/// poses back to the transforms, wheel spin, joint breaks, then contact and trigger callbacks.
/// </summary>
internal sealed class PhysicsSystem : IEngineSystem
{
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly List<Joint> joints = new();
    private readonly List<BodyRuntime> staticHosts = new();
    private readonly ContactDispatcher contacts;
    private readonly TriggerDispatcher triggers;
    private bool structureDirty;
    private bool needsSync;
    private int lastQuerySyncFrame = -1;
    private int stepCount;
    private int lastQuerySyncStep = -1;

    private readonly PhysicsSettings settings;

    internal PhysicsSystem(PhysicsSettings settings)
    {
        this.settings = settings;
        World = new PhysicsWorld(settings.LayerMatrix);
        contacts = new ContactDispatcher(World);
        triggers = new TriggerDispatcher(World);
    }

    /// <summary>The current context's world, made and added to its loop when missing (bodies, colliders, wheels and
    /// joints call it as they enable).</summary>
    public static PhysicsSystem Ensure() => EngineContext.Current.EnsurePhysics();

    /// <summary>The current context's world; only for code that runs once the world exists (inside its step).</summary>
    public static PhysicsSystem Instance => EngineContext.Current.PhysicsOrNull
        ?? throw new InvalidOperationException("No physics world in this engine context: nothing has enabled a body, collider or wheel.");

    /// <summary>The current context's world, or null when nothing has needed physics since the context was made.</summary>
    public static PhysicsSystem? Current => EngineContext.Current.PhysicsOrNull;

    public PhysicsWorld World { get; }
    public int Order => 0;
    public int StepCount => stepCount;

    /// <summary>Where the last step spent its time; read by the benchmarks.</summary>
    public StepTimings LastStepTimings => timings;

    private StepTimings timings;
    private Vector2[] wheelPositions = new Vector2[8];
    private float[] wheelShares = new float[8];

    /// <summary>Scratch for one body's wheel layout, grown once to the largest wheel count seen.</summary>
    public void WheelScratch(int count, out Span<Vector2> positions, out Span<float> shares)
    {
        if (wheelPositions.Length < count)
        {
            wheelPositions = new Vector2[count];
            wheelShares = new float[count];
        }
        positions = wheelPositions.AsSpan(0, count);
        shares = wheelShares.AsSpan(0, count);
    }

    // ---- registration ----

    public void AddBody(Rigidbody rb)
    {
        if (rb.Runtime is not null) return;
        var rt = new BodyRuntime(World, rb, null);
        rb.Runtime = rt;
        rt.Body.AffectedByGravity = rb.UseGravity;
        rt.ApplyMotionType(rb);
        rt.ApplyConstraints(rb);
        rb.TakePendingVelocities(out var v, out var w);
        bodies.Add(rb);
        structureDirty = true;
        rt.TeleportToTransform();
        if (!rb.IsKinematic)
        {
            rt.Body.Velocity = v;
            rt.Body.AngularVelocity = w;
        }
    }

    public void RemoveBody(Rigidbody rb)
    {
        if (rb.Runtime is not { } rt) return;
        if (rt.Body.MotionType == MotionType.Dynamic) rb.SavePendingVelocities(rt.Body.Velocity, rt.Body.AngularVelocity);
        foreach (var c in rt.Colliders)
            if (c.Runtime is { } cr)
            {
                cr.Host = null;
                cr.AttachedBody = null;
                cr.Shapes.Clear();
            }
        rt.Colliders.Clear();
        foreach (var w in rt.Wheels) w.Host = null;
        rt.Wheels.Clear();
        foreach (var j in joints) j.BodyRemoved(rb);
        rt.Destroy();
        rb.Runtime = null;
        bodies.Remove(rb);
        structureDirty = true;
    }

    public void AddCollider(Collider c)
    {
        if (c.Runtime is not null) return;
        c.Runtime = new ColliderRuntime(c);
        colliders.Add(c);
        structureDirty = true;
    }

    public void RemoveCollider(Collider c)
    {
        if (c.Runtime is not { } rt) return;
        Detach(c, rt);
        rt.Info.Enabled = false;
        c.Runtime = null;
        colliders.Remove(c);
        structureDirty = true;
    }

    public void AddWheel(WheelCollider w)
    {
        if (!wheels.Contains(w)) wheels.Add(w);
        w.AttachSystem(this);
        structureDirty = true;
    }

    public void RemoveWheel(WheelCollider w)
    {
        wheels.Remove(w);
        w.Host?.Wheels.Remove(w);
        w.Host = null;
        w.AttachSystem(null);
    }

    public void AddJoint(Joint j)
    {
        if (!joints.Contains(j)) joints.Add(j);
    }

    public void RemoveJoint(Joint j)
    {
        joints.Remove(j);
        j.DestroyConstraints();
    }

    private void Detach(Collider c, ColliderRuntime rt)
    {
        var host = rt.Host;
        if (host is null) return;
        host.Colliders.Remove(c);
        rt.Shapes.Clear();
        if (host.StaticOwner == c)
        {
            host.Destroy();
            staticHosts.Remove(host);
        }
        else host.ShapesDirty = true;
        rt.Host = null;
        rt.AttachedBody = null;
    }

    // ---- sync ----

    /// <summary>Attaches colliders and wheels to their nearest rigid body (or a static body of their own).</summary>
    private void ResolveAttachments()
    {
        structureDirty = false;
        foreach (var c in colliders)
        {
            var rt = c.Runtime!;
            var rb = c.FindBody();
            if (rt.Host is not null && rt.AttachedBody == rb) continue;
            Detach(c, rt);
            if (rb is not null)
            {
                rt.Host = rb.Runtime!;
                rt.AttachedBody = rb;
            }
            else
            {
                var host = new BodyRuntime(World, null, c);
                staticHosts.Add(host);
                rt.Host = host;
            }
            rt.Host.Colliders.Add(c);
            rt.Host.ShapesDirty = true;
        }
        foreach (var w in wheels)
        {
            var rb = w.FindBody();
            var host = rb?.Runtime;
            if (w.Host == host) continue;
            w.Host?.Wheels.Remove(w);
            w.Host = host;
            host?.Wheels.Add(w);
        }
    }

    /// <summary>Brings the solver in line with the scene: attachments, shapes, masses and written transforms.</summary>
    public void Sync()
    {
        needsSync = false;
        if (structureDirty) ResolveAttachments();
        foreach (var rb in bodies)
        {
            var rt = rb.Runtime!;
            var t = rb.Transform;
            if (!rt.ShapesDirty && rt.Colliders.Count > 0 && rt.ChildCollidersMoved()) rt.ShapesDirty = true;
            if (rt.ShapesDirty)
            {
                rt.RebuildShapes();
                t.HasChanged = false;
            }
            else if (rt.MassDirty) rt.UpdateMass();
            if (t.HasChanged)
            {
                rt.TeleportToTransform();
                t.HasChanged = false;
            }
        }
        foreach (var host in staticHosts)
        {
            var owner = host.StaticOwner!;
            var t = owner.Transform;
            var rt = owner.Runtime!;
            if (!host.ShapesDirty && t.HasChanged && Vector3.DistanceSquared(Vector3.Abs(t.LossyScale), rt.BuiltScale) > 1e-10f)
                host.ShapesDirty = true;
            if (host.ShapesDirty)
            {
                host.RebuildShapes();
                t.HasChanged = false;
            }
            else if (t.HasChanged)
            {
                host.TeleportToTransform();
                t.HasChanged = false;
            }
        }
        foreach (var c in colliders)
        {
            var rt = c.Runtime!;
            rt.Info.Layer = c.GameObject.Layer;
        }
    }

    /// <summary>Sync before a query, at most once per frame and step unless the scene structure changed.</summary>
    public void MarkNeedsSync() => needsSync = true;

    public void SyncForQuery()
    {
        if (!structureDirty && !needsSync && lastQuerySyncFrame == Time.FrameCount && lastQuerySyncStep == stepCount) return;
        lastQuerySyncFrame = Time.FrameCount;
        lastQuerySyncStep = stepCount;
        Sync();
    }

    // ---- step ----

    public void FixedStep(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        try
        {
            Step(dt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A solver fault must not take the frame loop down; the scene keeps its last good poses.
            Log.Error($"Physics step failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private void Step(float dt)
    {
        long t0 = Stopwatch.GetTimestamp();
        Sync();
        World.Gravity = settings.Gravity;
        foreach (var j in joints) j.EnsureBuilt(World);

        long t1 = Stopwatch.GetTimestamp();
        foreach (var w in wheels) w.PreStep(dt);
        long t2 = Stopwatch.GetTimestamp();

        foreach (var rb in bodies)
        {
            var rt = rb.Runtime!;
            rt.BeforeStep();
            rb.ApplyAccumulated(dt);
            ApplyKinematicTarget(rt, dt);
            rt.PreStepVelocity = rt.Body.Velocity;
        }

        long t3 = Stopwatch.GetTimestamp();
        World.Step(dt);
        stepCount++;
        long t4 = Stopwatch.GetTimestamp();

        foreach (var rb in bodies)
        {
            var rt = rb.Runtime!;
            if (rt.Body.MotionType == MotionType.Static) continue;
            if (!rt.Body.IsActive)
            {
                // Put to sleep this step: drop the support forces' velocity that gravity no longer balances.
                ref var data = ref rt.Body.Data;
                data.Velocity = Jitter2.LinearMath.JVector.Zero;
                data.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
                continue;
            }
            if (rt.HasKinematicTarget || rt.HasKinematicTargetRotation)
            {
                rt.HasKinematicTarget = rt.HasKinematicTargetRotation = false;
                rt.Body.Velocity = Jitter2.LinearMath.JVector.Zero;
                rt.Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            }
            rt.GetOwnerPose(out var p, out var q);
            rb.Transform.SetWorldPoseFromPhysics(p, q);
        }

        long t5 = Stopwatch.GetTimestamp();
        foreach (var w in wheels) w.PostStep(dt);
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].AfterStep(dt);

        long t6 = Stopwatch.GetTimestamp();
        contacts.Collect(stepCount);
        triggers.Collect(World.TriggerPairs, stepCount);
        contacts.Dispatch();
        triggers.Dispatch();
        long end = Stopwatch.GetTimestamp();
        timings = new StepTimings(t1 - t0, t2 - t1, t3 - t2, t4 - t3, t5 - t4, end - t6, end - t0);
    }

    private static void ApplyKinematicTarget(BodyRuntime rt, float dt)
    {
        if (rt.Body.MotionType != MotionType.Kinematic) return;
        if (rt.HasKinematicTargetRotation)
        {
            Quaternion q = rt.Body.Orientation;
            var delta = Quaternion.Normalize(rt.KinematicTargetRotation * Quaternion.Inverse(q));
            if (delta.W < 0) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
            var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            rt.Body.AngularVelocity = axis * (angle / dt);
        }
        if (rt.HasKinematicTarget)
        {
            var rot = rt.HasKinematicTargetRotation ? rt.KinematicTargetRotation : (Quaternion)rt.Body.Orientation;
            var targetCom = rt.KinematicTargetPosition + Vector3.Transform(rt.CenterOfMassLocal, rot);
            rt.Body.Velocity = (targetCom - (Vector3)rt.Body.Position) / dt;
        }
        if (rt.HasKinematicTarget || rt.HasKinematicTargetRotation) rt.Body.SetActivationState(true);
    }

    public void Reset()
    {
        contacts.Clear();
        triggers.Clear();
        foreach (var rb in bodies) rb.Runtime = null;
        foreach (var c in colliders) c.Runtime = null;
        foreach (var w in wheels)
        {
            w.Host = null;
            w.AttachSystem(null);
        }
        foreach (var j in joints) j.DestroyConstraints();
        bodies.Clear();
        colliders.Clear();
        wheels.Clear();
        joints.Clear();
        staticHosts.Clear();
        try
        {
            World.Dispose();
        }
        catch (Exception e)
        {
            Log.Warning($"Physics world did not dispose cleanly: {e.Message}");
        }
    }
}

/// <summary>
/// Stopwatch ticks of one physics step by phase: sync (and joints made), the wheels' pre-step, forces into
/// velocities, the solver step, poses back to the transforms, contact and trigger callbacks, and the whole step.
/// </summary>
internal readonly record struct StepTimings(long SyncTicks, long WheelTicks, long ForceTicks, long SolverTicks,
    long PoseTicks, long CallbackTicks, long TotalTicks)
{
    public double SyncMs => Ms(SyncTicks);
    public double WheelMs => Ms(WheelTicks);
    public double ForceMs => Ms(ForceTicks);
    public double SolverMs => Ms(SolverTicks);
    public double PoseMs => Ms(PoseTicks);
    public double CallbackMs => Ms(CallbackTicks);
    public double TotalMs => Ms(TotalTicks);

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
