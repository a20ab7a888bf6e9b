/*
 * Turns a lane set, loaded by content name or passed in directly, into live lanes. BuildLanes
 * works in two passes: it first creates each valid lane with its vehicle types and optional closed
 * circuit, then links waypoints across lanes. Bad records are logged and skipped, so one faulty
 * entry does not stop the rest.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Content;
using Drift.Engine.Diagnostics;

namespace Drift.Traffic;

public static partial class TVX
{
    /// <summary>
    /// Loads the lane set <paramref name="contentName"/> (a JSON content file) and builds its lanes; an empty array,
    /// with an error line, when the file is missing or unreadable.
    /// </summary>
    public static TVX_Lane[] LoadLanes(string contentName)
    {
        var set = ContentAssets.Load<TVX_LaneSet>(contentName);
        return set is null ? [] : BuildLanes(set, contentName);
    }

    /// <summary>
    /// Builds every lane of <paramref name="set"/> and its interconnections. A lane with a point that is not a finite
    /// number, or an interconnection that names a lane or waypoint the set does not have, is left out with an error
    /// line; the rest is built.
    /// </summary>
    public static TVX_Lane[] BuildLanes(TVX_LaneSet set, string source = "lane set")
    {
        var records = set.lanes ?? [];
        // Keeps the record numbering, with null for a lane left out, because links refer to lanes
        // by record index. If lane 1 of three is rejected, a link to lane 2 still finds built[2],
        // although that lane is result[1].
        var built = new TVX_Lane?[records.Length];
        var result = new List<TVX_Lane>(records.Length);
        for (int i = 0; i < records.Length; i++)
        {
            var record = records[i];
            // An empty point array passes this test; only a null one or a non-finite coordinate is
            // rejected.
            if (record is null || !AllFinite(record.points))
            {
                Log.Error($"TVX: {source}: lane {i} left out: its points are missing or not finite numbers.");
                continue;
            }
            // Writing the test as !(radius > 0) also rejects NaN, which would slip through radius
            // <= 0. A speed of 0 is accepted.
            if (!(record.radius > 0f) || !float.IsFinite(record.radius) || !float.IsFinite(record.speed) || record.speed < 0f)
            {
                Log.Error($"TVX: {source}: lane {i} left out: radius must be positive and speed not negative (radius {record.radius}, speed {record.speed}).");
                continue;
            }
            var lane = CreateNewLaneWithWaypoints(record.points, record.radius, record.speed);
            ApplyVehicleTypes(lane, record.vehicleTypes);
            if (record.closed) CloseCircuit(lane);
            built[i] = lane;
            result.Add(lane);
        }

        // Links wait until all lanes exist, since one may point to a lane later in the set.
        foreach (var link in set.interConnections ?? [])
        {
            if (link is null) continue;
            var from = WaypointAt(built, link.fromLane, link.fromWaypoint);
            var to = WaypointAt(built, link.toLane, link.toWaypoint);
            if (from is null || to is null)
            {
                Log.Error($"TVX: {source}: interconnection from lane {link.fromLane} waypoint {link.fromWaypoint} to lane {link.toLane} waypoint {link.toWaypoint} left out: no such waypoint.");
                continue;
            }
            // A waypoint holds a single interconnection, so when two links share a start, the
            // later one wins. It is assigned before UpdateWaypoint runs.
            from.interConnectionWaypoint = to;
            from.UpdateWaypoint();
        }
        return result.ToArray();
    }

    private static bool AllFinite(Vector3[]? points)
    {
        if (points is null) return false;
        foreach (var p in points)
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        return true;
    }

    private static TVX_Waypoint? WaypointAt(TVX_Lane?[] lanes, int laneIndex, int waypointIndex)
    {
        // The unsigned cast covers both ends of the range in one comparison: -1 becomes 4294967295
        // and fails like any index past the end.
        if ((uint)laneIndex >= (uint)lanes.Length || lanes[laneIndex] is not { } lane) return null;
        return (uint)waypointIndex < (uint)lane.waypoints.Length ? lane.waypoints[waypointIndex] : null;
    }

    private static void ApplyVehicleTypes(TVX_Lane lane, TVX_VehicleTypes.VehicleType[]? kinds)
    {
        // With no kinds listed, the lane keeps the flags it was created with. Otherwise each flag
        // below is overwritten, so a list of just Taxi leaves supportedTaxi true and the other
        // eight false.
        if (kinds is null || kinds.Length == 0) return;
        lane.supportedLight = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Light) >= 0;
        lane.supportedMedium = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Medium) >= 0;
        lane.supportedHeavy = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Heavy) >= 0;
        lane.supportedSedan = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Sedan) >= 0;
        lane.supportedTaxi = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Taxi) >= 0;
        lane.supportedBus = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Bus) >= 0;
        lane.supportedExotic = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Exotic) >= 0;
        lane.supportedVan = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Van) >= 0;
        lane.supportedPolice = Array.IndexOf(kinds, TVX_VehicleTypes.VehicleType.Police) >= 0;
    }
}
