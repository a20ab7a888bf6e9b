using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Drift.Engine.Physics.Internal;

/// <summary>One hit of a query against solver shapes.</summary>
internal struct ShapeHit
{
    public ShapeInfo Info;
    public RigidBody Body;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
}

/// <summary>A trigger shape overlapping another shape during the last step.</summary>
internal readonly record struct TriggerPair(ShapeInfo Trigger, ShapeInfo Other);

/// <summary>
/// The Jitter2 world behind the engine: deterministic single-thread stepping, the layer matrix and trigger
/// filtering, and the ray, sphere and overlap queries. Every Jitter2 type stays inside this layer.
/// </summary>
internal sealed class PhysicsWorld : IDisposable, IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly TriangleEdgeCollisionFilter edgeFilter = new();
    private readonly List<TriggerPair> triggerPairs = new(TriggerDispatcher.ReservedPairs);
    private readonly List<IDynamicTreeProxy> candidates = new();

    // Query state read by the filter delegates below; the delegates are made once so queries do not allocate.
    private int queryMask;
    private bool queryTriggers;
    private RigidBody? querySkipBody;
    private readonly RayTraversal.Accept acceptDelegate;
    private readonly RayTraversal.Stack rayStack = new();
    private readonly DynamicTree.SweepCastFilterPre sweepPre;

    public PhysicsWorld(LayerCollisionMatrix layers)
    {
        Layers = layers;
        World = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            SolverIterations = (8, 4),
            AllowDeactivation = true,
            EnableAuxiliaryContactPoints = true,
        };
        World.BroadPhaseFilter = this;
        World.NarrowPhaseFilter = this;
        SolverCapacity.ReserveWorld(World);
        acceptDelegate = AcceptForQuery;
        sweepPre = AcceptForQuery;
    }

    public World World { get; }
    public LayerCollisionMatrix Layers { get; }

    /// <summary>Trigger overlaps found by the last <see cref="Step"/>.</summary>
    public List<TriggerPair> TriggerPairs => triggerPairs;

    public Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    private readonly Dictionary<ulong, RigidBodyShape> shapesById = new();

    public void RegisterShape(RigidBodyShape shape) => shapesById[shape.ShapeId] = shape;

    public void UnregisterShape(RigidBodyShape shape) => shapesById.Remove(shape.ShapeId);

    public RigidBodyShape? FindShape(ulong id) => shapesById.TryGetValue(id, out var s) ? s : null;

    public RigidBody CreateBody()
    {
        var body = World.CreateRigidBody();
        // The engine applies its own drag; Jitter2's per-step damping would double it.
        body.Damping = (0f, 0f);
        SolverCapacity.ReserveBody(body);
        return body;
    }

    public void Remove(RigidBody body)
    {
        if (body.World == World && body.IsValid) World.Remove(body);
    }

    /// <summary>One deterministic step on the calling thread.</summary>
    public void Step(float dt)
    {
        triggerPairs.Clear();
        World.Step(dt, multiThread: false);
    }

    public void Dispose() => World.Dispose();

    // ---- collision filters ----

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ITaggedShape ta || proxyB is not ITaggedShape tb) return true;
        if (!MayTouch(ta.Info, tb.Info)) return false;
        return ignoredPairs.Count == 0 || proxyA is not RigidBodyShape sa || proxyB is not RigidBodyShape sb
               || !ignoredPairs.Contains((sa.RigidBody, sb.RigidBody));
    }

    private readonly HashSet<(RigidBody, RigidBody)> ignoredPairs = new();

    /// <summary>Bodies joined without collision do not touch each other.</summary>
    public void IgnorePair(RigidBody a, RigidBody b)
    {
        ignoredPairs.Add((a, b));
        ignoredPairs.Add((b, a));
    }

    public void UnignorePair(RigidBody a, RigidBody b)
    {
        ignoredPairs.Remove((a, b));
        ignoredPairs.Remove((b, a));
    }

    internal bool MayTouch(ShapeInfo a, ShapeInfo b)
    {
        if (!a.Enabled || !b.Enabled) return false;
        if (a.IsTrigger && b.IsTrigger) return false;
        if (Layers.IsIgnored(a.Layer, b.Layer)) return false;
        if ((a.ExcludeLayers & (1 << (b.Layer & 31))) != 0) return false;
        if ((b.ExcludeLayers & (1 << (a.Layer & 31))) != 0) return false;
        return true;
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration)
    {
        if (shapeA is ITaggedShape ta && shapeB is ITaggedShape tb)
        {
            // Triggers report the overlap and never push.
            if (ta.Info.IsTrigger) { triggerPairs.Add(new TriggerPair(ta.Info, tb.Info)); return false; }
            if (tb.Info.IsTrigger) { triggerPairs.Add(new TriggerPair(tb.Info, ta.Info)); return false; }
        }
        return edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
    }

    // ---- queries ----

    private bool AcceptForQuery(IDynamicTreeProxy proxy)
    {
        // The two sealed shape types first: an exact type test, where the interface test walks the type's interfaces.
        var info = proxy switch
        {
            TaggedShape ts => ts.Info,
            TaggedTriangleShape tt => tt.Info,
            ITaggedShape other => other.Info,
            _ => null,
        };
        if (info is null || !info.Enabled) return false;
        if (info.IsTrigger && !queryTriggers) return false;
        if ((queryMask & (1 << (info.Layer & 31))) == 0) return false;
        return querySkipBody is null || ((RigidBodyShape)proxy).RigidBody != querySkipBody;
    }

    private void BeginQuery(int mask, bool hitTriggers, RigidBody? skipBody)
    {
        queryMask = mask;
        queryTriggers = hitTriggers;
        querySkipBody = skipBody;
    }

    /// <summary>Closest hit along a unit direction within maxDistance.</summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers,
        RigidBody? skipBody, out ShapeHit hit)
    {
        BeginQuery(mask, hitTriggers, skipBody);
        bool found = RayTraversal.Closest(World.DynamicTree, rayStack, origin, direction, maxDistance, acceptDelegate,
            out RigidBodyShape? shape, out Vector3 normal, out float distance);
        querySkipBody = null;
        if (!found)
        {
            hit = default;
            return false;
        }
        hit = new ShapeHit
        {
            Info = ((ITaggedShape)shape!).Info,
            Body = shape.RigidBody,
            Point = origin + direction * distance,
            Normal = normal,
            Distance = distance,
        };
        return true;
    }

    /// <summary>Every hit along a unit direction within maxDistance, nearest first.</summary>
    public int RayCastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, bool hitTriggers,
        List<ShapeHit> results)
    {
        results.Clear();
        BeginQuery(mask, hitTriggers, null);
        RayTraversal.All(World.DynamicTree, rayStack, origin, direction, maxDistance, acceptDelegate, results);
        SortByDistance(results);
        return results.Count;
    }

    private static void SortByDistance(List<ShapeHit> hits)
    {
        // Insertion sort: hit lists are short and this keeps the order stable without a comparer allocation.
        for (int i = 1; i < hits.Count; i++)
        {
            var h = hits[i];
            int j = i - 1;
            while (j >= 0 && hits[j].Distance > h.Distance)
            {
                hits[j + 1] = hits[j];
                j--;
            }
            hits[j + 1] = h;
        }
    }

    /// <summary>Sweeps a sphere along a unit direction; the hit point is on the struck shape.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask,
        bool hitTriggers, RigidBody? skipBody, out ShapeHit hit)
    {
        BeginQuery(mask, hitTriggers, skipBody);
        JVector o = origin, d = direction;
        bool found = World.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepPre, null,
            out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda);
        querySkipBody = null;
        if (!found || proxy is not RigidBodyShape shape)
        {
            hit = default;
            return false;
        }
        Vector3 n = normal;
        // The sweep reports the normal from the query shape toward the obstacle; callers want the surface normal.
        if (Vector3.Dot(n, direction) > 0) n = -n;
        if (n.LengthSquared() < 1e-12f) n = -direction;
        hit = new ShapeHit
        {
            Info = ((ITaggedShape)shape).Info,
            Body = shape.RigidBody,
            Point = pointB,
            Normal = Vector3.Normalize(n),
            Distance = lambda,
        };
        return true;
    }

    /// <summary>Shapes overlapping a sphere.</summary>
    public int OverlapSphere(Vector3 center, float radius, int mask, bool hitTriggers, List<ShapeInfo> results)
    {
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        return Overlap(ref sphere, JQuaternion.Identity, center, box, mask, hitTriggers, results);
    }

    /// <summary>Shapes overlapping an oriented box.</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, int mask, bool hitTriggers,
        List<ShapeInfo> results)
    {
        var primitive = SupportPrimitives.CreateBox(halfExtents);
        // A rotated box fits inside the sphere through its corners: cheap, conservative bounds for the tree query.
        float r = halfExtents.Length();
        var box = new JBoundingBox(center - new Vector3(r), center + new Vector3(r));
        return Overlap(ref primitive, rotation, center, box, mask, hitTriggers, results);
    }

    private int Overlap<T>(ref T primitive, JQuaternion orientation, JVector position, JBoundingBox bounds, int mask,
        bool hitTriggers, List<ShapeInfo> results) where T : struct, ISupportMappable
    {
        results.Clear();
        BeginQuery(mask, hitTriggers, null);
        candidates.Clear();
        var sink = new CollectionSink<IDynamicTreeProxy>(candidates);
        World.DynamicTree.Query(ref sink, bounds);
        for (int i = 0; i < candidates.Count; i++)
        {
            var proxy = candidates[i];
            if (!AcceptForQuery(proxy) || proxy is not RigidBodyShape shape) continue;
            var body = shape.RigidBody;
            JQuaternion bo = body.Orientation;
            JVector bp = body.Position;
            if (!NarrowPhase.Overlap(in primitive, in shape, orientation, bo, position, bp)) continue;
            var info = ((ITaggedShape)shape).Info;
            if (!results.Contains(info)) results.Add(info);
        }
        candidates.Clear();
        return results.Count;
    }

    /// <summary>Closest point on one shape to a world point; the point itself when it is inside.</summary>
    public static Vector3 ClosestPoint(RigidBodyShape shape, Vector3 point)
    {
        var body = shape.RigidBody;
        if (body is null) return point;
        var p = SupportPrimitives.CreatePoint();
        JQuaternion bo = body.Orientation;
        JVector bp = body.Position;
        JVector wp = point;
        bool separated = NarrowPhase.Distance(in p, in shape, JQuaternion.Identity, bo, wp, bp,
            out _, out JVector pointB, out _, out float distance);
        return separated && distance > 0 ? pointB : point;
    }
}
