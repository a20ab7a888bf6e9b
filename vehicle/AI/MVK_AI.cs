using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Navigation;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Drives its car without a player: around a loop of waypoints, chasing the nearest car whose root carries
/// <see cref="targetTag"/>, or following that car at a distance. It steers by the desired velocity of a navigation
/// agent riding at the front axle, five short rays push the steering away from obstacles, a stuck timer makes it back
/// up, and brake zones cap its speed. Every frame it hands its four outputs to the car's input module as an override
/// record, so the drivetrain runs exactly as for a player. Speeds are the car's km/h, distances metres.
/// </summary>
public partial class MVK_AI : MVK_Component, ITriggerHandler
{
    public enum NavigationMode { FollowWaypoints = 0, ChaseTarget = 1, FollowTarget = 2, Off = 3 }

    /// <summary>The path to drive; the first container in the scene when none is set at start.</summary>
    public MVK_AIWaypointsContainer? waypointsContainer;
    /// <summary>Index of the waypoint being approached.</summary>
    public int currentWaypointIndex;
    /// <summary>Tag of the root objects that count as targets, default "Player".</summary>
    public string targetTag = "Player";
    public NavigationMode navigationMode = NavigationMode.FollowWaypoints;
    /// <summary>Length of the obstacle rays, metres, default 10.</summary>
    public float raycastLength = 10f;
    /// <summary>Widest ray angle, degrees, default 30.</summary>
    public float raycastAngle = 30f;
    /// <summary>Layers the obstacle rays test, default all.</summary>
    public int obstacleLayers = Layers.Everything;
    /// <summary>Object of the last counted ray hit (informative).</summary>
    public GameObject? obstacle;
    public bool useRaycasts = true;
    /// <summary>Steering correction from the rays, −1..1.</summary>
    public float rayInput;
    /// <summary>A ray found an obstacle in the last physics step.</summary>
    public bool raycasting;
    /// <summary>Seconds spent nearly standing (the stuck timer).</summary>
    public float resetTime;
    /// <summary>Backing up after being stuck.</summary>
    public bool reversingNow;
    /// <summary>Output, −1 (left) .. 1 (right).</summary>
    public float steerInput;
    /// <summary>Output, 0..1.</summary>
    public float throttleInput;
    /// <summary>Output, 0..1.</summary>
    public float brakeInput;
    /// <summary>Output, 0..1.</summary>
    public float handbrakeInput;
    /// <summary>Cap the speed at <see cref="maximumSpeed"/>.</summary>
    public bool limitSpeed;
    /// <summary>km/h, default 100.</summary>
    public float maximumSpeed = 100f;
    /// <summary>Steering changes by at most 3 per second, default on.</summary>
    public bool smoothedSteer = true;
    /// <summary>Laps completed on the path.</summary>
    public int lap;
    public int stopLap = 10;
    /// <summary>Stop once <see cref="lap"/> reaches <see cref="stopLap"/>.</summary>
    public bool stopAfterLap;
    public int totalWaypointsPassed;
    /// <summary>A waypoint nearer than this counts as passed, metres, default 20.</summary>
    public int nextWaypointPassDistance = 20;
    /// <summary>Steer by the rays alone.</summary>
    public bool ignoreWaypointNow;
    /// <summary>Detector radius while chasing; farther targets are dropped, metres, default 300.</summary>
    public int startChaseDistance = 300;
    /// <summary>Detector radius while following, metres, default 300.</summary>
    public int startFollowDistance = 300;
    /// <summary>Path length at which a follower comes to rest, metres, default 30.</summary>
    public int stopFollowDistance = 30;
    /// <summary>The brake zone the car is in.</summary>
    public MVK_AIBrakeZone? brakeZone;
    /// <summary>The path-finding agent at the front axle, made at start.</summary>
    public NavMeshAgent? navigator;
    /// <summary>The trigger sphere that collects targets, made at start.</summary>
    public SphereCollider? detector;
    /// <summary>Candidate targets (root objects).</summary>
    public List<Transform> targetsInZone = new();
    /// <summary>The chosen target.</summary>
    public Transform? targetChase;

    private readonly MVK_Inputs fed = new();
    private readonly List<RaycastHit> rayHits = new();
    private static readonly int[] RaySigns = [0, 1, 1, -1, -1];

    // Feeds the input module before it reads (0) and after the car controller (−10).
    protected override int UpdateOrder => -5;

    protected override void OnEnable()
    {
        base.OnEnable();
        var car = CarController;
        if (car is null) return;
        MVK_Events.Event_OnMVKAISpawned(car);
        if (car.Inputs is { } inputs) inputs.overridePlayerInputs = true;
        car.externalControl = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        var car = CarController;
        if (car is null) return;
        MVK_Events.Event_OnMVKAIDestroyed(car);
        if (car.Inputs is { } inputs) inputs.overridePlayerInputs = false;
        car.externalControl = false;
    }

    protected override void Start()
    {
        base.Start();
        if (waypointsContainer is null) waypointsContainer = Objects.FindObjectOfType<MVK_AIWaypointsContainer>(true);
        var holder = new GameObject("Navigator");
        holder.Transform.SetParent(Transform, false);
        navigator = holder.AddComponent<NavMeshAgent>();
        navigator.Radius = 1f;
        navigator.Speed = 2f;
        navigator.AngularSpeed = 250f;
        navigator.Acceleration = 20f;
        navigator.Height = 1f;
        navigator.AvoidancePriority = 0;
        navigator.UpdatePosition = false; // the car moves it; only the desired velocity is read
        detector = GameObject.AddComponent<SphereCollider>();
        detector.IsTrigger = true;
        detector.Radius = 10f;
        GameObject.Layer = Layers.IgnoreRaycast;
    }

    /// <summary>Clears the ray state, the stuck timer and the four outputs.</summary>
    public void Reload()
    {
        obstacle = null;
        rayInput = 0f;
        raycasting = false;
        resetTime = 0f;
        reversingNow = false;
        steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
    }

    /// <summary>The stop outputs: no steering, throttle or brake, full handbrake.</summary>
    public void Stop()
    {
        steerInput = throttleInput = brakeInput = 0f;
        handbrakeInput = 1f;
    }

    public void EnteredBrakeZone(MVK_AIBrakeZone zone) => brakeZone = zone;

    public void ExitedBrakeZone() => brakeZone = null;

    /// <summary>Sum of the straight distances between the path's corners, metres; 0 for an invalid path or fewer
    /// than two corners.</summary>
    public static float GetPathLength(NavPath? path)
    {
        if (path is null || path.Status == NavPathStatus.Invalid || path.CornerCount < 2) return 0f;
        return path.Length;
    }

    /// <summary>The entry nearest to this module (the first of equally near ones), or none for an empty list.</summary>
    public Transform? GetClosestEnemy(IReadOnlyList<Transform> enemies)
    {
        Transform? best = null;
        float bestDistance = float.PositiveInfinity;
        var here = Transform.Position;
        for (int i = 0; i < enemies.Count; i++)
        {
            float d = Vector3.DistanceSquared(enemies[i].Position, here);
            if (d < bestDistance) { bestDistance = d; best = enemies[i]; }
        }
        return best;
    }

    /// <summary>Hands the four outputs to the car's input module as its override record.</summary>
    public void FeedMVR()
    {
        var inputs = CarController?.Inputs;
        if (inputs is null) return;
        fed.throttleInput = throttleInput;
        fed.brakeInput = brakeInput;
        fed.steerInput = steerInput;
        fed.handbrakeInput = handbrakeInput;
        fed.clutchInput = 0f;
        fed.nosInput = 0f;
        inputs.OverrideInputs(fed);
    }

    protected override void Update()
    {
        var car = CarController;
        if (car is null) return;
        if (!car.canControl)
        {
            steerInput = throttleInput = brakeInput = handbrakeInput = 0f;
            return;
        }
        if (navigator is not null) navigator.Transform.LocalPosition = new Vector3(0f, 0f, FrontAxleOffset(car));
        FeedMVR();
        CheckReset(Time.DeltaTime);
        CheckTargets();
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        if (car is null) return;
        Navigation(car, Time.FixedDeltaTime);
        if (useRaycasts && raycastLength > 0f) FixedRaycasts(car); // a zero length would turn the rays' share into NaN
    }

    /// <summary>One physics step of decisions, as the loop runs it (for tests driving the decisions directly).</summary>
    internal void StepNavigation(float dt)
    {
        if (CarController is { } car) Navigation(car, dt);
    }

    /// <summary>The stuck check of one frame of <paramref name="dt"/> seconds.</summary>
    internal void StepStuckCheck(float dt) => CheckReset(dt);

    /// <summary>Local forward position of the front-left wheel's object, metres (0 without one).</summary>
    static float FrontAxleOffset(MVK_CarController car)
    {
        var wheel = car.FrontAxle?.leftWheelCollider;
        return MVK_Live.Is(wheel) ? wheel!.Transform.LocalPosition.Z : 0f;
    }
}
