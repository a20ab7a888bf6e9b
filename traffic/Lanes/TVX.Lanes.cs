using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Traffic;

/// <summary>
/// Authoring operations for lanes and waypoints, used by scene builders; each leaves the lane refreshed and logs
/// what it did.
/// </summary>
public static partial class TVX
{
    /// <summary>Name of the scene object that holds every lane.</summary>
    public const string LaneContainerName = "TVX_Lanes";

    /// <summary>Default waypoint reach radius in metres; new waypoints sit half of it above the given point.</summary>
    public const float DefaultWaypointRadius = 1.5f;

    /// <summary>Whether <paramref name="lane"/> accepts vehicles of <paramref name="kind"/>; false for an unknown kind.</summary>
    public static bool EqualVehicleType(TVX_VehicleTypes.VehicleType kind, TVX_Lane lane) => lane.Supports(kind);

    /// <summary>The lane container, reset to the identity pose when it already exists, made when it does not.</summary>
    public static Transform LaneContainer()
    {
        var existing = GameObject.Find(LaneContainerName);
        if (existing is null) return new GameObject(LaneContainerName).Transform;
        var t = existing.Transform;
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
        return t;
    }

    /// <summary>A new empty lane, the last child of the container, at the origin.</summary>
    public static TVX_Lane CreateNewLane()
    {
        var container = LaneContainer();
        var laneObject = new GameObject("Lane_" + container.ChildCount);
        laneObject.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        laneObject.Transform.SetParent(container, worldPositionStays: true);
        laneObject.Transform.SetAsLastSibling();
        return laneObject.AddComponent<TVX_Lane>();
    }

    /// <summary>A new lane with one waypoint per position, in order, linked and settled.</summary>
    /// <param name="positions">World positions in metres (each waypoint sits 0.75 m above its position).</param>
    /// <param name="radius">Reach radius of every waypoint in metres.</param>
    /// <param name="speed">Target speed of every waypoint in km/h.</param>
    public static TVX_Lane CreateNewLaneWithWaypoints(Vector3[] positions, float radius, float speed)
    {
        var lane = CreateNewLane();
        foreach (var position in positions) MakeWaypoint(lane, position, radius, speed);
        lane.UpdateLane();
        ReOrderWaypoints(lane);
        lane.UpdateLane();
        return lane;
    }

    /// <summary>A new unlinked waypoint as the lane's last child, 0.75 m above <paramref name="position"/>.</summary>
    public static void CreateNewWaypoint(TVX_Lane lane, Vector3 position, float createWithRadius, float createWithSpeed)
    {
        MakeWaypoint(lane, position, createWithRadius, createWithSpeed);
        lane.UpdateLane();
    }

    /// <summary>A new waypoint linked after the lane's last one (the only one on an empty lane).</summary>
    public static void CreateNextWaypoint(TVX_Lane lane, Vector3 position, float createWithRadius, float createWithSpeed)
    {
        var last = LastEntry(lane);
        var created = MakeWaypoint(lane, position, createWithRadius, createWithSpeed);
        if (last is not null)
        {
            created.previousWaypoint = last;
            if (TVX_Waypoint.IsPresent(last.nextWaypoint))
            {
                last.nextWaypoint!.previousWaypoint = created;
                created.nextWaypoint = last.nextWaypoint;
            }
            last.nextWaypoint = created;
        }
        created.Transform.SetAsLastSibling();
        lane.UpdateLane();
    }

    /// <summary>A new waypoint linked before the lane's first one (the only one on an empty lane).</summary>
    public static void CreatePreviousWaypoint(TVX_Lane lane, Vector3 position, float createWithRadius, float createWithSpeed)
    {
        var first = FindFirstWaypointOfLane(lane);
        var created = MakeWaypoint(lane, position, createWithRadius, createWithSpeed);
        if (first is not null)
        {
            if (TVX_Waypoint.IsPresent(first.previousWaypoint))
            {
                created.previousWaypoint = first.previousWaypoint;
                first.previousWaypoint!.nextWaypoint = created;
            }
            created.nextWaypoint = first;
            first.previousWaypoint = created;
            created.Transform.SetSiblingIndex(first.Transform.GetSiblingIndex());
        }
        lane.UpdateLane();
    }

    /// <summary>Links every waypoint to its neighbours in the lane's list; links past the ends are left as they are.</summary>
    public static void ReOrderWaypoints(TVX_Lane lane)
    {
        var list = lane.waypoints;
        for (int i = 0; i < list.Length; i++)
        {
            if (!TVX_Waypoint.IsPresent(list[i])) continue;
            if (i < list.Length - 1) list[i].nextWaypoint = list[i + 1];
            if (i > 0) list[i].previousWaypoint = list[i - 1];
        }
        lane.UpdateLane();
    }

    /// <summary>
    /// Subdivides the stretch from <paramref name="wp1"/> to <paramref name="wp2"/> by midpoints until no horizontal
    /// gap exceeds twice <paramref name="minimumDistance"/> (metres, must be positive).
    /// </summary>
    public static void AddWaypointsBetween(TVX_Waypoint wp1, TVX_Waypoint wp2, float minimumDistance)
    {
        if (!(minimumDistance > 0f) || float.IsInfinity(minimumDistance))
        {
            Log.Error($"TVX: refused to add waypoints between {wp1.GameObject.Name} and {wp2.GameObject.Name}: the minimum distance must be a positive number of metres, not {minimumDistance}.");
            return;
        }
        if (!Subdivide(wp1, wp2, minimumDistance)) return;
        var lane = wp1.GetComponentInParent<TVX_Lane>(includeInactive: true);
        if (lane is null) return;
        lane.UpdateLane();
        ReOrderWaypoints(lane);
        lane.UpdateLane();
    }

    private static bool Subdivide(TVX_Waypoint wp1, TVX_Waypoint wp2, float minimumDistance)
    {
        Vector3 a = wp1.Transform.Position, b = wp2.Transform.Position;
        float horizontal = new Vector2(a.X - b.X, a.Z - b.Z).Length();
        if (!(horizontal > 2f * minimumDistance)) return false;

        var created = new GameObject("Waypoint").AddComponent<TVX_Waypoint>();
        created.Transform.Position = (a + b) * 0.5f;
        created.Transform.SetParent(wp1.Transform.Parent, worldPositionStays: true);
        // Right after wp1, so rebuilding the lane's list from its children keeps the driving order.
        if (wp1.Transform.Parent is not null) created.Transform.SetSiblingIndex(wp1.Transform.GetSiblingIndex() + 1);

        wp1.nextWaypoint = created;
        created.previousWaypoint = wp1;
        created.nextWaypoint = wp2;
        wp2.previousWaypoint = created;

        Subdivide(wp1, created, minimumDistance);
        Subdivide(created, wp2, minimumDistance);
        return true;
    }

    /// <summary>The first present entry of the lane's list, or null.</summary>
    public static TVX_Waypoint? FindFirstWaypointOfLane(TVX_Lane lane)
    {
        foreach (var waypoint in lane.waypoints)
            if (TVX_Waypoint.IsPresent(waypoint)) return waypoint;
        return null;
    }

    /// <summary>The last present entry of the lane's list, searched down to the second; null below two entries.</summary>
    public static TVX_Waypoint? FindLastWaypointOfLane(TVX_Lane lane)
    {
        var list = lane.waypoints;
        for (int i = list.Length - 1; i >= 1; i--)
            if (TVX_Waypoint.IsPresent(list[i])) return list[i];
        return null;
    }

    /// <summary>Links the lane's last waypoint back to its first.</summary>
    public static void CloseCircuit(TVX_Lane lane)
    {
        var first = FindFirstWaypointOfLane(lane);
        var last = FindLastWaypointOfLane(lane);
        if (first is null || last is null) return;
        first.previousWaypoint = last;
        last.nextWaypoint = first;
        lane.UpdateLane();
        Log.Info("Closed circuit of lane  " + lane.GameObject.Name + ".");
    }

    /// <summary>Unlinks the lane's last waypoint from its first.</summary>
    public static void BreakCircuit(TVX_Lane lane)
    {
        var first = FindFirstWaypointOfLane(lane);
        var last = FindLastWaypointOfLane(lane);
        if (first is not null && last is not null)
        {
            first.previousWaypoint = null;
            last.nextWaypoint = null;
            lane.UpdateLane();
        }
        Log.Info("Breaked circuit of lane  " + lane.GameObject.Name + ".");
    }

    /// <summary>Reverses the lane's driving direction; a closed circuit becomes an open lane.</summary>
    public static void ReverseCircuit(TVX_Lane lane)
    {
        foreach (var waypoint in lane.waypoints)
        {
            if (!TVX_Waypoint.IsPresent(waypoint)) continue;
            waypoint.Transform.SetAsFirstSibling();
            waypoint.previousWaypoint = null;
            waypoint.nextWaypoint = null;
        }

        // Children without a waypoint are stepped over, so the waypoints either side still link to each other.
        TVX_Waypoint? previous = null;
        var laneTransform = lane.Transform;
        for (int i = 0; i < laneTransform.ChildCount; i++)
        {
            var current = laneTransform.GetChild(i).GameObject.GetComponent<TVX_Waypoint>();
            if (!TVX_Waypoint.IsPresent(current)) continue;
            if (previous is not null)
            {
                previous.nextWaypoint = current;
                current!.previousWaypoint = previous;
            }
            previous = current;
        }
        lane.UpdateLane();
        Log.Info("Reversed lane  " + lane.GameObject.Name + ".");
    }

    /// <summary>Gives every waypoint the lane's average local x.</summary>
    public static void AlignX(TVX_Lane lane) => Align(lane, 0, "X");
    /// <summary>Gives every waypoint the lane's average local y.</summary>
    public static void AlignY(TVX_Lane lane) => Align(lane, 1, "Y");
    /// <summary>Gives every waypoint the lane's average local z.</summary>
    public static void AlignZ(TVX_Lane lane) => Align(lane, 2, "Z");

    private static void Align(TVX_Lane lane, int axis, string axisName)
    {
        float sum = 0f;
        int count = 0;
        foreach (var waypoint in lane.waypoints)
        {
            if (!TVX_Waypoint.IsPresent(waypoint)) continue;
            sum += Component(waypoint.Transform.LocalPosition, axis);
            count++;
        }
        float average = sum / Math.Max(count, 1);
        foreach (var waypoint in lane.waypoints)
        {
            if (!TVX_Waypoint.IsPresent(waypoint)) continue;
            var p = waypoint.Transform.LocalPosition;
            waypoint.Transform.LocalPosition = axis switch
            {
                0 => p with { X = average },
                1 => p with { Y = average },
                _ => p with { Z = average },
            };
        }
        lane.UpdateLane();
        Log.Info($"Aligned all waypoints {axisName} positions of the lane {lane.GameObject.Name}.");
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    /// <summary>Moves the waypoint's object to sibling position <paramref name="index"/> + 1 and refreshes the lane; links stay.</summary>
    public static void InsertWaypoint(TVX_Lane lane, TVX_Waypoint waypoint, int index)
    {
        waypoint.Transform.SetSiblingIndex(index + 1);
        lane.UpdateLane();
        Log.Info("Inserted a new waypoint on lane " + lane.GameObject.Name + ".");
    }

    private static TVX_Waypoint? LastEntry(TVX_Lane lane)
    {
        var list = lane.waypoints;
        for (int i = list.Length - 1; i >= 0; i--)
            if (TVX_Waypoint.IsPresent(list[i])) return list[i];
        return null;
    }

    private static TVX_Waypoint MakeWaypoint(TVX_Lane lane, Vector3 position, float radius, float speed)
    {
        var waypointObject = new GameObject("Waypoint" + lane.Transform.ChildCount);
        waypointObject.Transform.Position = position + Vector3.UnitY * (0.5f * DefaultWaypointRadius);
        waypointObject.Transform.SetParent(lane.Transform, worldPositionStays: true);
        var waypoint = waypointObject.AddComponent<TVX_Waypoint>();
        waypoint.connectedLane = lane;
        waypoint.radius = radius;
        waypoint.targetSpeed = speed;
        return waypoint;
    }
}
