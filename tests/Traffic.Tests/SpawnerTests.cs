/*
 * Checks how a traffic spawner fills its pool, picks waypoints, brings vehicles in and takes them
 * out, and also covers the light cycle and the settings fallback. Spawner builds the component
 * under an inactive object and leaves it at the origin, so positions in these tests read as
 * distances from it. Frames of 0.02 s then drive it, and one must pass before the pool is read.
 * Timing is tested by letting frames run, single decisions by calling GetClosestWaypoints,
 * CheckTraffic or Check directly. The base class resets the engine around a test and captures the
 * error lines that the settings test reads.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Content;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public sealed class SpawnerTests : TrafficTestBase
{
    /// <summary>
    /// Fields are assigned while the object is inactive, so waking and enabling see the finished
    /// configuration instead of the defaults. setUp runs last and can override the other arguments.
    /// With pooled at 0 the vehicle list is left as the component made it.
    /// </summary>
    private static TVX_TrafficSpawner Spawner(int pooled = 0, int maximum = 6, bool ignoreCloseOnEnable = false, Action<TVX_TrafficSpawner>? setUp = null)
    {
        var go = new GameObject("Spawner");
        go.SetActive(false);
        var spawner = go.AddComponent<TVX_TrafficSpawner>();
        spawner.followType = TVX_TrafficSpawner.FollowType.Off;
        spawner.ignoreCloseRadiusOnEnable = ignoreCloseOnEnable;
        spawner.maximumActiveVehicles = maximum;
        if (pooled > 0)
            spawner.trafficVehicles = [new TVX_TrafficSpawner.TrafficVehicle { trafficVehicle = TVX_VehicleTemplates.Template(TVX_VehicleTemplates.Hatchback), amount = pooled }];
        setUp?.Invoke(spawner);
        go.SetActive(true);
        return spawner;
    }

    private static TVX_Lane LaneAt(params float[] xs)
    {
        var points = new Vector3[xs.Length];
        for (int i = 0; i < xs.Length; i++) points[i] = new Vector3(xs[i], 0f, 0f);
        var lane = TVX.CreateNewLaneWithWaypoints(points, 2f, 50f);
        TVX.UpdateEverything();
        return lane;
    }

    /// <summary>
    /// In automatic mode the authored 10 is overwritten by 300 / 2 = 150. Otherwise the value is
    /// clamped to 0..radius: 400 becomes 300 and -5 becomes 0. The correction is written back to
    /// the field during the one frame that runs.
    /// </summary>
    [Theory]
    [InlineData(300f, true, 10f, 150f)]
    [InlineData(300f, false, 400f, 300f)]
    [InlineData(300f, false, -5f, 0f)]
    public void TheCloseRadiusIsHalfTheRadiusOrClampedToIt(float radius, bool auto, float close, float expected)
    {
        var spawner = Spawner();
        spawner.radius = radius;
        spawner.autoCalculateCloseRadius = auto;
        spawner.closeRadius = close;
        TrafficWorld.Run(0.02f);
        Assert.Equal(expected, spawner.closeRadius);
    }

    /// <summary>
    /// Both edges of the ring are exclusive: between 150 and 300 the waypoints at 151 and 299
    /// qualify, while those exactly on 150 and 300 do not.
    /// </summary>
    [Fact]
    public void CandidatesLieInTheRingOutsideTheCloseRadius()
    {
        var lane = LaneAt(100f, 150f, 151f, 299f, 300f);
        var spawner = Spawner();
        // A height difference would lengthen a three-dimensional distance: 0.75 m over 150 m gives
        // about 150.002, enough to carry the waypoint at 150 across the exclusive edge.
        spawner.Transform.Position = new Vector3(0f, 0.75f, 0f); // level with the waypoints
        TrafficWorld.Run(0.02f);
        spawner.GetClosestWaypoints();
        Assert.Equal([lane.waypoints[2], lane.waypoints[3]], spawner.waypointsInRadius);
    }

    /// <summary>
    /// The minimum gap is inclusive, so 14 m is refused and 15 m accepted. The candidate b stays
    /// inactive and is judged at the position it has been moved to.
    /// </summary>
    [Theory]
    [InlineData(14f, false)]
    [InlineData(15f, true)]
    public void AVehicleIsNotBroughtInNextToAnActiveOne(float gap, bool accepted)
    {
        var spawner = Spawner(pooled: 2);
        TrafficWorld.Run(0.02f);
        var (a, b) = (spawner.spawnedTrafficVehicles[0], spawner.spawnedTrafficVehicles[1]);
        a.Transform.Position = new Vector3(200f, 0f, 0f);
        a.GameObject.SetActive(true);
        b.Transform.Position = new Vector3(200f, 0f, gap);
        Assert.Equal(accepted, spawner.CheckTraffic(b));
    }

    /// <summary>
    /// A candidate exactly on the zone's edge counts as outside: 24.9 m is refused, 25 m accepted.
    /// </summary>
    [Theory]
    [InlineData(24.9f, false)]
    [InlineData(25f, true)]
    public void ANoSpawnZoneRefusesCandidatesInsideItsRadius(float distance, bool accepted)
    {
        // The zone registers before anything made the registry: its registration must not be lost.
        var zone = new GameObject("Zone").AddComponent<TVX_DontSpawnAround>();
        zone.Transform.Position = new Vector3(200f, 0f, 0f);
        var spawner = Spawner(pooled: 1);
        TrafficWorld.Run(0.02f);
        Assert.Contains(zone, TVX_SceneManager.Instance.dontSpawnArounds);
        var v = spawner.spawnedTrafficVehicles[0];
        v.Transform.Position = new Vector3(200f + distance, 0f, 0f);
        Assert.Equal(accepted, spawner.CheckTraffic(v));
        // No frame runs before the registry is read again, so deregistration has to happen within
        // this call.
        zone.GameObject.SetActive(false);
        Assert.Empty(TVX_SceneManager.Instance.dontSpawnArounds);
    }

    [Fact]
    public void ALaneThatRefusesTheKindNeverReceivesIt()
    {
        // Both waypoints lie inside the spawn ring, so the lane's refusal of light vehicles is
        // what must keep the hatchbacks off.
        var lane = LaneAt(200f, 230f);
        lane.supportedLight = false;
        var spawner = Spawner(pooled: 3);
        TrafficWorld.Run(1.5f);
        // Guards against an empty pass: the vehicles would also be inactive if no check had run.
        Assert.True(spawner.ChecksRun >= 2);
        Assert.All(spawner.spawnedTrafficVehicles, v => Assert.False(v.GameObject.ActiveSelf));
    }

    [Fact]
    public void OneCheckFillsUpToTheCapFromAShuffledPool()
    {
        // The 40 waypoints span 160 to 277, all inside the ring, but only 3 m apart. As active
        // vehicles need 15 m between them, one check may place fewer than the cap of six, hence
        // the range of 1 to 6 below.
        var xs = new float[40];
        for (int i = 0; i < xs.Length; i++) xs[i] = 160f + i * 3f;
        LaneAt(xs);
        var spawner = Spawner(pooled: 10, maximum: 6);
        TrafficWorld.Run(0.06f);
        Assert.Equal(1, spawner.ChecksRun);
        Assert.Equal(10, spawner.spawnedTrafficVehicles.Count);
        // The pool must hold ten different vehicles, so shuffling may not duplicate or drop one.
        Assert.Equal(10, spawner.spawnedTrafficVehicles.Distinct().Count());
        Assert.All(spawner.spawnedTrafficVehicles, v => Assert.Same(spawner.container, v.Transform.Parent));
        int active = spawner.spawnedTrafficVehicles.Count(v => v.GameObject.ActiveSelf);
        Assert.InRange(active, 1, 6);
        TrafficWorld.Run(5f);
        Assert.InRange(spawner.spawnedTrafficVehicles.Count(v => v.GameObject.ActiveSelf), 1, 6);
    }

    /// <summary>
    /// Despite its name, checkTrafficPerSecond gives the seconds between checks: 2 yields an
    /// interval of 2 s, not 0.5 s. Zero and negative values fall back to the minimum interval.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    [InlineData(0, TVX_TrafficSpawner.MinimumCheckInterval)]
    [InlineData(-3, TVX_TrafficSpawner.MinimumCheckInterval)]
    public void ChecksRunAfterFortyMillisecondsThenEveryInterval(int perSecond, float interval)
    {
        LaneAt(200f);
        var spawner = Spawner(setUp: s => s.checkTrafficPerSecond = perSecond);
        Assert.Equal(interval, spawner.CheckInterval);
        GameLoop.Tick(0.02f);
        Assert.Equal(0, spawner.ChecksRun);
        GameLoop.Tick(0.02f);
        GameLoop.Tick(0.02f);
        Assert.Equal(1, spawner.ChecksRun);
        // One check has run by now, and three further intervals add three more, which makes 4.
        TrafficWorld.Run(interval * 3f);
        Assert.Equal(4, spawner.ChecksRun);
    }

    [Fact]
    public void VehiclesBehindTheCameraAreTakenOutBeyondTheDistance()
    {
        var spawner = Spawner(pooled: 2, setUp: s => s.disableVehiclesBehindCamera = true);
        TrafficWorld.Run(0.02f);
        var (behind, ahead) = (spawner.spawnedTrafficVehicles[0], spawner.spawnedTrafficVehicles[1]);
        // Both vehicles stand 60 m away and well within the radius, so only the side of the camera
        // they are on can tell them apart.
        behind.Transform.Position = new Vector3(0f, 0f, -60f);
        ahead.Transform.Position = new Vector3(0f, 0f, 60f);
        behind.GameObject.SetActive(true);
        ahead.GameObject.SetActive(true);
        LaneAt(200f);

        spawner.Check(); // no camera: nothing is taken out, nothing fails
        Assert.True(behind.GameObject.ActiveSelf);

        var cam = new GameObject("Camera").AddComponent<Camera>();
        spawner.mainCamera = cam;
        spawner.Check();
        Assert.False(behind.GameObject.ActiveSelf);
        Assert.True(ahead.GameObject.ActiveSelf);
    }

    [Fact]
    public void VehiclesBeyondTheRadiusAreTakenOutEveryFrame()
    {
        var spawner = Spawner(pooled: 1);
        TrafficWorld.Run(0.02f);
        var v = spawner.spawnedTrafficVehicles[0];
        // One metre past the 300 m radius; a single frame has to be enough to switch the vehicle
        // off.
        v.Transform.Position = new Vector3(301f, 0f, 0f);
        v.GameObject.SetActive(true);
        GameLoop.Tick(0.02f);
        Assert.False(v.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The opening grace works by setting closeRadius to 0 on enable, so the authored 120 must come
    /// back whichever way the grace ends: by disabling midway, or by running out within the 1.2 s
    /// after enabling again.
    /// </summary>
    [Fact]
    public void DisablingDuringTheOpeningGraceRestoresTheCloseRadius()
    {
        var spawner = Spawner(ignoreCloseOnEnable: true, setUp: s => { s.autoCalculateCloseRadius = false; s.closeRadius = 120f; });
        Assert.Equal(0f, spawner.closeRadius);
        spawner.Enabled = false;
        Assert.Equal(120f, spawner.closeRadius);
        Assert.False(spawner.autoCalculateCloseRadius);

        spawner.Enabled = true;
        TrafficWorld.Run(1.2f);
        Assert.Equal(120f, spawner.closeRadius);
    }

    [Fact]
    public void ANewerSpawnerReplacesTheOlderOneAndItsPool()
    {
        var first = Spawner(pooled: 2);
        TrafficWorld.Run(0.02f);
        // Copied into an array so that the references survive whatever happens to the first
        // spawner's own list when it is destroyed.
        var oldPool = first.spawnedTrafficVehicles.ToArray();
        var second = Spawner(pooled: 1);
        TrafficWorld.Run(0.04f);
        Assert.False(first.IsAlive());
        Assert.All(oldPool, v => Assert.False(v.IsAlive()));
        Assert.Same(second, TVX_SceneManager.Instance.spawner);
    }

    /// <summary>
    /// Samples lie 0.1 s either side of the changes at 30 s and 50 s, and just past 52 s, where
    /// yellow ends and the cycle returns to red.
    /// </summary>
    [Theory]
    [InlineData(0.1f, TVX_TrafficLight.LightState.Red)]
    [InlineData(29.9f, TVX_TrafficLight.LightState.Red)]
    [InlineData(30.1f, TVX_TrafficLight.LightState.Green)]
    [InlineData(49.9f, TVX_TrafficLight.LightState.Green)]
    [InlineData(50.1f, TVX_TrafficLight.LightState.Yellow)]
    [InlineData(52.1f, TVX_TrafficLight.LightState.Red)]
    public void ALightIsRedThirtyGreenTwentyYellowTwoSeconds(float seconds, TVX_TrafficLight.LightState expected)
    {
        var light = TrafficWorldLights.Light(Vector3.Zero);
        var linked = TrafficWorldLights.Light(new Vector3(10f, 0f, 0f));
        linked.waitForThisLight = light;
        TrafficWorld.Run(seconds);
        Assert.Equal(expected, light.lightState);
        // The stop volume is on for yellow as well as red; only green switches it off.
        Assert.Equal(expected != TVX_TrafficLight.LightState.Green, light.triggerCollider!.Enabled);
        // A linked light shows green against red and red against green. During yellow it is
        // compared with the state its own timer gives.
        var opposite = expected switch
        {
            TVX_TrafficLight.LightState.Red => TVX_TrafficLight.LightState.Green,
            TVX_TrafficLight.LightState.Green => TVX_TrafficLight.LightState.Red,
            _ => linked.StateAt(linked.timer),
        };
        Assert.Equal(opposite, linked.lightState);
    }

    [Fact]
    public void AMissingSettingsAssetGivesAnErrorLineAndTheDefaults()
    {
        ContentAssets.Unregister(TVX_Settings.ResourceName);
        var settings = TVX_Settings.Instance;
        Assert.Equal("TVX_TrafficLight", settings.trafficLightsLayer);
        Assert.Contains(Logs.Errors, e => e.Contains("TVX_Settings"));
        // An unknown layer name resolves to the layer of the second argument and leaves an error
        // line that names the one not found.
        Assert.Equal(Layers.NameToLayer("TVX_TrafficLight"), TVX_Settings.LayerOrDefault("No Such Layer", "TVX_TrafficLight"));
        Assert.Contains(Logs.Errors, e => e.Contains("No Such Layer"));
    }
}
