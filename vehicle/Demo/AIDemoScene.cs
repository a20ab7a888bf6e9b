using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Navigation;

namespace Drift.Vehicle;

/// <summary>
/// "AI Demo": the test track's pad with a navigation grid baked over it, a diamond loop of waypoints north of the
/// start, and three AI cars: one driving the loop, one chasing and one following the player car, which spawns at
/// <see cref="PlayerSpawn"/> facing +Z. All of them drive through their input module like the player does.
/// </summary>
public static class AIDemoScene
{
    public const string SceneName = "AI Demo";

    /// <summary>Tag the chasing and following cars look for on the player car's root.</summary>
    public const string PlayerTag = "Player";

    public static readonly Vector3 PlayerSpawn = new(0f, 0.6f, -20f);

    /// <summary>The loop's corners, metres on the pad (clear of the track's kerbs, cones and ramp).</summary>
    public static readonly Vector3[] LoopPoints =
    [
        new(0f, 0f, 40f), new(40f, 0f, 80f), new(0f, 0f, 120f), new(-40f, 0f, 80f),
    ];

    /// <summary>Target speed at every waypoint of the loop, km/h.</summary>
    public const float LoopSpeed = 60f;

    /// <summary>The area baked for path finding: the pad around the start and the loop.</summary>
    public static readonly Bounds NavigationArea = new(new Vector3(0f, 0f, 40f), new Vector3(200f, 10f, 240f));

    /// <summary>Builds the scene into the scene being loaded (or the active one); the cars spawn on its first frame.</summary>
    public static void Build()
    {
        PlayerCarTemplates.Register();
        var root = TestTrackScene.Build();
        root.Name = SceneName;
        MVK_HudBuilder.Build();
        BuildLoop(root);
        root.AddComponent<AIDemoStarter>();
        root.AddComponent<MVK_DemoNavigation>();
        // Opened on its own (not from the demo menu), the scene brings the menu; a menu that led here keeps its place.
        VehicleDemoScene.UseDemoScenes(VehicleDemoScene.DemoScenes());
        VehicleDemoScene.DemoMenu();
    }

    /// <summary>The waypoint loop under <paramref name="root"/>, in driving order.</summary>
    public static MVK_AIWaypointsContainer BuildLoop(GameObject root)
    {
        var holder = new GameObject("AI Waypoints");
        holder.Transform.SetParent(root.Transform, false);
        for (int i = 0; i < LoopPoints.Length; i++)
        {
            var go = new GameObject("Waypoint " + i);
            go.Transform.SetParent(holder.Transform, false);
            go.Transform.Position = LoopPoints[i];
            go.AddComponent<MVK_Waypoint>().targetSpeed = LoopSpeed;
        }
        var container = holder.AddComponent<MVK_AIWaypointsContainer>();
        container.GetAllWaypoints();
        return container;
    }

    /// <summary>Puts an AI driver in <paramref name="car"/>'s add-on holder; returns none when the car has no holder.</summary>
    public static MVK_AI? AddDriver(MVK_CarController car, MVK_AI.NavigationMode mode, MVK_AIWaypointsContainer? loop)
    {
        var addons = car.OtherAddonsManager;
        if (addons is null) return null;
        var go = new GameObject("AI");
        go.Transform.SetParent(addons.Transform, false);
        var ai = go.AddComponent<MVK_AI>();
        ai.navigationMode = mode;
        ai.waypointsContainer = loop;
        ai.targetTag = PlayerTag;
        return ai;
    }

    /// <summary>Bakes the grid once the scene's colliders are live, then spawns the AI cars and last the player car
    /// (the last car announced becomes the player vehicle).</summary>
    sealed class AIDemoStarter : Behaviour
    {
        protected override void Start()
        {
            NavMesh.Bake(NavigationArea);
            _ = MVK_SkidmarksManager.Instance;
            var loop = GameObject.GetComponentInChildren<MVK_AIWaypointsContainer>(true);
            Spawn(PlayerCarTemplates.Racer, new Vector3(0f, 0.6f, 30f), 0f, MVK_AI.NavigationMode.FollowWaypoints, loop);
            Spawn(PlayerCarTemplates.Cruiser, new Vector3(-12f, 0.6f, -40f), 0f, MVK_AI.NavigationMode.ChaseTarget, loop);
            Spawn(PlayerCarTemplates.Cruiser, new Vector3(12f, 0.6f, -40f), 0f, MVK_AI.NavigationMode.FollowTarget, loop);
            var player = MVK.SpawnMVR(PlayerCarTemplates.Drifter, PlayerSpawn, Quaternion.Identity, true, true, true);
            if (player is not null) player.GameObject.Tag = PlayerTag;
        }

        static void Spawn(string template, Vector3 position, float yaw, MVK_AI.NavigationMode mode, MVK_AIWaypointsContainer? loop)
        {
            var car = MVK.SpawnMVR(template, position, VectorMath.Euler(0f, yaw, 0f), false, true, true);
            if (car is not null) AddDriver(car, mode, loop);
        }
    }
}
