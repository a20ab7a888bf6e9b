using System.Numerics;

namespace Drift.Traffic;

/// <summary>A set of lanes as stored in a content file; <see cref="TVX.LoadLanes(string)"/> builds them into the scene.</summary>
public sealed class TVX_LaneSet
{
    /// <summary>The lanes, built in this order (so lane i becomes "Lane_" + i of an empty container).</summary>
    public TVX_LaneRecord[] lanes = [];
    /// <summary>Branches from a waypoint of one lane to a waypoint of another.</summary>
    public TVX_InterConnectionRecord[] interConnections = [];
}

/// <summary>One lane of a <see cref="TVX_LaneSet"/>.</summary>
public sealed class TVX_LaneRecord
{
    /// <summary>Road-surface points in driving order, world metres; each waypoint sits 0.75 m above its point.</summary>
    public Vector3[] points = [];
    /// <summary>Reach radius of every waypoint in metres; default 1.5.</summary>
    public float radius = 1.5f;
    /// <summary>Target speed of every waypoint in km/h; default 80.</summary>
    public float speed = 80f;
    /// <summary>The last waypoint links back to the first; default false.</summary>
    public bool closed;
    /// <summary>Vehicle kinds allowed on the lane; empty (the default) allows every kind.</summary>
    public TVX_VehicleTypes.VehicleType[] vehicleTypes = [];
}

/// <summary>A branch from waypoint <see cref="fromWaypoint"/> of lane <see cref="fromLane"/> to a waypoint of another lane.</summary>
public sealed class TVX_InterConnectionRecord
{
    /// <summary>Index of the lane in the set.</summary>
    public int fromLane;
    /// <summary>Index of the waypoint in that lane.</summary>
    public int fromWaypoint;
    /// <summary>Index of the target lane in the set.</summary>
    public int toLane;
    /// <summary>Index of the target waypoint in that lane.</summary>
    public int toWaypoint;
}
