using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// "Test Track": a flat asphalt runway and pad (5 km along +Z, 600 m wide) between two grass fields, with kerbs,
/// a line of cones and a ramp off to the side of the driving lane at x = 0. Cars start at <see cref="SpawnPosition"/>
/// facing +Z. The ground's physic materials are named "Asphalt" and "Grass"; the ground-material asset gives grass
/// less grip.
/// </summary>
public static class TestTrackScene
{
    public const string SceneName = "Test Track";

    public const string AsphaltMaterialName = "Asphalt";
    public const string GrassMaterialName = "Grass";

    /// <summary>Environment variable: "1" dims the sun to dusk and starts the player car with its low beams on.</summary>
    public const string DuskVariable = "DRIFT_DUSK";

    public static bool Dusk => Environment.GetEnvironmentVariable(DuskVariable) == "1";

    /// <summary>Environment variable: "1" gives the player the truck with its trailer instead of the car.</summary>
    public const string TruckVariable = "DRIFT_TRUCK";

    public static bool Truck => Environment.GetEnvironmentVariable(TruckVariable) == "1";

    /// <summary>Half the asphalt's length along Z, metres.</summary>
    public const float HalfLength = 2500f;
    /// <summary>Half the asphalt's width along X, metres.</summary>
    public const float HalfWidth = 300f;

    /// <summary>Start of the driving lane: on the asphalt, 100 m from its south end, facing +Z.</summary>
    public static readonly Vector3 SpawnPosition = new(0f, 0.6f, -HalfLength + 100f);

    /// <summary>A spot in the middle of the pad with room on every side (handbrake turns).</summary>
    public static readonly Vector3 PadPosition = new(0f, 0.6f, 0f);

    /// <summary>
    /// Adds the scene to the build list unless it is already there. When it loads, the track is built and
    /// <paramref name="playerCar"/> (a player car template; none for an empty track) is spawned at the start as the
    /// controllable player vehicle, which the track's camera follows.
    /// </summary>
    public static void Register(string? playerCar = PlayerCarTemplates.Drifter)
    {
        PlayerCarTemplates.Register();
        for (int i = 0; i < SceneManager.SceneCountInBuildSettings; i++)
            if (SceneManager.GetSceneNameByBuildIndex(i) == SceneName) return;
        SceneManager.Register(SceneName, _ =>
        {
            var root = Build();
            MVK_HudBuilder.Build();
            AddTowingDemo();
            if (playerCar is not null) root.AddComponent<TestTrackStarter>().playerCar = playerCar;
        });
    }

    /// <summary>Spawns the player car once the scene's registry and camera are live (their handlers ran).</summary>
    sealed class TestTrackStarter : Behaviour
    {
        public string? playerCar;

        protected override void Start()
        {
            if (playerCar is null || !Templates.Exists(playerCar)) return;
            _ = MVK_SkidmarksManager.Instance;
            var car = MVK.SpawnMVR(playerCar, SpawnPosition, Quaternion.Identity, true, true, true);
            if (Dusk && car?.Lights is { } lights) lights.lowBeamHeadlights = true;
        }
    }

    /// <summary>Where the towing demo's truck stands: beside the lane, 30 m ahead of the start, facing +Z.</summary>
    public static readonly Vector3 TruckPosition = SpawnPosition + new Vector3(7f, 0f, 30f);

    /// <summary>
    /// Parks a truck beside the lane with a trailer hitched behind it (T detaches it; reversing onto it hitches it
    /// again). With <see cref="TruckVariable"/> set the truck is handed to the player once the player's car is there.
    /// </summary>
    public static MVK_CarController? AddTowingDemo()
    {
        MVK_TrailerRig.RegisterTruck();
        var truck = MVK.SpawnMVR(MVK_TrailerRig.TruckName, TruckPosition, Quaternion.Identity, false, false, false);
        if (truck is null) return null;
        MVK_TrailerRig.BuildTrailer(MVK_TrailerRig.TrailerPositionBehind(TruckPosition, Quaternion.Identity), Quaternion.Identity);
        if (Truck) truck.GameObject.AddComponent<TruckHandover>();
        return truck;
    }

    /// <summary>Hands the truck to the player as soon as another car has been made the player vehicle.</summary>
    sealed class TruckHandover : Behaviour
    {
        protected override void Update()
        {
            var registry = MVK_SceneManager.Existing;
            var truck = GameObject.GetComponent<MVK_CarController>();
            var player = registry?.activePlayerVehicle;
            if (registry is null || truck is null || player is null || player == truck) return;
            player.canControl = false;
            MVK.RegisterPlayerVehicle(truck, true, true);
            // The camera fitted itself to the truck alone: fit it to the truck and its trailer, and keep it from
            // pulling in ahead of the trailer, which stands between it and the truck.
            var trailer = truck.OtherAddonsManager?.TrailAttacher?.attachedTrailer;
            var camera = registry.activePlayerCamera;
            if (trailer is not null && camera is not null)
            {
                camera.useOcclusion = false;
                if (camera.TPSAutoFocus) camera.AutoFocus(trailer.Transform, truck.Transform);
            }
            Enabled = false;
        }
    }

    /// <summary>Builds the track's objects into the scene being loaded (or the active one).</summary>
    public static GameObject Build()
    {
        var asphalt = new PhysicMaterial(AsphaltMaterialName) { DynamicFriction = 1f, StaticFriction = 1f };
        var grass = new PhysicMaterial(GrassMaterialName) { DynamicFriction = 0.6f, StaticFriction = 0.6f };
        var root = new GameObject("Test Track");
        // The scene's vehicle registry exists before the camera announces itself and the cars spawn.
        _ = MVK_SceneManager.Instance;

        Ground(root, "Asphalt", new Vector3(0f, -0.5f, 0f), new Vector3(2f * HalfWidth, 1f, 2f * HalfLength), asphalt, new Color(0.22f, 0.22f, 0.24f, 1f));
        float grassWidth = 200f;
        Ground(root, "Grass West", new Vector3(-HalfWidth - grassWidth / 2f, -0.5f, 0f), new Vector3(grassWidth, 1f, 2f * HalfLength), grass, new Color(0.25f, 0.5f, 0.2f, 1f));
        Ground(root, "Grass East", new Vector3(HalfWidth + grassWidth / 2f, -0.5f, 0f), new Vector3(grassWidth, 1f, 2f * HalfLength), grass, new Color(0.25f, 0.5f, 0.2f, 1f));

        // Kerbs: a chicane of low red/white blocks at x = ±25 m.
        for (int i = 0; i < 20; i++)
        {
            var color = i % 2 == 0 ? new Color(0.85f, 0.1f, 0.1f, 1f) : new Color(0.95f, 0.95f, 0.95f, 1f);
            float z = -100f + i * 2f;
            Block(root, "Kerb", new Vector3(-25f, 0.05f, z), new Vector3(1f, 0.1f, 2f), Quaternion.Identity, asphalt, color);
            Block(root, "Kerb", new Vector3(25f, 0.05f, z), new Vector3(1f, 0.1f, 2f), Quaternion.Identity, asphalt, color);
        }

        // Cones: light bodies in a slalom line at x = 60 m.
        for (int i = 0; i < 12; i++)
            Cone(root, new Vector3(60f, 0.35f, -60f + i * 10f));

        // Ramp: a 12 m board tilted 10° up toward +Z, its low edge at the ground.
        var tilt = VectorMath.Euler(-10f, 0f, 0f);
        float halfLength = 6f, thickness = 0.4f;
        var rampCentre = new Vector3(-80f, MathF.Sin(10f * MathF.PI / 180f) * halfLength - thickness / 2f * MathF.Cos(10f * MathF.PI / 180f), 0f);
        Block(root, "Ramp", rampCentre, new Vector3(8f, thickness, 2f * halfLength), tilt, asphalt, new Color(0.6f, 0.5f, 0.3f, 1f));
        AddSceneRig(root);
        return root;
    }

    static void Ground(GameObject root, string name, Vector3 centre, Vector3 size, PhysicMaterial material, Color color) =>
        Block(root, name, centre, size, Quaternion.Identity, material, color);

    static void Block(GameObject root, string name, Vector3 centre, Vector3 size, Quaternion rotation, PhysicMaterial material, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.SetPositionAndRotation(centre, rotation);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = material;
        AddBoxVisual(go, size, color);
    }

    static void Cone(GameObject root, Vector3 position)
    {
        var go = new GameObject("Cone");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f, 0.7f, 0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 3f;
        AddConeVisual(go, 0.2f, 0.7f, new Color(1f, 0.45f, 0f, 1f));
    }

    private static void AddBoxVisual(GameObject go, Vector3 size, Color color)
    {
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }

    private static void AddConeVisual(GameObject go, float radius, float height, Color color)
    {
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cone(radius, height, 16, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
    }

    private static void AddSceneRig(GameObject root)
    {
        var sun = new GameObject("Sun");
        sun.Transform.SetParent(root.Transform, false);
        sun.Transform.Rotation = VectorMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Intensity = 1.1f;
        bool dusk = Dusk;
        if (dusk)
        {
            light.Intensity = 0.08f;
            light.Color = new Color(1f, 0.6f, 0.4f, 1f);
            RenderSettings.AmbientLight = new Color(0.05f, 0.06f, 0.1f, 1f);
            RenderSettings.SkyColor = new Color(0.03f, 0.03f, 0.09f, 1f);
            RenderSettings.FogColor = new Color(0.16f, 0.1f, 0.16f, 1f);
        }

        // The player camera rig; the registry hands it the player vehicle when one is registered.
        var rig = new GameObject("MVK_Camera");
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.SetParent(rig.Transform, false);
        var view = camera.AddComponent<Camera>();
        camera.AddComponent<CameraRenderData>();
        view.FarClipPlane = 2000f;
        if (dusk) view.BackgroundColor = new Color(0.16f, 0.1f, 0.16f, 1f);
        rig.AddComponent<MVK_Camera>();
    }
}
