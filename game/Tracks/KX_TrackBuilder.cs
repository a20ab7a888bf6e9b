using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Game;

/// <summary>
/// Pieces of a track built in code: static ground and barriers (box colliders with box meshes), sleeping cone props,
/// spawn points, out-of-bounds volumes, a sun and a follow camera, and the race controller and HUD. Every box is one
/// shared unit cube scaled to its size and every cone one shared cone, with one material per colour, so the renderer
/// draws all pieces of a kind in one instanced call.
/// </summary>
public sealed class KX_TrackBuilder
{
    public static readonly Color Asphalt = new(0.2f, 0.2f, 0.22f, 1f);
    public static readonly Color Grass = new(0.24f, 0.48f, 0.2f, 1f);
    public static readonly Color BarrierRed = new(0.8f, 0.12f, 0.1f, 1f);
    public static readonly Color BarrierWhite = new(0.92f, 0.92f, 0.92f, 1f);
    public static readonly Color ConeOrange = new(1f, 0.45f, 0.05f, 1f);

    private readonly PhysicMaterial asphalt = new("Asphalt") { DynamicFriction = 1f, StaticFriction = 1f };
    private readonly PhysicMaterial grass = new("Grass") { DynamicFriction = 0.6f, StaticFriction = 0.6f };
    private readonly List<Transform> spawnPoints = new();
    private readonly Dictionary<Color, Material> materials = new();
    private readonly Mesh unitBox = MeshBuilder.Box(Vector3.One, "Track Box");
    private readonly Mesh cone = MeshBuilder.Cone(0.25f, 0.75f, 12, "Track Cone");

    public KX_TrackBuilder(string name)
    {
        Root = new GameObject(name);
        // The scene's vehicle registry exists before the camera announces itself and the car spawns.
        _ = Drift.Vehicle.MVK_SceneManager.Instance;
    }

    public GameObject Root { get; }

    /// <summary>A flat ground slab whose top is at y = 0, centred at (x, z).</summary>
    public GameObject Ground(string name, float x, float z, float width, float depth, bool isGrass = false)
    {
        var go = Box(name, new Vector3(x, -0.5f, z), new Vector3(width, 1f, depth), Quaternion.Identity, isGrass ? Grass : Asphalt);
        go.GetComponent<BoxCollider>()!.Material = isGrass ? grass : asphalt;
        // Flat ground only receives shadows: casting them would only put it in the shadow map and on itself.
        go.GetComponentInChildren<MeshRenderer>()!.ShadowCasting = false;
        return go;
    }

    /// <summary>A static barrier block standing on the ground, rotated <paramref name="yawDegrees"/> about Y.</summary>
    public GameObject Barrier(Vector3 centre, Vector3 size, float yawDegrees, bool white = false)
    {
        var rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        return Box("Barrier", new Vector3(centre.X, size.Y / 2f, centre.Z), size, rotation, white ? BarrierWhite : BarrierRed);
    }

    /// <summary>A straight wall of alternating blocks from <paramref name="from"/> to <paramref name="to"/> on the ground.</summary>
    public void Wall(Vector3 from, Vector3 to, float height = 1f, float thickness = 1f, float blockLength = 4f)
    {
        Vector3 span = to - from;
        span.Y = 0f;
        float length = span.Length();
        if (length < 0.01f) return;
        int blocks = Math.Max(1, (int)MathF.Round(length / blockLength));
        float yaw = MathF.Atan2(span.X, span.Z) * 180f / MathF.PI;
        for (int i = 0; i < blocks; i++)
        {
            Vector3 c = from + span * ((i + 0.5f) / blocks);
            Barrier(c, new Vector3(thickness, height, length / blocks), yaw, white: i % 2 == 1);
        }
    }

    /// <summary>A light cone prop that sleeps until hit.</summary>
    public GameObject Cone(float x, float z)
    {
        var go = new GameObject("Cone");
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = new Vector3(x, 0.375f, z);
        int propLayer = Layers.NameToLayer("MVK_Prop");
        if (propLayer >= 0) go.Layer = propLayer;
        AddMesh(go, cone, ConeOrange, new Vector3(0f, -0.375f, 0f), Vector3.One);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = new Vector3(0.4f, 0.75f, 0.4f);
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 4f;
        go.AddComponent<KX_Prop>();
        return go;
    }

    /// <summary>A spawn pose on the ground facing <paramref name="yawDegrees"/> (0 = +Z).</summary>
    public Transform SpawnPoint(float x, float z, float yawDegrees)
    {
        var go = new GameObject("Spawn Point " + spawnPoints.Count);
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = new Vector3(x, 0.6f, z);
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f);
        spawnPoints.Add(go.Transform);
        return go.Transform;
    }

    /// <summary>A trigger volume that returns a player car to spawn point 0.</summary>
    public GameObject OutOfBounds(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.Position = centre;
        go.Layer = Layers.IgnoreRaycast;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.IsTrigger = true;
        go.AddComponent<KX_CheckOutOfBounds>();
        return go;
    }

    /// <summary>A catch volume under the whole track, for cars that fall off an edge.</summary>
    public void FallCatcher(float width, float depth) =>
        OutOfBounds("Out Of Bounds Below", new Vector3(0f, -30f, 0f), new Vector3(width * 3f, 20f, depth * 3f));

    /// <summary>
    /// The race controller (with the spawn points made so far), the HUD (shown from the first frame) and the track's
    /// look (sky, fog, post-processing); with <paramref name="withRig"/>, also a sun and the vehicle package's player
    /// camera, which follows the registered player vehicle and until the car spawns looks at spawn point 0 from behind.
    /// </summary>
    public KX_GameplayManager Finish(KX_GameplayManager.GameType sceneGameType = KX_GameplayManager.GameType.FreeRide, bool withRig = true)
    {
        Root.AddComponent<PostProcessVolume>();
        Root.AddComponent<KX_TrackLook>();
        if (withRig)
        {
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.9f, 0f);
            var light = sun.AddComponent<Light>();
            light.Type = LightType.Directional;
            light.Color = KX_TrackLook.SunColor;
            light.Intensity = 1.1f;

            var rig = new GameObject("MVK_Camera");
            var cameraObject = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cameraObject.Transform.SetParent(rig.Transform, false);
            cameraObject.AddComponent<Camera>().FarClipPlane = 1500f;
            cameraObject.AddComponent<CameraRenderData>();
            cameraObject.AddComponent<Drift.Engine.Audio.AudioListener>();
            var chase = rig.AddComponent<Drift.Vehicle.MVK_Camera>();
            if (spawnPoints.Count > 0) chase.PlaceBehind(spawnPoints[0].Position, spawnPoints[0].Rotation);
        }

        var controllerObject = new GameObject("KX_GameplayManager");
        var controller = controllerObject.AddComponent<KX_GameplayManager>();
        controller.spawnPoints = spawnPoints.ToArray();
        controller.gameType = sceneGameType;
        var hud = KX_RaceHud.Build();
        // The race shows the HUD when it starts a second in; it is there from the first frame instead.
        hud.deactiveGameplayPanelAtStart = false;
        hud.gamePlayPanel?.SetActive(true);
        // The vehicle package's gauges (speed, revs, gear) sit beside the race HUD on their own canvas.
        // Its speed turns amber at the drift threshold.
        Drift.Vehicle.MVK_HudBuilder.Build().speedHighlightAbove = KX_Settings.OrDefaults.driftSpeed;
        return controller;
    }

    private GameObject Box(string name, Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, false);
        go.Transform.SetPositionAndRotation(centre, rotation);
        // The collider keeps the true size on an unscaled object; only the mesh holder is scaled.
        AddMesh(go, unitBox, color, Vector3.Zero, size);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        return go;
    }

    private void AddMesh(GameObject go, Mesh mesh, Color color, Vector3 offset, Vector3 scale)
    {
        var holder = go;
        if (offset != Vector3.Zero || scale != Vector3.One)
        {
            holder = new GameObject("Mesh");
            holder.Transform.SetParent(go.Transform, false);
            holder.Transform.LocalPosition = offset;
            holder.Transform.LocalScale = scale;
        }
        holder.AddComponent<MeshFilter>().SharedMesh = mesh;
        holder.AddComponent<MeshRenderer>().SharedMaterial = MaterialFor(color);
    }

    private Material MaterialFor(Color color)
    {
        if (!materials.TryGetValue(color, out var m))
        {
            m = new Material("Track") { Color = color };
            materials.Add(color, m);
        }
        return m;
    }
}
