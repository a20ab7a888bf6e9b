using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// "Vehicle Demo": the test track with the package's demo zones laid out ahead of the start (a slowing zone, a
/// repair zone, a gas station, a spike strip, a transport pad, a customization station and a teleporter back to the
/// start), a swinging crash hammer, a crash press and a spinning shredder down the lane, the towing demo's truck and
/// trailer beside it, a line of breakable cones, a driver figure in the player's car, the vehicle HUD, the telemetry
/// panel on the left, a "NEXT CAR" button that swaps the player's car through <see cref="MVK_Demo"/> and the demo
/// menu's scene buttons in the top left.
/// </summary>
public static class VehicleDemoScene
{
    public const string SceneName = "Vehicle Demo";

    /// <summary>Where the player car starts, facing +Z.</summary>
    public static Vector3 Start => TestTrackScene.SpawnPosition;

    /// <summary>Makes <paramref name="templates"/> the demo spawner's car list.</summary>
    public static void UseDemoVehicles(params string[] templates) =>
        MVK_DemoVehicles.cache.Set(new MVK_DemoVehicles { vehicles = templates });

    /// <summary>Makes <paramref name="scenes"/> the demo menu's scene list.</summary>
    public static void UseDemoScenes(MVK_DemoScenes scenes) => MVK_DemoScenes.cache.Set(scenes);

    /// <summary>The demo menu's scenes: this one (the all-in-one), the AI demo and the car selection demo.</summary>
    public static MVK_DemoScenes DemoScenes() => new()
    {
        city_AIO = SceneName, path_city_AIO = SceneName,
        demo_City = AIDemoScene.SceneName, path_demo_City = AIDemoScene.SceneName,
        demo_CarSelection = CarSelectionDemoScene.SceneName, path_demo_CarSelection = CarSelectionDemoScene.SceneName,
    };

    /// <summary>Builds the scene into the scene being loaded and spawns the first demo car as the player's.</summary>
    public static GameObject Build()
    {
        PlayerCarTemplates.Register();
        UseDemoVehicles(PlayerCarTemplates.Drifter, PlayerCarTemplates.Cruiser, PlayerCarTemplates.Racer);
        UseDemoScenes(DemoScenes());
        var root = TestTrackScene.Build();
        root.Name = SceneName;
        MVK_HudBuilder.Build();

        var s = Start;
        Zone<MVK_SpeedLimiter>(root, "Slowing Zone", new Vector3(0f, 0f, s.Z + 40f), new Vector3(10f, 3f, 20f), new Color(0.2f, 0.4f, 0.95f, 1f));
        Zone<MVK_RepairStation>(root, "Repair Zone", new Vector3(14f, 0f, s.Z + 40f), new Vector3(10f, 3f, 10f), new Color(0.2f, 0.8f, 0.3f, 1f));
        Zone<MVK_GasStation>(root, "Gas Station", new Vector3(-14f, 0f, s.Z + 40f), new Vector3(10f, 3f, 10f), new Color(0.95f, 0.8f, 0.15f, 1f));
        Zone<MVK_SpikeStrip>(root, "Spike Strip", new Vector3(14f, 0f, s.Z + 80f), new Vector3(8f, 0.6f, 1f), new Color(0.35f, 0.35f, 0.38f, 1f));
        var transport = Zone<MVK_TransportOnTrigger>(root, "Transport Pad", new Vector3(-14f, 0f, s.Z + 80f), new Vector3(8f, 3f, 8f), new Color(0.7f, 0.3f, 0.9f, 1f));
        transport.transportToHere = Marker(root, "Transport Target", TestTrackScene.PadPosition, Quaternion.Identity);
        transport.resetVelocity = false;
        var teleporter = Zone<MVK_Teleporter>(root, "Teleporter", new Vector3(0f, 0f, s.Z + 300f), new Vector3(20f, 3f, 4f), new Color(0.9f, 0.2f, 0.6f, 1f));
        teleporter.spawnPoint = Marker(root, "Teleporter Target", s, Quaternion.Identity);

        Zone<MVK_CustomizationStation>(root, "Customization Station", new Vector3(30f, 0f, s.Z + 60f), new Vector3(8f, 3f, 8f), new Color(0.95f, 0.5f, 0.15f, 1f));

        // The truck with its trailer beside the lane (DRIFT_TRUCK=1 hands it to the player; T detaches the trailer).
        TestTrackScene.AddTowingDemo();
        CrashHammer(root, new Vector3(0f, 3.8f, s.Z + 22f));
        CrashPress(root, new Vector3(0f, PressMidHeight, s.Z + 120f));
        CrashShredder(root, new Vector3(0f, 0.75f, s.Z + 170f));
        for (var i = 0; i < 8; i++) BreakableCone(root, new Vector3(-30f, 0.35f, s.Z + 30f + i * 6f));

        var demo = root.AddComponent<MVK_Demo>();
        root.AddComponent<DemoStarter>();
        root.AddComponent<MVK_DriverSeat>();
        root.AddComponent<MVK_DemoNavigation>();
        MVK_TelemetryPanel.Build(root.Transform);
        NextCarButton(root.Transform, demo);
        DemoMenu();
        return root;
    }

    private static T Zone<T>(GameObject root, string name, Vector3 floorCentre, Vector3 size, Color color) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = floorCentre + new Vector3(0f, size.Y / 2f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        // The floor mark only: the volume above it stays see-through.
        var mark = new GameObject(name + " Mark");
        mark.Transform.SetParent(go.Transform, false);
        mark.Transform.LocalPosition = new Vector3(0f, -size.Y / 2f + 0.03f, 0f);
        var markSize = new Vector3(size.X, 0.04f, size.Z);
        mark.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(markSize, mark.Name);
        mark.AddComponent<MeshRenderer>().SharedMaterial = new Material(mark.Name) { Color = color };
        var label = go.AddComponent<WorldLabel>();
        label.Text = name;
        label.Offset = new Vector3(0f, size.Y / 2f + 0.5f, 0f);
        return go.AddComponent<T>();
    }

    // A 3 m arm hanging from a hinge at the top, swinging across the lane.
    private static void CrashHammer(GameObject root, Vector3 hinge)
    {
        var go = new GameObject("Crash Hammer");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = hinge - new Vector3(0f, 1.5f, 0f);
        var size = new Vector3(0.8f, 3f, 0.8f);
        go.AddComponent<BoxCollider>().Size = size;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = 400f;
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.Anchor = new Vector3(0f, 1.5f, 0f);
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularXMotion = joint.AngularYMotion = ConfigurableJointMotion.Locked;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = new Color(0.85f, 0.15f, 0.1f, 1f) };
        var hammer = go.AddComponent<MVK_CrashHammer>();
        hammer.hingePoint = Marker(root, "Hammer Hinge", hinge, Quaternion.Identity);
        hammer.torque = new Vector3(4f, 0f, 0f);
        hammer.speed = 1f;
    }

    /// <summary>Height of the press slab's hinge, metres; the slab swings about 1.2 m below and 0.6 m above it.</summary>
    public const float PressMidHeight = 2.6f;

    // A heavy slab on a vertical slide above the lane: its push against gravity lifts it and brings it down on the
    // roof of whatever drives under it (its lowest point stays about 1 m above the road).
    private static void CrashPress(GameObject root, Vector3 hinge)
    {
        var size = new Vector3(7f, 0.8f, 4f);
        var go = Obstacle(root, "Crash Press", hinge, size, new Color(0.95f, 0.75f, 0.1f, 1f), mass: 3000f);
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.XMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Free;
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        var press = go.AddComponent<MVK_CrashPress>();
        press.hingePoint = Marker(root, "Press Hinge", hinge, Quaternion.Identity);
        press.length = 30f;
        press.speed = 1.2f;
        Label(go, "Crash Press", size.Y / 2f + 0.6f);
    }

    // An 8 m bar spinning about its upright centre just above the road, sweeping cars aside.
    private static void CrashShredder(GameObject root, Vector3 hinge)
    {
        var size = new Vector3(8f, 0.7f, 0.6f);
        var go = Obstacle(root, "Crash Shredder", hinge, size, new Color(0.75f, 0.1f, 0.85f, 1f), mass: 1500f);
        var body = go.GetComponent<Rigidbody>()!;
        body.UseGravity = false;
        body.MaxAngularVelocity = 2.5f; // about 24 turns a minute
        var joint = go.AddComponent<ConfigurableJoint>();
        joint.Axis = Vector3.UnitY;
        joint.SecondaryAxis = Vector3.UnitX;
        joint.XMotion = joint.YMotion = joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        var shredder = go.AddComponent<MVK_CrashShredder>();
        shredder.hingePoint = Marker(root, "Shredder Hinge", hinge, Quaternion.Identity);
        shredder.direction = Vector3.UnitY;
        shredder.force = 3f;
        Label(go, "Crash Shredder", 1.2f);
    }

    private static GameObject Obstacle(GameObject root, string name, Vector3 position, Vector3 size, Color color, float mass)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<Rigidbody>().Mass = mass;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Box(size, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = color };
        return go;
    }

    // Shown from close by only: from afar a label would hide the obstacle it names.
    private static void Label(GameObject go, string text, float height)
    {
        var label = go.AddComponent<WorldLabel>();
        label.Text = text;
        label.Offset = new Vector3(0f, height, 0f);
        label.MaxDistance = 45f;
    }

    // Wheels roll through it, bodies knock it over, a hard hit breaks it.
    private static void BreakableCone(GameObject root, Vector3 position)
    {
        var go = new GameObject("Breakable Cone");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.7f, 0.4f);
        go.AddComponent<Rigidbody>().Mass = 3f;
        go.AddComponent<MeshFilter>().SharedMesh = MeshBuilder.Cone(0.2f, 0.7f, 16, go.Name);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(go.Name) { Color = new Color(1f, 0.45f, 0f, 1f) };
        go.AddComponent<MVK_Prop>();
    }

    private static Transform Marker(GameObject root, string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.Transform;
    }

    private static void NextCarButton(Transform parent, MVK_Demo demo)
    {
        var canvasObject = new GameObject("Demo Menu");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.AddComponent<Canvas>().SortingOrder = 5;
        var go = new GameObject("Next Car");
        go.Transform.SetParent(canvasObject.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(1f, 1f);
        rect.AnchoredPosition = new Vector2(-30f, -30f);
        rect.SizeDelta = new Vector2(260f, 80f);
        var image = go.AddComponent<Image>();
        image.Color = new Vector4(0.16f, 0.45f, 0.85f, 1f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(() =>
        {
            var count = MVK_DemoVehicles.Instance?.vehicles.Length ?? 0;
            if (count == 0) return;
            demo.SelectVehicle((demo.selectedVehicleIndex + 1) % count);
            demo.Spawn();
        });
        var labelObject = new GameObject("Label");
        labelObject.Transform.SetParent(go.Transform, false);
        labelObject.AddComponent<RectTransform>().Stretch();
        var label = labelObject.AddComponent<Text>();
        label.Value = "NEXT CAR";
        label.FontSize = 34f;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Vector4(0.96f, 0.96f, 0.96f, 1f);
        label.RaycastTarget = false;
    }

    static readonly Vector2 TopLeft = new(0f, 1f);
    static readonly Color MenuButtonColor = new(0.12f, 0.13f, 0.17f, 0.9f);
    /// <summary>A demo button under keyboard or gamepad navigation.</summary>
    internal static readonly Color SelectedButtonColor = new(0.95f, 0.55f, 0.1f, 1f);

    /// <summary>The demo menu's scene buttons in the top left. A root object of its own: the menu outlives scene
    /// loads, and a later scene's copy removes itself.</summary>
    internal static void DemoMenu()
    {
        var root = new GameObject("Demo Scene Menu");
        root.AddComponent<Canvas>().SortingOrder = 6;
        var t = root.Transform;
        var content = new GameObject("Scene Buttons");
        MVK_UIBuild.Rect(content, t, TopLeft, Vector2.Zero, Vector2.Zero);
        var menu = root.AddComponent<MVK_DemoAIO>();
        menu.content = content;
        SceneButton(content.Transform, "VEHICLE DEMO", MVK_UI_SceneSelector.DemoScene.AIO, 0);
        SceneButton(content.Transform, "AI DEMO", MVK_UI_SceneSelector.DemoScene.City, 1);
        SceneButton(content.Transform, "CAR SELECTION", MVK_UI_SceneSelector.DemoScene.CitySelectVehicle, 2);
        menu.netButtons = new[] { SceneButton(content.Transform, "NET DEMO LOBBY", MVK_UI_SceneSelector.DemoScene.NetLobby, 3) };
        menu.back = SceneButton(t, "BACK TO DEMO", MVK_UI_SceneSelector.DemoScene.AIO, 0);
        menu.back.SetActive(false);
        menu.loading = MVK_UIBuild.Box(t, "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920f, 1080f), new Color(0.05f, 0.06f, 0.09f, 0.85f));
        MVK_UIBuild.Label(menu.loading.Transform, "Text", "LOADING...", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800f, 90f), 56f);
        menu.loading.SetActive(false);
    }

    // A button that keyboard and gamepad navigation reach; its selector loads the scene (once per click: with a
    // button on its object the selector leaves the pointer's clicks to it).
    private static GameObject SceneButton(Transform parent, string caption, MVK_UI_SceneSelector.DemoScene scene, int slot)
    {
        var size = new Vector2(290f, 64f);
        var position = new Vector2(30f + size.X / 2f + slot * (size.X + 14f), -20f - size.Y / 2f);
        var selector = default(MVK_UI_SceneSelector);
        var button = MVK_UIBuild.Button(parent, caption, caption, TopLeft, position, size, MenuButtonColor, 28f, () => selector!.OnClick());
        MVK_UIBuild.TintByState(button, MenuButtonColor, SelectedButtonColor);
        selector = button.GameObject.AddComponent<MVK_UI_SceneSelector>();
        selector.demoScene = scene;
        return button.GameObject;
    }

    /// <summary>Spawns the first demo car once the scene's registry and camera are live.</summary>
    private sealed class DemoStarter : Behaviour
    {
        protected override void Start()
        {
            _ = MVK_SkidmarksManager.Instance;
            var list = MVK_DemoVehicles.Instance?.vehicles;
            if (list is null || list.Length == 0) return;
            MVK.SpawnMVR(list[0], VehicleDemoScene.Start, Quaternion.Identity, true, true, true);
        }
    }
}
