using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>
/// Keeps a shuffled pool of traffic vehicles, built once when it wakes, and at a fixed interval brings pooled vehicles
/// in at random waypoints in the ring between <see cref="closeRadius"/> and <see cref="radius"/> around itself (it
/// follows the main camera); vehicles beyond <see cref="radius"/> are taken out every frame. Distances in metres.
/// </summary>
public sealed class TVX_TrafficSpawner : TVX_Core
{
    /// <summary>A pool recipe entry: <see cref="amount"/> copies of <see cref="trafficVehicle"/>.</summary>
    public sealed class TrafficVehicle
    {
        public TVX_CarController? trafficVehicle;
        public int amount = 10;
    }

    public enum FollowType { FollowCamera = 0, ParentCamera = 1, Off = 2 }

    public delegate void onSpawnerSpawned(TVX_TrafficSpawner spawner);

    private static readonly ContextEvent<onSpawnerSpawned> spawnerSpawned = new();

    /// <summary>Raised when a spawner starts.</summary>
    public static event onSpawnerSpawned? OnSpawnerSpawned { add => spawnerSpawned.Add(value); remove => spawnerSpawned.Remove(value); }

    /// <summary>Name of the object that holds every pooled vehicle.</summary>
    public const string ContainerName = "TVX_TrafficVehiclesContainer";
    /// <summary>Shortest time between two spawn checks, s: a zero or negative interval is raised to this.</summary>
    public const float MinimumCheckInterval = 0.1f;
    /// <summary>Delay of the first spawn check after the spawner starts, s.</summary>
    public const float FirstCheckDelay = 0.04f;
    /// <summary>Nearest distance to an active pooled vehicle at which a vehicle may spawn, m.</summary>
    public const float MinimumSpacing = 15f;
    /// <summary>Velocity change along its forward axis given to a vehicle brought in, m/s.</summary>
    public const float SpawnPush = 5f;

    public TrafficVehicle[] trafficVehicles = [];
    /// <summary>At most this many pooled vehicles active; default 6.</summary>
    public int maximumActiveVehicles = 6;
    /// <summary>Outer radius, m; default 300.</summary>
    public float radius = 300f;
    /// <summary>Inner radius, m: no spawning this close; default 150.</summary>
    public float closeRadius = 150f;
    /// <summary>Keep <see cref="closeRadius"/> at half of <see cref="radius"/>; default true.</summary>
    public bool autoCalculateCloseRadius = true;
    /// <summary>For a short time after enabling, spawn close to the spawner too; default true.</summary>
    public bool ignoreCloseRadiusOnEnable = true;
    public Camera? mainCamera;
    /// <summary>Take the engine's main camera each frame while <see cref="mainCamera"/> is empty; default false.</summary>
    public bool checkMainCameraRuntime;
    public FollowType followType = FollowType.FollowCamera;
    public bool dontSpawnBehindCamera;
    public bool disableVehiclesBehindCamera;
    /// <summary>Behind-camera vehicles this far or farther are taken out, m; default 50.</summary>
    public float distanceToDisable = 50f;
    /// <summary>The pool, in shuffled order.</summary>
    public List<TVX_CarController> spawnedTrafficVehicles = [];
    public Transform? container;
    /// <summary>Seconds between two spawn checks; default 1.</summary>
    public int checkTrafficPerSecond = 1;
    /// <summary>Copied to every pooled vehicle by <see cref="CheckIsNight"/>.</summary>
    public bool isNight;
    /// <summary>Candidate waypoints of the last check.</summary>
    public List<TVX_Waypoint> waypointsInRadius = [];

    /// <summary>Number of spawn checks run so far.</summary>
    public int ChecksRun { get; private set; }

    private bool started;
    private float clock;
    private float nextCheckAt;
    private float restoreAt = -1f;
    private float savedCloseRadius;
    private bool savedAutoCalculate;

    /// <summary>Seconds between two checks: <see cref="checkTrafficPerSecond"/>, at least <see cref="MinimumCheckInterval"/>.</summary>
    public float CheckInterval => MathF.Max(checkTrafficPerSecond, MinimumCheckInterval);

    protected override void Awake()
    {
        var containerObject = GameObject.Find(ContainerName) ?? new GameObject(ContainerName);
        container = containerObject.Transform;
        container.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        CreateAllVehicles();
    }

    /// <summary>Builds the pool: the recipe's copies, inactive under <see cref="container"/>, then shuffled.</summary>
    public void CreateAllVehicles()
    {
        // Copies are made under an inactive holder so none wakes or registers before it is brought in.
        var holder = new GameObject("Pool Holder");
        holder.SetActive(false);
        foreach (var entry in trafficVehicles)
        {
            if (entry?.trafficVehicle is not { } template) continue;
            for (int i = 0; i < entry.amount; i++)
            {
                var copy = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, holder.Transform);
                copy.GameObject.SetActive(false);
                copy.Transform.SetParent(container, worldPositionStays: false);
                copy.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                spawnedTrafficVehicles.Add(copy);
            }
        }
        EngineObject.Destroy(holder);
        Shuffle(spawnedTrafficVehicles);
        CheckIsNight();
    }

    private static void Shuffle(List<TVX_CarController> pool)
    {
        var keys = new float[pool.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = Engine.Mathematics.Random.Value;
        var items = pool.ToArray();
        Array.Sort(keys, items);
        pool.Clear();
        pool.AddRange(items);
    }

    /// <summary>Every present pooled vehicle takes the spawner's <see cref="isNight"/>.</summary>
    public void CheckIsNight()
    {
        foreach (var v in spawnedTrafficVehicles)
            if (v.IsAlive()) v.isNight = isNight;
    }

    protected override void Start()
    {
        _ = TVXSceneManager;
        spawnerSpawned.Handlers?.Invoke(this);
        started = true;
        nextCheckAt = clock + FirstCheckDelay;
    }

    protected override void OnEnable()
    {
        if (!ignoreCloseRadiusOnEnable) return;
        if (restoreAt < 0f)
        {
            savedCloseRadius = closeRadius;
            savedAutoCalculate = autoCalculateCloseRadius;
        }
        closeRadius = 0f;
        autoCalculateCloseRadius = false;
        restoreAt = clock + CheckInterval + 0.1f;
    }

    protected override void OnDisable() => RestoreCloseRadius();

    protected override void OnDestroy()
    {
        // The pool lives in the shared container, not under the spawner: it goes with its spawner.
        foreach (var v in spawnedTrafficVehicles)
            if (v.IsAlive()) EngineObject.Destroy(v.GameObject);
        spawnedTrafficVehicles.Clear();
    }

    private void RestoreCloseRadius()
    {
        if (restoreAt < 0f) return;
        restoreAt = -1f;
        closeRadius = savedCloseRadius;
        autoCalculateCloseRadius = savedAutoCalculate;
    }

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (restoreAt >= 0f && clock >= restoreAt) RestoreCloseRadius();

        ClampRadii();
        Vector3 p = Transform.Position;
        float r2 = radius * radius;
        foreach (var v in spawnedTrafficVehicles)
            if (v.IsAlive() && v.GameObject.ActiveSelf && Vector3.DistanceSquared(v.Transform.Position, p) > r2)
                DeactivateVehicle(v);

        if (started && clock >= nextCheckAt)
        {
            nextCheckAt += CheckInterval;
            if (nextCheckAt <= clock) nextCheckAt = clock + CheckInterval;
            Check();
        }
    }

    private void ClampRadii()
    {
        if (autoCalculateCloseRadius) closeRadius = radius * 0.5f;
        if (radius < 0f) radius = 0f;
        if (closeRadius > radius) closeRadius = radius;
        if (closeRadius < 0f) closeRadius = 0f;
    }

    protected override void LateUpdate()
    {
        if (checkMainCameraRuntime && !mainCamera.IsAlive()) mainCamera = Camera.Main;
        if (!mainCamera.IsAlive() || !mainCamera!.GameObject.ActiveInHierarchy) return;
        var cameraTransform = mainCamera.Transform;
        switch (followType)
        {
            case FollowType.FollowCamera:
                if (Transform.Parent == cameraTransform) Transform.SetParent(null, worldPositionStays: false);
                Transform.SetPositionAndRotation(cameraTransform.Position, VectorMath.LookRotation(cameraTransform.Forward, Vector3.UnitY));
                break;
            case FollowType.ParentCamera:
                if (Transform.Parent != cameraTransform) Transform.SetParent(cameraTransform, worldPositionStays: false);
                Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
                break;
        }
    }

    /// <summary>Fills <see cref="waypointsInRadius"/> with the registry's waypoints farther than <see cref="closeRadius"/> and nearer than <see cref="radius"/>.</summary>
    public void GetClosestWaypoints()
    {
        waypointsInRadius.Clear();
        Vector3 p = Transform.Position;
        foreach (var w in TVXSceneManager.allWaypoints)
        {
            if (!TVX_Waypoint.IsPresent(w)) continue;
            float d = Vector3.Distance(w.Transform.Position, p);
            if (d < radius && d > closeRadius) waypointsInRadius.Add(w);
        }
    }

    /// <summary>One spawn check: brings inactive pooled vehicles in at candidate waypoints, up to the cap, and takes behind-camera ones out.</summary>
    public void Check()
    {
        if (!Enabled) return;
        ChecksRun++;
        GetClosestWaypoints();
        if (waypointsInRadius.Count == 0) return;
        var camera = mainCamera.IsAlive() ? mainCamera : null;
        foreach (var v in spawnedTrafficVehicles)
        {
            if (!v.IsAlive()) continue;
            if (!v.GameObject.ActiveSelf && CountActive() < maximumActiveVehicles)
            {
                var w = waypointsInRadius[Engine.Mathematics.Random.Range(0, waypointsInRadius.Count)];
                v.Transform.SetPositionAndRotation(w.Transform.Position, w.Transform.Rotation);
                v.SetWaypoint(w);
                ActivateVehicle(v, CheckTraffic(v));
            }
            if (v.GameObject.ActiveSelf && disableVehiclesBehindCamera && camera is not null
                && IsBehind(v.Transform.Position, camera)
                && Vector3.Distance(v.Transform.Position, Transform.Position) >= distanceToDisable)
                DeactivateVehicle(v);
        }
    }

    private int CountActive()
    {
        int n = 0;
        foreach (var v in spawnedTrafficVehicles)
            if (v.IsAlive() && v.GameObject.ActiveSelf) n++;
        return n;
    }

    private bool IsBehind(Vector3 point, Camera camera)
    {
        Vector3 to = point - Transform.Position;
        float length = to.Length();
        Vector3 direction = length < 1e-5f ? Vector3.Zero : to / length;
        return Vector3.Dot(direction, camera.Transform.Forward) < 0f;
    }

    /// <summary>Whether <paramref name="vehicle"/>, just placed, may come in: spacing, lane kind, no-spawn zones and the behind-camera rule.</summary>
    public bool CheckTraffic(TVX_CarController vehicle)
    {
        Vector3 p = vehicle.Transform.Position;
        foreach (var other in spawnedTrafficVehicles)
            if (other != vehicle && other.IsAlive() && other.GameObject.ActiveSelf && Vector3.Distance(other.Transform.Position, p) < MinimumSpacing)
                return false;
        if (vehicle.CurrentLane is { } lane && lane.IsAlive && !TVX.EqualVehicleType(vehicle.vehicleType, lane)) return false;
        foreach (var zone in TVXSceneManager.dontSpawnArounds)
            if (zone.IsAlive() && Vector3.Distance(zone.Transform.Position, p) < zone.radius) return false;
        if (dontSpawnBehindCamera && mainCamera.IsAlive() && IsBehind(p, mainCamera!)) return false;
        return true;
    }

    /// <summary>Switches <paramref name="activateVehicle"/> on when <paramref name="checkOtherTrafficVehicles"/> holds (and pushes it forward), else leaves it off.</summary>
    public void ActivateVehicle(TVX_CarController activateVehicle, bool checkOtherTrafficVehicles)
    {
        activateVehicle.GameObject.SetActive(checkOtherTrafficVehicles);
        if (!checkOtherTrafficVehicles) return;
        activateVehicle.Rigid?.AddForce(activateVehicle.Transform.Forward * SpawnPush, ForceMode.VelocityChange);
    }

    /// <summary>Switches <paramref name="vehicle"/> off.</summary>
    public void DeactivateVehicle(TVX_CarController vehicle) => vehicle.GameObject.SetActive(false);
}
