using Drift.Engine;

namespace Drift.Traffic;

/// <summary>
/// The scene's traffic registry: every lane, waypoint, traffic vehicle and no-spawn zone, and the current spawner.
/// It collects the lanes, waypoints and vehicles when it wakes and follows vehicles, zones and spawners through their
/// events while it is enabled.
/// </summary>
public sealed class TVX_SceneManager : TVX_Singleton<TVX_SceneManager>
{
    public TVX_Lane[] allLanes = [];
    public TVX_Waypoint[] allWaypoints = [];
    /// <summary>Traffic vehicles switched on, in the order they came; kept in place as vehicles come and go, so
    /// recycling vehicles allocates nothing.</summary>
    public List<TVX_CarController> allVehicles = [];
    /// <summary>The newest spawner that started; an older one is destroyed when a newer one starts.</summary>
    public TVX_TrafficSpawner? spawner;
    public TVX_DontSpawnAround[] dontSpawnArounds = [];

    private readonly List<TVX_DontSpawnAround> zoneScratch = [];

    protected override void Awake() => UpdateEverything();

    /// <summary>Collects every lane, waypoint and traffic vehicle of the loaded scene and refreshes every lane.</summary>
    public void UpdateEverything()
    {
        allLanes = Objects.FindObjectsOfType<TVX_Lane>();
        allWaypoints = Objects.FindObjectsOfType<TVX_Waypoint>();
        allVehicles.Clear();
        allVehicles.AddRange(Objects.FindObjectsOfType<TVX_CarController>());
        foreach (var lane in allLanes)
            if (lane.IsAlive) lane.UpdateLane();
    }

    protected override void OnEnable()
    {
        TVX_CarController.OnTrafficSpawned += VehicleSpawned;
        TVX_CarController.OnTrafficDeSpawned += VehicleDeSpawned;
        TVX_DontSpawnAround.OnDontSpawnAroundSpawned += ZoneSpawned;
        TVX_DontSpawnAround.OnDontSpawnAroundDisabled += ZoneDisabled;
        TVX_TrafficSpawner.OnSpawnerSpawned += SpawnerSpawned;
        // Zones switched on before the registry listened (while a scene is being built) are picked up here.
        foreach (var zone in Objects.FindObjectsOfType<TVX_DontSpawnAround>())
            if (zone.Enabled && zone.GameObject.ActiveInHierarchy) RebuildZones(zone, add: true);
    }

    protected override void OnDisable()
    {
        TVX_CarController.OnTrafficSpawned -= VehicleSpawned;
        TVX_CarController.OnTrafficDeSpawned -= VehicleDeSpawned;
        TVX_DontSpawnAround.OnDontSpawnAroundSpawned -= ZoneSpawned;
        TVX_DontSpawnAround.OnDontSpawnAroundDisabled -= ZoneDisabled;
        TVX_TrafficSpawner.OnSpawnerSpawned -= SpawnerSpawned;
    }

    private void VehicleSpawned(TVX_CarController vehicle)
    {
        if (allVehicles.Contains(vehicle)) return;
        DropDestroyed();
        allVehicles.Add(vehicle);
    }

    private void VehicleDeSpawned(TVX_CarController vehicle)
    {
        if (!allVehicles.Remove(vehicle)) return;
        DropDestroyed();
    }

    private void DropDestroyed()
    {
        for (int i = allVehicles.Count - 1; i >= 0; i--)
            if (!allVehicles[i].IsAlive) allVehicles.RemoveAt(i);
    }

    private void ZoneSpawned(TVX_DontSpawnAround zone) => RebuildZones(zone, add: true);

    private void ZoneDisabled(TVX_DontSpawnAround zone) => RebuildZones(zone, add: false);

    private void RebuildZones(TVX_DontSpawnAround zone, bool add)
    {
        zoneScratch.Clear();
        foreach (var z in dontSpawnArounds)
            if (z.IsAlive && z != zone) zoneScratch.Add(z);
        if (add) zoneScratch.Add(zone);
        dontSpawnArounds = zoneScratch.ToArray();
        zoneScratch.Clear();
    }

    private void SpawnerSpawned(TVX_TrafficSpawner newSpawner)
    {
        if (spawner.IsAlive() && spawner != newSpawner) EngineObject.Destroy(spawner!.GameObject);
        spawner = newSpawner;
    }
}
