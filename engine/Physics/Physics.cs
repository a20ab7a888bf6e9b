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

    private static Vector3 gravity = DefaultGravity;
    private static readonly List<ShapeHit> HitBuffer = new();
    private static readonly List<ShapeInfo> InfoBuffer = new();

    internal static readonly LayerCollisionMatrix LayerMatrix = new();
    internal static Vector3 DefaultGravity => new(0f, -9.81f, 0f);

    /// <summary>Gravity in m/s², default (0, -9.81, 0).</summary>
    public static Vector3 Gravity
    {
        get => gravity;
        set
        {
            if (!PhysicsChecks.Finite(value, "Physics.Gravity", null)) return;
            gravity = value;
            EnsureSystem();
        }
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers. Default true.</summary>
    public static bool QueriesHitTriggers
    {
        get => queriesHitTriggers;
        set
        {
            queriesHitTriggers = value;
            EnsureSystem();
        }
    }

    private static bool queriesHitTriggers = true;

    /// <summary>Makes colliders on layers a and b pass through each other (or collide again with ignore false).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31)
        {
            Diagnostics.Log.Error($"Physics.IgnoreLayerCollision: layers {layerA} and {layerB} must be 0..31; ignored.");
            return;
        }
        LayerMatrix.SetIgnore(layerA, layerB, ignore);
        EnsureSystem();
    }

    /// <summary>Settings live until the loop resets; registering the system makes sure the reset reaches them.</summary>
    private static void EnsureSystem() => _ = PhysicsSystem.Instance;

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => LayerMatrix.IsIgnored(layerA, layerB);

    internal static void ResetSettings()
    {
        gravity = DefaultGravity;
        queriesHitTriggers = true;
        LayerMatrix.Clear();
    }

    private static bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    private static PhysicsWorld? PrepareQuery()
    {
        var system = PhysicsSystem.Instance;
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
        var world = PrepareQuery()!;
        if (!world.RayCast(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var h))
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
        var world = PrepareQuery()!;
        world.RayCastAll(origin, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), HitBuffer);
        foreach (var h in HitBuffer) results.Add(ToHit(h));
        HitBuffer.Clear();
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
        var world = PrepareQuery()!;
        if (!world.SphereCast(origin, radius, direction, maxDistance, layerMask, HitTriggers(queryTriggerInteraction), null, out var h))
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
        var world = PrepareQuery()!;
        world.OverlapSphere(center, radius, layerMask, HitTriggers(queryTriggerInteraction), InfoBuffer);
        return CopyColliders(results);
    }

    /// <summary>Colliders touching an oriented box given by its half extents, into <paramref name="results"/>.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, List<Collider> results,
        int layerMask = Layers.Everything, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        results.Clear();
        if (!PhysicsChecks.Finite(center, "Physics.OverlapBox center", null) || !PhysicsChecks.Finite(halfExtents, "Physics.OverlapBox size", null)
            || !PhysicsChecks.Finite(orientation, "Physics.OverlapBox orientation", null))
            return 0;
        var world = PrepareQuery()!;
        world.OverlapBox(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation), layerMask,
            HitTriggers(queryTriggerInteraction), InfoBuffer);
        return CopyColliders(results);
    }

    private static int CopyColliders(List<Collider> results)
    {
        foreach (var info in InfoBuffer)
            if (info.Owner is Collider c) results.Add(c);
        InfoBuffer.Clear();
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
