/*
 * Covers the path from a JSON file to built lanes. Each test writes its file to a private folder
 * registered as a content search path, loads it through TVX.LoadLanes, and checks the waypoints,
 * links and logged errors.
 */
using System.Numerics;
using Drift.Engine.Content;

namespace Drift.Traffic.Tests;

public class LaneLoadingTests : TrafficTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the random part of the name keeps tests from
    /// reading each other's TestLanes.json.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-traffic-tests-" + Guid.NewGuid().ToString("N"));

    public LaneLoadingTests()
    {
        Directory.CreateDirectory(folder);
        ContentAssets.AddSearchPath(folder);
    }

    private TVX_Lane[] Load(string json)
    {
        File.WriteAllText(Path.Combine(folder, "TestLanes.json"), json);
        // The folder is removed even when loading throws. A test can therefore call Load only
        // once, as a second write would find no folder.
        try { return TVX.LoadLanes("TestLanes"); }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void LanesLoadFromAContentFile()
    {
        var lanes = Load("""
        {
          "lanes": [
            { "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":10}, {"x":10,"y":0,"z":10} ], "speed": 50, "closed": true },
            { "points": [ {"x":20,"y":0,"z":0}, {"x":20,"y":0,"z":10} ], "radius": 3, "vehicleTypes": ["Bus", "Van"] }
          ],
          "interConnections": [ { "fromLane": 0, "fromWaypoint": 1, "toLane": 1, "toWaypoint": 0 } ]
        }
        """);

        Assert.Equal(2, lanes.Length);
        var loop = lanes[0];
        Assert.Equal("Lane_0", loop.GameObject.Name);
        // The waypoint is lifted by 0.75, as in lanes made by code. Lane 0 is closed, so its last
        // waypoint leads back to the first.
        Assert.Equal(new Vector3(0f, 0.75f, 10f), loop.waypoints[1].Transform.Position);
        Assert.Same(loop.waypoints[0], loop.waypoints[2].nextWaypoint);
        Assert.All(loop.waypoints, w => Assert.Equal(50f, w.targetSpeed));

        var branch = lanes[1];
        Assert.Equal(3f, branch.waypoints[0].radius);
        Assert.True(branch.supportedBus && branch.supportedVan);
        Assert.False(branch.supportedSedan);
        Assert.Same(branch.waypoints[0], loop.waypoints[1].interConnectionWaypoint);
        // The link is measured between waypoints raised alike, so the lift cancels out: sqrt(20² +
        // 10²) = 22.36.
        Assert.Equal(Vector3.Distance(new Vector3(0f, 0f, 10f), new Vector3(20f, 0f, 0f)),
            loop.waypoints[1].distanceToInterConnectionWaypoint, 1e-3f);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void BadEntriesAreLeftOutWithAnErrorAndTheRestIsBuilt()
    {
        var lanes = Load("""
        {
          "lanes": [
            { "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":10} ], "radius": 0 },
            { "points": [ {"x":0,"y":0,"z":0}, {"x":0,"y":0,"z":10} ] }
          ],
          "interConnections": [ { "fromLane": 1, "fromWaypoint": 0, "toLane": 0, "toWaypoint": 5 } ]
        }
        """);

        var lane = Assert.Single(lanes);
        Assert.Null(lane.waypoints[0].interConnectionWaypoint);
        // One error for the refused lane and one for the connection.
        Assert.Equal(2, Logs.Errors.Count());
    }

    [Fact]
    public void MissingFileGivesNoLanesAndAnError()
    {
        // Load is not used here, so the test clears its own folder.
        Directory.Delete(folder, recursive: true);

        Assert.Empty(TVX.LoadLanes("NoSuchLanes"));
        Assert.NotEmpty(Logs.Errors);
    }
}
