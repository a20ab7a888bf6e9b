using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic;

/// <summary>
/// A self-driving ambient vehicle: follows lanes waypoint by waypoint at the waypoints' desired speeds, brakes for
/// what its forward rays see, stops at red lights and waiting waypoints, backs out of a blockage, can crash and
/// switch itself off, and rights itself after lying on its side. It drives its own wheel colliders through its
/// <see cref="powertrain"/> and shows its state through <see cref="lamps"/> and <see cref="sound"/>. Units: km/h,
/// metres, seconds, degrees.
/// </summary>
public sealed partial class TVX_CarController : TVX_Core, ICollisionHandler
{
    /// <summary>The vehicle's extent in its local axes, metres.</summary>
    public sealed class Bound
    {
        public float front = 2.5f;
        public float rear = -2.5f;
        public float left = -1f;
        public float right = 1f;
        public float up = 0.5f;
        public float down = -0.5f;
    }

    /// <summary>A body paint: the colour property <see cref="colorString"/> of material <see cref="materialIndex"/>.</summary>
    public sealed class Paint
    {
        public Renderer? meshRenderer;
        public int materialIndex;
        /// <summary>Colour property painted; default "_Color".</summary>
        public string colorString = "_Color";
    }

    /// <summary>Handler type of the spawn and despawn events.</summary>
    public delegate void onTrafficSpawned(TVX_CarController vehicle);

    private static readonly ContextEvent<onTrafficSpawned> spawned = new();
    private static readonly ContextEvent<onTrafficSpawned> deSpawned = new();

    /// <summary>Raised each time a traffic vehicle is switched on.</summary>
    public static event onTrafficSpawned? OnTrafficSpawned { add => spawned.Add(value); remove => spawned.Remove(value); }
    /// <summary>Raised each time a traffic vehicle is switched off.</summary>
    public static event onTrafficSpawned? OnTrafficDeSpawned { add => deSpawned.Add(value); remove => deSpawned.Remove(value); }


    /// <summary>The body; found on this object when empty.</summary>
    public Rigidbody? rigid;
    /// <summary>Centre-of-mass point, a child of the vehicle.</summary>
    public Transform? COM;
    /// <summary>Engine, clutch, gearbox and the wheel commands; holds the applied inputs and the wheels.</summary>
    public TVX_Powertrain powertrain = new();
    /// <summary>Brake lamps, indicators, headlights and their flares.</summary>
    public TVX_Lamps lamps = new();
    /// <summary>Engine and horn sounds.</summary>
    public TVX_Sound sound = new();
    /// <summary>Kind, checked against the lanes; default Light.</summary>
    public TVX_VehicleTypes.VehicleType vehicleType = TVX_VehicleTypes.VehicleType.Light;
    /// <summary>The vehicle's extent.</summary>
    public Bound bounds = new();

    /// <summary>Wanted throttle before smoothing, 0..1.</summary>
    public float throttleInputRaw;
    /// <summary>Wanted brake before smoothing, 0..1.</summary>
    public float brakeInputRaw;
    /// <summary>Wanted steer before smoothing, −1..1.</summary>
    public float steerInputRaw;

    /// <summary>Speed wanted now, km/h.</summary>
    public float desiredSpeed;
    /// <summary>Body speed, km/h.</summary>
    public float currentSpeed;
    /// <summary>Remaining wait at a waypoint, s.</summary>
    public float waitingAtWaypoint;
    /// <summary>Waiting: throttle 0, brake 1.</summary>
    public bool stopNow;
    public TVX_Waypoint? currentWaypoint;
    public TVX_Waypoint? nextWaypoint;
    public TVX_Waypoint? pastWaypoint;
    /// <summary>Aim distance per km/h (plus 10) along the lane; default 0.125.</summary>
    public float lookAhead = 0.125f;
    /// <summary>The vehicle takes the current waypoint's interconnection.</summary>
    public bool interconnecting;
    public bool willTurnLeft;
    public bool willTurnRight;
    /// <summary>Night: headlights on; set by the spawner.</summary>
    public bool isNight;
    /// <summary>Rights the vehicle after 3 s tilted in all; template.</summary>
    public bool checkUpsideDown;
    /// <summary>Tilted time so far, s.</summary>
    public float m_checkUpsideDown;
    /// <summary>Collisions may crash the vehicle; template.</summary>
    public bool canCrash;
    /// <summary>Relative speed that crashes the vehicle, m/s; default 3.</summary>
    public float crashImpact = 3f;
    /// <summary>Seconds until a crashed vehicle switches off; 0 (default) never; template.</summary>
    public float disableAfterCrash;
    /// <summary>Remaining time until switching off after a crash, s.</summary>
    public float m_disableAfterCrash;
    public bool crashed;
    /// <summary>May back out of a blockage; template.</summary>
    public bool canTakeover;
    /// <summary>Standing for a light or a queue.</summary>
    public bool stoppedForReason;
    /// <summary>Time standing without a reason, s.</summary>
    public float stoppedTime;
    /// <summary>Standing time after which the vehicle backs out, s; default 3.</summary>
    public float timeNeededToTakeover = 3f;
    public bool passingObstacle;
    /// <summary>The applied inputs are held (while backing out).</summary>
    public bool ignoreInputs;
    /// <summary>Side rays replace the forward rays (while overtaking).</summary>
    public bool useSideRaycasts;
    public float overtakingTimer;
    /// <summary>Applied inputs move towards the wanted ones at a fixed rate; default true.</summary>
    public bool smoothInputs = true;
    /// <summary>Forward rays are cast; default true.</summary>
    public bool useRaycasts = true;
    /// <summary>Hits gathered over one ray cycle.</summary>
    public List<RaycastHit> hit = new(16);
    /// <summary>Current ray of the cycle: −1 left corner, 0 centre, 1 right corner.</summary>
    public int raycastOrder = -1;
    /// <summary>Layers the rays see; default every layer.</summary>
    public int raycastLayermask = Layers.Everything;
    /// <summary>Base ray length, m; default 3.</summary>
    public float raycastDistanceOrg = 3f;
    /// <summary>Current ray length, m.</summary>
    public float raycastDistance = 3f;
    /// <summary>Ray growth: this many base lengths per 100 km/h; default 20.</summary>
    public float raycastDistanceRate = 20f;
    /// <summary>Distance to the obstacle ahead, m; 0 = none.</summary>
    public float raycastHitDistance;
    /// <summary>Offset added to the ray origins, vehicle axes.</summary>
    public Vector3 raycastOrigin;
    /// <summary>Traffic vehicle seen ahead.</summary>
    public TVX_CarController? raycastedVehicle;
    /// <summary>Lift applied at each activation, world metres; default (0, 0.5, 0).</summary>
    public Vector3 spawnPositionOffset = new(0f, 0.5f, 0f);
    /// <summary>Steering aim: looks at <see cref="navigatorPoint"/>, yaw only.</summary>
    public Transform? navigator;
    public Transform? navigatorPoint;
    /// <summary>Trigger box ahead of the vehicle that grows with speed, so vehicles behind see it.</summary>
    public BoxCollider? projection;
    /// <summary>Detail drops with distance to the camera; default true.</summary>
    public bool optimization = true;
    /// <summary>Distance beyond which wheels, lamps and sound are skipped, m; default 100.</summary>
    public float distanceForLOD = 100f;
    public bool wheelAligning = true;
    /// <summary>Body paints given one random colour at each activation.</summary>
    public Paint[] paints = [];
    public TVX_Event_Output onEnable = new();
    public TVX_Output onEnableOutput = new();
    public TVX_Event_Output onDisable = new();
    public TVX_Output onDisableOutput = new();
    public TVX_Event_Output onCollision = new();
    public TVX_Output onCollisionOutput = new();

    private readonly List<RaycastHit> rayScratch = new(16);
    // Layer of the traffic lights' stop volumes: a ray stopped by it stops for a reason.
    private int trafficLightLayer = -1;
    // A takeover reversal under way: it ends in the first LateUpdate of a later frame at or past reverseUntil (scaled
    // time, s), as a one-second routine wait would; a timer instead of a routine keeps the takeover allocation-free.
    private const float ReverseSeconds = 1f;
    private bool reversing;
    private float reverseUntil;
    private int reverseStartFrame;
    private bool refused;

    /// <summary>Why the vehicle was refused at wake, or null when it drives.</summary>
    public string? RefusedReason { get; private set; }

    /// <summary>The body, looked up on this object when <see cref="rigid"/> is empty.</summary>
    public Rigidbody? Rigid => rigid.IsAlive() ? rigid : rigid = GameObject.GetComponent<Rigidbody>();

    /// <summary>The lane of the current waypoint, or none.</summary>
    public TVX_Lane? CurrentLane => TVX_Waypoint.IsPresent(currentWaypoint) ? currentWaypoint!.connectedLane : null;

    /// <summary>The lane of the next waypoint, or none.</summary>
    public TVX_Lane? NextLane => TVX_Waypoint.IsPresent(nextWaypoint) ? nextWaypoint!.connectedLane : null;

    // Applied inputs and drivetrain values live in the powertrain; these name them as the vehicle's own.
    public float throttleInput { get => powertrain.throttleInput; set => powertrain.throttleInput = value; }
    public float brakeInput { get => powertrain.brakeInput; set => powertrain.brakeInput = value; }
    public float steerInput { get => powertrain.steerInput; set => powertrain.steerInput = value; }
    public float clutchInput => powertrain.clutchInput;
    public bool engineRunning { get => powertrain.engineRunning; set => powertrain.engineRunning = value; }
    public float currentEngineRPM => powertrain.currentEngineRPM;
    public float steerAngle { get => powertrain.steerAngle; set => powertrain.steerAngle = value; }
    public int direction { get => powertrain.direction; set => powertrain.direction = value; }
    public float maximumSpeed { get => powertrain.maximumSpeed; set => powertrain.maximumSpeed = value; }
    public TVX_Powertrain.Wheel[] wheels { get => powertrain.wheels; set => powertrain.wheels = value; }
    public float indicatorTimer => lamps.indicatorTimer;
    public bool lighting => lamps.lighting;
    public bool sounding => sound.sounding;
    public float waitForHorn => sound.waitForHorn;

    /// <summary>Sets the current and next waypoint (the spawner calls it after placing the vehicle).</summary>
    public void SetWaypoint(TVX_Waypoint waypoint)
    {
        currentWaypoint = waypoint;
        nextWaypoint = waypoint;
    }

    protected override void Awake()
    {
        carController = this;
        trafficLightLayer = Layers.NameToLayer(TVX_Package.TrafficLightLayer);
        RefusedReason = Refusal();
        refused = RefusedReason is not null;
        if (refused)
        {
            Log.Error($"TVX: traffic vehicle {Name} refused: {RefusedReason}.");
            Enabled = false;
            return;
        }

        var body = Rigid!;
        body.CenterOfMass = Transform.InverseTransformPoint(COM!.Position);

        navigator = Child("Navigator");
        navigatorPoint = Child("NavigatorPoint");
        var projector = Child("Projector");
        projector.LocalPosition = new Vector3(0f, 0f, bounds.front);
        projector.LocalScale = new Vector3(2f * bounds.right, 2f * bounds.up, 1f);
        projection = projector.GameObject.AddComponent<BoxCollider>();
        projection.IsTrigger = true;
        projection.Size = new Vector3(1f, 1f, MinimumProjectionDepth);

        sound.CreateSources(GameObject);
        wheels[0].wheelCollider!.ConfigureVehicleSubsteps(5f, 9, 6);
    }

    private string? Refusal()
    {
        if (Rigid is null) return "it has no rigid body";
        if (wheels is null || wheels.Length == 0) return "it has no wheels";
        foreach (var wheel in wheels)
            if (wheel?.wheelCollider is null || !wheel.wheelCollider.IsAlive) return "a wheel has no wheel collider";
        if (!COM.IsAlive()) return "it has no COM point";
        return powertrain.Validate(Name) ? null : "its powertrain is invalid";
    }

    private Transform Child(string name)
    {
        var existing = Transform.Find(name);
        if (existing is not null) return existing;
        var t = new GameObject(name).Transform;
        t.SetParent(Transform, worldPositionStays: false);
        t.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        t.GameObject.Layer = GameObject.Layer;
        return t;
    }

    protected override void OnEnable()
    {
        if (refused) return;
        // Touching the registry first makes it when it is missing, so this registration is never lost.
        _ = TVXSceneManager;
        spawned.Handlers?.Invoke(this);
        Transform.Position += spawnPositionOffset;
        if (!TVX_Waypoint.IsPresent(currentWaypoint)) FindClosest();
        ResetVehicle();
        PaintRandom();
        onEnable.Invoke(onEnableOutput);
    }

    protected override void OnDisable()
    {
        if (refused) return;
        deSpawned.Handlers?.Invoke(this);
        ResetVehicle();
        onDisable.Invoke(onDisableOutput);
    }

    private void PaintRandom()
    {
        if (paints.Length == 0) return;
        var colour = Color.HSVToRGB(Engine.Mathematics.Random.Value, Engine.Mathematics.Random.Value, Engine.Mathematics.Random.Value);
        foreach (var paint in paints)
        {
            if (paint?.meshRenderer is not { } renderer || !renderer.IsAlive) continue;
            var materials = renderer.Materials;
            if ((uint)paint.materialIndex >= (uint)materials.Length || materials[paint.materialIndex] is not { } material) continue;
            material.SetColor(string.IsNullOrEmpty(paint.colorString) ? Material.ColorProperty : paint.colorString, colour);
        }
    }

    private void FindClosest()
    {
        var all = TVXSceneManager.allWaypoints;
        TVX_Waypoint? best = null;
        float bestDistance = float.PositiveInfinity;
        Vector3 p = Transform.Position;
        foreach (var w in all)
        {
            if (!TVX_Waypoint.IsPresent(w)) continue;
            float d = Vector3.DistanceSquared(p, w.Transform.Position);
            if (d < bestDistance) { bestDistance = d; best = w; }
        }
        if (best is null) return;
        currentWaypoint = nextWaypoint = best;
        pastWaypoint = best.previousWaypoint;
    }

    /// <summary>Clears the driving state (inputs, speeds, timers, flags, body velocity, wheel torques); keeps the waypoints.</summary>
    public void ResetVehicle()
    {
        throttleInputRaw = brakeInputRaw = steerInputRaw = 0f;
        powertrain.Reset();
        powertrain.clutchInputRaw = 0f;
        desiredSpeed = currentSpeed = waitingAtWaypoint = overtakingTimer = stoppedTime = raycastHitDistance = 0f;
        lamps.indicatorTimer = 0f;
        m_disableAfterCrash = m_checkUpsideDown = 0f;
        interconnecting = willTurnLeft = willTurnRight = crashed = stoppedForReason = passingObstacle = stopNow = false;
        // A reversal cut short must not leave the inputs held.
        ignoreInputs = false;
        reversing = false;
        raycastedVehicle = null;
        hit.Clear();
        if (Rigid is { } body)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        sound.Silence();
    }

    /// <summary>Authoring: replaces the "COM" child with a fresh one at the vehicle's origin and rebuilds the torque curve.</summary>
    public void AuthoringReset()
    {
        var old = Transform.Find("COM");
        if (old is not null) EngineObject.DestroyImmediate(old.GameObject);
        var com = new GameObject("COM");
        com.Transform.SetParent(Transform, worldPositionStays: false);
        com.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        COM = com.Transform;
        powertrain.CreateEngineTorqueCurve();
    }

    /// <summary>
    /// Authoring: settles values after an edit: the torque curve when auto-generated, a COM still at the origin moved
    /// between the front- and rearmost wheels (centred sideways), and empty paint and lamp settings given defaults.
    /// </summary>
    public void ValidateValues()
    {
        if (powertrain.autoGenerateEngineRPMCurve) powertrain.CreateEngineTorqueCurve();
        if (COM.IsAlive() && COM!.LocalPosition == Vector3.Zero && wheels.Length > 0)
        {
            Transform? front = null, rear = null;
            foreach (var wheel in wheels)
            {
                if (wheel?.wheelCollider is not { } collider) continue;
                var t = collider.Transform;
                float z = Transform.InverseTransformPoint(t.Position).Z;
                if (front is null || z > Transform.InverseTransformPoint(front.Position).Z) front = t;
                if (rear is null || z < Transform.InverseTransformPoint(rear.Position).Z) rear = t;
            }
            if (front is not null && rear is not null)
            {
                COM.Position = (front.Position + rear.Position) * 0.5f;
                var local = COM.LocalPosition;
                COM.LocalPosition = new Vector3(0f, local.Y, local.Z);
            }
        }
        foreach (var paint in paints)
            if (paint is not null && string.IsNullOrEmpty(paint.colorString)) paint.colorString = Material.ColorProperty;
        foreach (var lamp in lamps.lights)
        {
            if (lamp is null) continue;
            if (lamp.intensity == 0f) lamp.intensity = 1f;
            if (lamp.smoothness == 0f) lamp.smoothness = 20f;
            if (string.IsNullOrEmpty(lamp.shaderKeyword)) lamp.shaderKeyword = Material.EmissionColorProperty;
        }
    }

    /// <summary>Authoring: <see cref="bounds"/> from the combined renderer bounds of the vehicle, measured unrotated.</summary>
    public void CalculateBounds()
    {
        var rotation = Transform.Rotation;
        Transform.Rotation = Quaternion.Identity;
        var size = TVX_GetBounds.GetBounds(GameObject).Size;
        Transform.Rotation = rotation;
        bounds.front = size.Z * 0.5f;
        bounds.rear = -size.Z * 0.5f;
        bounds.right = size.X * 0.5f;
        bounds.left = -size.X * 0.5f;
        bounds.up = size.Y * 0.5f;
        bounds.down = -size.Y * 0.5f;
    }

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        onCollision.Invoke(onCollisionOutput);
        if (ImpactCrashes(collision.RelativeVelocity.Length())) Crash();
    }

    /// <summary>Whether a collision at <paramref name="relativeSpeed"/> m/s crashes this vehicle: <see cref="canCrash"/> and at least <see cref="crashImpact"/>.</summary>
    public bool ImpactCrashes(float relativeSpeed) => canCrash && relativeSpeed >= crashImpact;

    /// <summary>Marks the vehicle crashed (brakes, hazard lights, no navigation) and starts the switch-off timer.</summary>
    public void Crash()
    {
        crashed = true;
        m_disableAfterCrash = disableAfterCrash;
    }

    private void StartReverse()
    {
        if (!IsActiveAndEnabled) return;
        direction = -1;
        passingObstacle = true;
        ignoreInputs = true;
        steerInput = 1f;
        throttleInput = 1f;
        brakeInput = 0f;
        reversing = true;
        reverseUntil = Time.Elapsed + ReverseSeconds;
        reverseStartFrame = Time.FrameCount;
    }

    protected override void LateUpdate()
    {
        if (!reversing || Time.FrameCount <= reverseStartFrame || Time.Elapsed < reverseUntil) return;
        reversing = false;
        ignoreInputs = false;
        overtakingTimer = 1f;
        direction = 1;
    }
}
