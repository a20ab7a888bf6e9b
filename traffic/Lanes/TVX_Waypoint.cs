using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Traffic;

/// <summary>One point of a lane: its links along the lane, an optional branch to another lane and derived values.</summary>
public sealed class TVX_Waypoint : Component
{
    /// <summary>World position in metres, refreshed by the lane.</summary>
    public Vector3 waypointPosition;
    /// <summary>The lane found on this object or its parents.</summary>
    public TVX_Lane? connectedLane;
    /// <summary>Next waypoint in driving direction.</summary>
    public TVX_Waypoint? nextWaypoint;
    /// <summary>Previous waypoint.</summary>
    public TVX_Waypoint? previousWaypoint;
    /// <summary>Optional branch to a waypoint of another lane.</summary>
    public TVX_Waypoint? interConnectionWaypoint;
    /// <summary>The object's position among its siblings.</summary>
    public int index;
    /// <summary>First waypoint of its lane.</summary>
    public bool firstWaypoint;
    /// <summary>Last waypoint of its lane.</summary>
    public bool lastWaypoint;
    /// <summary>Reach radius in metres; default 1.5.</summary>
    public float radius = 1.5f;
    /// <summary>Speed wanted at this waypoint in km/h; default 80.</summary>
    public float targetSpeed = 80f;
    /// <summary>Waiting time at this waypoint in seconds; default 0.</summary>
    public float wait;
    /// <summary>Derived: speed wanted towards the next waypoint in km/h; default 50.</summary>
    public float desiredSpeedForNextWaypoint = 50f;
    /// <summary>Derived: speed wanted towards the interconnection in km/h; default 50.</summary>
    public float desiredSpeedForInterConnectionWaypoint = 50f;
    /// <summary>Derived: distance to the next waypoint in metres.</summary>
    public float distanceToNextWaypoint;
    /// <summary>Derived: distance to the interconnection in metres.</summary>
    public float distanceToInterConnectionWaypoint;
    /// <summary>Derived: unsigned angle between forward and the next waypoint, in degrees.</summary>
    public float angleToNextWaypoint;
    /// <summary>Derived: unsigned angle between forward and the interconnection, in degrees.</summary>
    public float angleToInterConnectionWaypoint;
    /// <summary>Authoring display: drawn without gizmos.</summary>
    public bool ignoreGizmos;

    internal static bool IsPresent(TVX_Waypoint? waypoint) => waypoint is not null && waypoint.IsAlive;

    /// <summary>Refreshes the derived distances, angles and desired speeds.</summary>
    public void UpdateWaypoint()
    {
        connectedLane = GetComponentInParent<TVX_Lane>(includeInactive: true);
        Vector3 position = Transform.Position;
        Vector3 forward = Transform.Forward;

        distanceToNextWaypoint = IsPresent(nextWaypoint) ? Vector3.Distance(position, nextWaypoint!.Transform.Position) : 0f;
        distanceToInterConnectionWaypoint = IsPresent(interConnectionWaypoint)
            ? Vector3.Distance(position, interConnectionWaypoint!.Transform.Position) : 0f;

        angleToNextWaypoint = IsPresent(nextWaypoint) ? UnsignedAngle(forward, nextWaypoint!.Transform.Position - position) : 0f;
        angleToInterConnectionWaypoint = IsPresent(interConnectionWaypoint)
            ? UnsignedAngle(forward, interConnectionWaypoint!.Transform.Position - position) : 0f;

        desiredSpeedForNextWaypoint = DesiredSpeed(targetSpeed, angleToNextWaypoint);
        desiredSpeedForInterConnectionWaypoint = DesiredSpeed(targetSpeed, angleToInterConnectionWaypoint);
    }

    /// <summary>Call after changing this waypoint's values by hand: refreshes its lane.</summary>
    public void OnValuesChanged()
    {
        if (connectedLane is not null && connectedLane.IsAlive) connectedLane.UpdateLane();
    }

    /// <summary>The speed wanted for a turn of <paramref name="angleDegrees"/>: full when straight, none when reversing.</summary>
    public static float DesiredSpeed(float targetSpeed, float angleDegrees) =>
        targetSpeed * (1f - Math.Clamp(angleDegrees / 180f, 0f, 1f));

    /// <summary>Unsigned angle in degrees; 0 when either vector is (nearly) zero.</summary>
    public static float UnsignedAngle(Vector3 a, Vector3 b)
    {
        float lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(a, b) / lengths, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Turns to look at <paramref name="target"/>; a target on top of the waypoint keeps the last rotation.</summary>
    internal void FaceTowards(Vector3 target)
    {
        Vector3 direction = target - Transform.Position;
        if (!IsUsableDirection(direction)) return;
        Transform.Rotation = VectorMath.LookRotation(direction, Vector3.UnitY);
    }

    /// <summary>Faces away from <paramref name="origin"/> (in driving direction); an origin on top keeps the rotation.</summary>
    internal void FaceAwayFrom(Vector3 origin)
    {
        Vector3 direction = origin - Transform.Position;
        if (!IsUsableDirection(direction)) return;
        Transform.Rotation = VectorMath.LookRotation(direction, Vector3.UnitY);
        Transform.Rotate(Vector3.UnitY, 180f, Space.Self);
    }

    private static bool IsUsableDirection(Vector3 direction) =>
        float.IsFinite(direction.X) && float.IsFinite(direction.Y) && float.IsFinite(direction.Z) && direction.LengthSquared() >= 1e-12f;
}
