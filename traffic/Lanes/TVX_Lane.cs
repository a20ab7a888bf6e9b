using Drift.Engine;

namespace Drift.Traffic;

/// <summary>
/// A lane traffic drives along: an object whose descendants carry its <see cref="TVX_Waypoint"/>s in driving order.
/// </summary>
public sealed class TVX_Lane : Component
{
    /// <summary>The lane's active waypoints in hierarchy order, rebuilt by <see cref="UpdateLane"/>.</summary>
    public TVX_Waypoint[] waypoints = [];
    /// <summary>The lane object's position among its siblings.</summary>
    public int laneIndex;
    /// <summary>Vehicles of kind Light may use the lane; default true.</summary>
    public bool supportedLight = true;
    /// <summary>Kind Medium; default true.</summary>
    public bool supportedMedium = true;
    /// <summary>Kind Heavy; default true.</summary>
    public bool supportedHeavy = true;
    /// <summary>Kind Sedan; default true.</summary>
    public bool supportedSedan = true;
    /// <summary>Kind Taxi; default true.</summary>
    public bool supportedTaxi = true;
    /// <summary>Kind Bus; default true.</summary>
    public bool supportedBus = true;
    /// <summary>Kind Exotic; default true.</summary>
    public bool supportedExotic = true;
    /// <summary>Kind Van; default true.</summary>
    public bool supportedVan = true;
    /// <summary>Kind Police; default true.</summary>
    public bool supportedPolice = true;
    /// <summary>Authoring display: the inner waypoints are drawn without gizmos; default false.</summary>
    public bool hideMiddleWaypointsGizmos;

    private readonly List<TVX_Waypoint> scratch = [];

    /// <summary>Whether vehicles of <paramref name="kind"/> may use this lane; false for an unknown kind.</summary>
    public bool Supports(TVX_VehicleTypes.VehicleType kind) => kind switch
    {
        TVX_VehicleTypes.VehicleType.Light => supportedLight,
        TVX_VehicleTypes.VehicleType.Medium => supportedMedium,
        TVX_VehicleTypes.VehicleType.Heavy => supportedHeavy,
        TVX_VehicleTypes.VehicleType.Sedan => supportedSedan,
        TVX_VehicleTypes.VehicleType.Taxi => supportedTaxi,
        TVX_VehicleTypes.VehicleType.Bus => supportedBus,
        TVX_VehicleTypes.VehicleType.Exotic => supportedExotic,
        TVX_VehicleTypes.VehicleType.Van => supportedVan,
        TVX_VehicleTypes.VehicleType.Police => supportedPolice,
        _ => false,
    };

    /// <summary>
    /// Refreshes the lane: standard names, the waypoint list from the hierarchy, orientation in driving direction,
    /// first and last flags and every waypoint's derived values. Orientation reads the first flag from before this
    /// refresh, so a newly built lane is refreshed twice to settle.
    /// </summary>
    public void UpdateLane()
    {
        laneIndex = Transform.GetSiblingIndex();
        GameObject.Name = "Lane_" + laneIndex;

        GameObject.GetComponentsInChildren(scratch);
        waypoints = scratch.ToArray();
        scratch.Clear();

        int n = waypoints.Length;
        for (int i = 0; i < n; i++)
        {
            var waypoint = waypoints[i];
            var t = waypoint.Transform;
            waypoint.waypointPosition = t.Position;

            if (TVX_Waypoint.IsPresent(waypoint.nextWaypoint) && waypoint.firstWaypoint)
                waypoint.FaceTowards(waypoint.nextWaypoint!.Transform.Position);
            if (TVX_Waypoint.IsPresent(waypoint.previousWaypoint))
                waypoint.FaceAwayFrom(waypoint.previousWaypoint!.Transform.Position);

            waypoint.index = t.GetSiblingIndex();
            if (waypoint.index == 0)
            {
                waypoint.firstWaypoint = true;
                waypoint.lastWaypoint = false;
            }
            if (n >= 2 && waypoint.index != 0)
            {
                waypoint.firstWaypoint = false;
                waypoint.lastWaypoint = waypoint.index == n - 1;
            }

            waypoint.ignoreGizmos = hideMiddleWaypointsGizmos && i != 0 && i != n - 1;
            waypoint.GameObject.Name = "Waypoint" + i;
            waypoint.UpdateWaypoint();
        }
    }
}
