using System.Numerics;
using Drift.Engine.Physics.Internal;

namespace Drift.Engine.Physics;

/// <summary>
/// World settings and scene queries. Queries see the scene as of the last physics step plus any transforms written
/// since the first query of the current frame. Layer masks have bit (1 &lt;&lt; layer) set.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Mask used when a cast is given none: every layer except 2 ("Ignore Raycast"), so objects
    /// put on that layer stay out of casts that do not ask for them.
    /// Pass <see cref="Layers.Everything"/> to include that layer too.
    /// </summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private static PhysicsSettings Settings => EngineContext.Current.PhysicsSettings;

    internal static LayerCollisionMatrix LayerMatrix => Settings.LayerMatrix;
    internal static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    /// <summary>Gravity in m/s², default (0, -9.81, 0). Belongs to the current engine context.</summary>
    public static Vector3 Gravity
    {
        get => Settings.Gravity;
        set
        {
            if (!PhysicsChecks.Finite(value, "Physics.Gravity", null)) return;
            Settings.Gravity = value;
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Default true.</summary>
    public static bool QueriesHitTriggers
    {
        get => Settings.QueriesHitTriggers;
        set => Settings.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Whether a query first brings the world up to date with moved transforms and new or changed colliders.
    /// Default true; when false, queries see the world as the last physics step (or <see cref="SyncTransforms"/>)
    /// left it. Belongs to the current engine context.
    /// </summary>
    public static bool AutoSyncTransforms
    {
        get => Settings.AutoSyncTransforms;
        set => Settings.AutoSyncTransforms = value;
    }

    /// <summary>Brings the world up to date with moved transforms and new or changed colliders now.</summary>
    public static void SyncTransforms()
    {
        bool auto = Settings.AutoSyncTransforms;
        Settings.AutoSyncTransforms = true;
        try { PrepareQuery(); }
        finally { Settings.AutoSyncTransforms = auto; }
    }

    /// <summary>Makes colliders on layers a and b pass through each other (or collide again with ignore false).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Diagnostics.Log.Error($"Physics.IgnoreLayerCollision: layers {layerA} and {layerB} must be 0..31; ignored.");
            return;
        }
        LayerMatrix.SetIgnore(layerA, layerB, ignore);
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => LayerMatrix.IsIgnored(layerA, layerB);

    private static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>The world brought up to date for a query, or null when nothing in the context has needed physics yet
    /// (there is nothing to hit).</summary>
    private static PhysicsWorld? PrepareQuery()
    {
        var system = PhysicsSystem.Current;
        if (system is null) return null;
        if (!Settings.AutoSyncTransforms) return system.World;
        try
        {
            system.SyncForQuery();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Diagnostics.Log.Error($"Physics query could not bring the world up to date: {e.Message}");
        }
        return system.World;
    }

    private static bool ValidRay(Vector3 origin, ref Vector3 direction, ref float maxDistance, string what)
    {
        if (!PhysicsChecks.Finite(origin, what, null) || !PhysicsChecks.Finite(direction, what, null))
            return false;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        direction /= len;
        if (float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = float.MaxValue;
        return true;
    }

    /// <summary>Closest hit along a ray; the direction need not be unit length.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!ValidRay(origin, ref direction, ref maxDistance, "Physics.Raycast")) return false;
        var world = PrepareQuery();
        if (world is null || !world.RayCast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var h))
            return false;
        hit = ToHit(h);
        return true;
    }

    /// <summary>True when anything is hit along the ray.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!ValidRay(origin, ref direction, ref maxDistance, "Physics.RaycastAll")) return 0;
        var world = PrepareQuery();
        if (world is null) return 0;
        var hits = Settings.HitBuffer;
        world.RayCastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), hits);
        foreach (var h in hits) results.Add(ToHit(h));
        hits.Clear();
        return results.Count;
    }

    /// <summary><see cref="RaycastAll(Vector3, Vector3, List{RaycastHit}, float, int, QueryTriggerInteraction)"/> with the distance first.</summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> results,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(origin, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Sweeps a sphere along a ray; the hit point lies on the struck collider.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PhysicsChecks.Positive(radius, "Physics.SphereCast radius", null)) return false;
        if (!ValidRay(origin, ref direction, ref maxDistance, "Physics.SphereCast")) return false;
        var world = PrepareQuery();
        if (world is null || !world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var h))
            return false;
        hit = ToHit(h);
        return true;
    }

    /// <summary>Colliders touching a sphere, into <paramref name="results"/> (cleared first).</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.Everything,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!PhysicsChecks.Finite(center, "Physics.OverlapSphere center", null) || !PhysicsChecks.Positive(radius, "Physics.OverlapSphere radius", null))
            return 0;
        var world = PrepareQuery();
        if (world is null) return 0;
        var infos = Settings.InfoBuffer;
        world.OverlapSphere(center, radius, layerMask, HitTriggers(queryTriggerInteraction), infos);
        return CopyColliders(infos, results);
    }

    /// <summary>Colliders touching an oriented box given by its half extents, into <paramref name="results"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = Layers.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!PhysicsChecks.Finite(center, "Physics.OverlapBox center", null) || !PhysicsChecks.Finite(halfExtents, "Physics.OverlapBox size", null)
            || !PhysicsChecks.Finite(orientation, "Physics.OverlapBox orientation", null))
            return 0;
        var world = PrepareQuery();
        if (world is null) return 0;
        var infos = Settings.InfoBuffer;
        world.OverlapBox(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation), layerMask,
            HitTriggers(queryTriggerInteraction), infos);
        return CopyColliders(infos, results);
    }

    private static int CopyColliders(List<ShapeInfo> infos, List<Collider> results)
    {
        foreach (var info in infos)
            if (info.Owner is Collider c) results.Add(c);
        infos.Clear();
        return results.Count;
    }

    private static RaycastHit ToHit(in ShapeHit h) => new()
    {
        Collider = (Collider)h.Info.Owner!,
        Point = h.Point,
        Normal = h.Normal,
        Distance = h.Distance,
    };
}

/// <summary>World settings and query buffers of one engine context; they outlive its physics world's creation order.</summary>
internal sealed class PhysicsSettings
{
    public Vector3 Gravity = Physics.DefaultGravity;
    public bool QueriesHitTriggers = true;
    public bool AutoSyncTransforms = true;
    public readonly LayerCollisionMatrix LayerMatrix = new();
    public readonly List<ShapeHit> HitBuffer = new();
    public readonly List<ShapeInfo> InfoBuffer = new();
}
