using System.Collections;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Engine.Threading;

namespace Drift.Vehicle;

/// <summary>
/// The scene's vehicle registry: the active player vehicle, the player camera and HUD, the main camera and every
/// announced vehicle, kept current from the event hub. Registers and deregisters the player vehicle, changes the
/// behaviour preset, transports vehicles, and at wake applies the settings' frame-rate and physics overrides and
/// loads saved input rebindings. One per scene, found or made on the first read of <c>Instance</c>.
/// </summary>
public sealed class MVK_SceneManager : MVK_Singleton<MVK_SceneManager>
{
    /// <summary>Ground data of one active terrain, read by the wheels' ground detection.</summary>
    public sealed class Terrains
    {
        public Terrain? terrain;
        public TerrainData? mTerrainData;
        public PhysicMaterial? terrainCollider;
        public int alphamapWidth;
        public int alphamapHeight;
        public float[,,]? mSplatmapData;
        public float mNumTextures;
    }

    public MVK_CarController? activePlayerVehicle;
    public MVK_Camera? activePlayerCamera;
    public MVK_UIManager? activePlayerCanvas;
    /// <summary>The scene's main camera, refreshed every frame.</summary>
    public Camera? activeMainCamera;
    /// <summary>The active vehicle as of the previous frame, for change detection.</summary>
    public MVK_CarController? lastActivePlayerVehicle;
    /// <summary>Every newly announced (non-AI) vehicle becomes the player vehicle. Default true.</summary>
    public bool registerLastVehicleAsPlayer = true;
    public bool disableUIWhenNoPlayerVehicle;
    /// <summary>Result of the worker-task probe.</summary>
    public bool mutlithreadingSupported;
    public List<MVK_CarController> allVehicles = new();
    public bool terrainsInitialized;
    public bool asyncAttempted;
    public bool asyncReceived;
    public Terrain[]? allTerrains;
    public Terrains[]? terrains;

    /// <summary>Seconds the worker-task probe waits for its task.</summary>
    public const float ProbeWindow = 1f;

    private onMVKCameraSpawned? cameraSpawned;
    private onMVKSpawned? vehicleSpawned;
    private onMVKAISpawned? aiSpawned;
    private onMVKUISpawned? uiSpawned;
    private onMVKDestroyed? vehicleDestroyed;
    private onMVKAIDestroyed? aiDestroyed;
    private bool subscribed;

    protected override void Awake()
    {
        cameraSpawned = c => activePlayerCamera = c;
        vehicleSpawned = OnVehicleSpawned;
        aiSpawned = OnAIVehicleSpawned;
        uiSpawned = ui => activePlayerCanvas = ui;
        vehicleDestroyed = RemoveVehicle;
        aiDestroyed = RemoveVehicle;
        MVK_Events.OnMVKCameraSpawned += cameraSpawned;
        MVK_Events.OnMVKSpawned += vehicleSpawned;
        MVK_Events.OnMVKAISpawned += aiSpawned;
        MVK_Events.OnMVKUISpawned += uiSpawned;
        MVK_Events.OnMVKDestroyed += vehicleDestroyed;
        MVK_Events.OnMVKAIDestroyed += aiDestroyed;
        subscribed = true;

        var settings = MVKSettings;
        if (settings is null) return;
        if (settings.useTelemetry && !string.IsNullOrEmpty(settings.MVKTelemetry))
            Templates.Instantiate(settings.MVKTelemetry, Vector3.Zero, Quaternion.Identity);
        if (settings.overrideFixedTimeStep) Time.FixedDeltaTime = settings.fixedTimeStep;
        if (settings.overrideFPS) Time.TargetFrameRate = settings.maxFPS;
        if (settings.overrideAutoSyncTransforms) Physics.AutoSyncTransforms = settings.autoSyncTransforms;
        if (settings.autoSaveLoadInputRebind) MVK_RebindSaveLoad.Load();
    }

    protected override void Start()
    {
        StartRoutine(InitTerrains());
        StartRoutine(ProbeWorkerTasks());
        StartRoutine(CheckRenderCamera());
    }

    /// <summary>Seconds after start at which the main camera's render data is checked.</summary>
    public const float RenderCameraCheckDelay = 0.5f;

    // The camera must carry its render data for post-processing and lens flares; say so once when it does not.
    private IEnumerator CheckRenderCamera()
    {
        yield return new WaitSeconds(RenderCameraCheckDelay);
        var camera = activeMainCamera;
        if (camera is null || !camera.IsAlive) yield break;
        var data = camera.GameObject.GetComponent<CameraRenderData>();
        if (data is not null) data.RenderPostProcessing = true;
        else Log.Error("The camera's render data component couldn't found on the MVK_Camera! Please select the 'actual camera' of the MVK_Camera, it will add the missing component to the camera. Otherwise you can't see the lensflares along with post processing effects.");
    }

    protected override void Update()
    {
        if (MVK_Live.Is(activePlayerVehicle) && activePlayerVehicle != lastActivePlayerVehicle)
        {
            MVK_Events.Event_OnVehicleChanged();
            MVK_Events.Event_OnVehicleChangedToVehicle(activePlayerVehicle!);
            lastActivePlayerVehicle = activePlayerVehicle;
        }
        RefreshMainCamera();
    }

    protected override void OnDisable()
    {
        if (MVKSettings is { autoSaveLoadInputRebind: true }) MVK_RebindSaveLoad.Save();
    }

    protected override void OnDestroy()
    {
        if (!subscribed) return;
        MVK_Events.OnMVKCameraSpawned -= cameraSpawned;
        MVK_Events.OnMVKSpawned -= vehicleSpawned;
        MVK_Events.OnMVKAISpawned -= aiSpawned;
        MVK_Events.OnMVKUISpawned -= uiSpawned;
        MVK_Events.OnMVKDestroyed -= vehicleDestroyed;
        MVK_Events.OnMVKAIDestroyed -= aiDestroyed;
        subscribed = false;
    }

    private void OnVehicleSpawned(MVK_CarController vehicle)
    {
        if (!allVehicles.Contains(vehicle)) allVehicles.Add(vehicle);
        if (registerLastVehicleAsPlayer) RegisterPlayer(vehicle);
    }

    private void OnAIVehicleSpawned(MVK_CarController vehicle)
    {
        if (!allVehicles.Contains(vehicle)) allVehicles.Add(vehicle);
    }

    private void RemoveVehicle(MVK_CarController vehicle) => allVehicles.Remove(vehicle);

    /// <summary>Makes <paramref name="vehicle"/> the player vehicle; the player camera follows it.</summary>
    public void RegisterPlayer(MVK_CarController vehicle)
    {
        activePlayerVehicle = vehicle;
        if (activePlayerCamera is not null) activePlayerCamera.SetTarget(vehicle);
    }

    public void RegisterPlayer(MVK_CarController vehicle, bool isControllable)
    {
        activePlayerVehicle = vehicle;
        if (vehicle is not null) vehicle.canControl = isControllable;
        if (activePlayerCamera is not null && vehicle is not null) activePlayerCamera.SetTarget(vehicle);
    }

    public void RegisterPlayer(MVK_CarController vehicle, bool isControllable, bool engineState)
    {
        activePlayerVehicle = vehicle;
        if (vehicle is not null)
        {
            vehicle.canControl = isControllable;
            vehicle.SetEngine(engineState);
        }
        if (activePlayerCamera is not null && vehicle is not null) activePlayerCamera.SetTarget(vehicle);
    }

    /// <summary>Takes control away from the active vehicle and clears it; the vehicle stays listed.</summary>
    public void DeRegisterPlayer()
    {
        if (activePlayerVehicle is not null) activePlayerVehicle.canControl = false;
        activePlayerVehicle = null;
        if (activePlayerCamera is not null) activePlayerCamera.RemoveTarget();
    }

    /// <summary>
    /// Selects behaviour preset <paramref name="behaviorIndex"/> (switching presets on) and tells every enabled car.
    /// An index outside the presets is refused with an error line and changes nothing.
    /// </summary>
    /// <returns>True when the preset was selected.</returns>
    public static bool SetBehavior(int behaviorIndex)
    {
        var settings = MVK_Settings.Instance;
        if (settings is null)
        {
            Log.Error("Behavior can't be changed: the MVK_Settings resource is missing.");
            return false;
        }
        if (!settings.IsValidBehaviorIndex(behaviorIndex))
        {
            Log.Error(settings.BadIndexText(behaviorIndex));
            return false;
        }
        settings.overrideBehavior = true;
        settings.behaviorSelectedIndex = behaviorIndex;
        MVK_Events.Event_OnBehaviorChanged();
        return true;
    }

    public void ChangeCamera()
    {
        if (activePlayerCamera is not null) activePlayerCamera.ChangeCamera();
    }

    /// <summary>Moves the active player vehicle, when there is one, resetting its motion.</summary>
    public void Transport(Vector3 position, Quaternion rotation)
    {
        if (MVK_Live.Is(activePlayerVehicle)) Transport(activePlayerVehicle!, position, rotation);
    }

    /// <summary>Zeroes the vehicle's velocities and wheel motor torques and puts its root at the pose.</summary>
    public void Transport(MVK_CarController? vehicle, Vector3 position, Quaternion rotation) => Transport(vehicle, position, rotation, true);

    /// <summary>Puts the vehicle's root at the pose; with <paramref name="resetVelocity"/> also stops it first.</summary>
    public void Transport(MVK_CarController? vehicle, Vector3 position, Quaternion rotation, bool resetVelocity)
    {
        if (!MVK_Live.Is(vehicle)) return;
        if (resetVelocity) StopMotion(vehicle!);
        vehicle!.Transform.SetPositionAndRotation(position, rotation);
    }

    private IEnumerator ProbeWorkerTasks()
    {
        asyncAttempted = false;
        asyncReceived = false;
        var settings = MVKSettings;
        if (settings is null || !settings.multithreading)
        {
            mutlithreadingSupported = false;
            yield break;
        }

        asyncAttempted = true;
        asyncReceived = false;
        // The completion callback is posted back to the main thread, so the flag is never written by the worker.
        WorkerTasks.Run(static () => { }, () => asyncReceived = true);

        var left = ProbeWindow;
        while (left > 0f)
        {
            left -= Time.DeltaTime;
            yield return null;
        }

        if (asyncAttempted && asyncReceived)
        {
            mutlithreadingSupported = true;
        }
        else
        {
            mutlithreadingSupported = false;
            Log.Warning("Multithreading is disabled on this platform, async can't be used with it. Regular methods will be used.");
        }
    }

    private void RefreshMainCamera()
    {
        var main = Camera.Main;
        if (main is not null) activeMainCamera = main;
    }

    private void StopMotion(MVK_CarController vehicle)
    {
        var rigid = vehicle.Rigid;
        if (rigid is not null)
        {
            rigid.Velocity = System.Numerics.Vector3.Zero;
            rigid.AngularVelocity = System.Numerics.Vector3.Zero;
        }
        var wheels = vehicle.AllWheelColliders;
        for (var i = 0; i < wheels.Length; i++)
        {
            var collider = wheels[i] is not null ? wheels[i].WheelCollider : null;
            if (collider is not null) collider.MotorTorque = 0f;
        }
    }

    private IEnumerator InitTerrains()
    {
        yield return WaitFixedStep.Instance;
        allTerrains = Objects.FindObjectsOfType<Terrain>();
        yield return WaitFixedStep.Instance;
        if (allTerrains.Length == 0) yield break;

        terrains = new Terrains[allTerrains.Length];
        for (var i = 0; i < allTerrains.Length; i++)
        {
            var t = allTerrains[i];
            var entry = new Terrains { terrain = t };
            terrains[i] = entry;
            var data = t.Data;
            if (data is null)
            {
                // The entry keeps only its terrain; the wheels find no splat weights on it.
                Log.Error("Terrain data of the " + t.GameObject.Name + " is missing! Check the terrain data...");
                yield return null;
                continue;
            }
            entry.mTerrainData = data;
            entry.terrainCollider = t.GetComponent<TerrainCollider>()?.Material;
            entry.alphamapWidth = data.AlphamapWidth;
            entry.alphamapHeight = data.AlphamapHeight;
            entry.mSplatmapData = data.GetAlphamaps(0, 0, data.AlphamapWidth, data.AlphamapHeight);
            var cells = data.AlphamapWidth * data.AlphamapHeight;
            entry.mNumTextures = cells > 0 ? entry.mSplatmapData.Length / cells : 0;
        }
        terrainsInitialized = true;
    }
}
