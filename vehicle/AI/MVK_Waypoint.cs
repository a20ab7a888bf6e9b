using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>One point of an AI path at its object's position, with the speed to pass it at.</summary>
public class MVK_Waypoint : MVK_GenericComponent
{
    /// <summary>km/h, default 100.</summary>
    public float targetSpeed = 100f;
}

/// <summary>The ordered path of waypoints an AI car drives around.</summary>
public class MVK_AIWaypointsContainer : MVK_GenericComponent
{
    /// <summary>The path in order.</summary>
    public List<MVK_Waypoint> waypoints = new();

    protected override void Awake() => GetAllWaypoints();

    /// <summary>Every waypoint on this object and below it, inactive ones included, depth first.</summary>
    public void GetAllWaypoints()
    {
        waypoints.Clear();
        GameObject.GetComponentsInChildren(waypoints, true);
    }
}
