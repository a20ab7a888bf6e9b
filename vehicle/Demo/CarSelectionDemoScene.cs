using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// "Car Selection Demo": the test track with the car selection screen at the start. The camera circles the shown
/// car; "PREVIOUS" and "NEXT" flip through the demo cars, "SELECT" hands the shown one to the player to drive, and
/// "CHANGE CAR" puts it back on its spot and returns to the choice. Reached from the demo menu.
/// </summary>
public static class CarSelectionDemoScene
{
    public const string SceneName = "Car Selection Demo";

    /// <summary>Where the shown car stands, facing +Z.</summary>
    public static Vector3 ShowcasePosition => TestTrackScene.SpawnPosition;

    static readonly Color ChoiceColor = new(0.16f, 0.45f, 0.85f, 1f);
    static readonly Vector2 BottomCentre = new(0.5f, 0f), TopRight = new(1f, 1f);

    /// <summary>Builds the scene into the scene being loaded; the cars are made on its first frame.</summary>
    public static GameObject Build()
    {
        PlayerCarTemplates.Register();
        VehicleDemoScene.UseDemoVehicles(PlayerCarTemplates.Drifter, PlayerCarTemplates.Cruiser, PlayerCarTemplates.Racer);
        VehicleDemoScene.UseDemoScenes(VehicleDemoScene.DemoScenes());
        var root = TestTrackScene.Build();
        root.Name = SceneName;
        // The shown cars are made one after another: none of them becomes the player's until it is chosen.
        var registry = MVK_SceneManager.Instance;
        registry.registerLastVehicleAsPlayer = false;
        // The gauges belong to the drive: hidden while choosing.
        registry.disableUIWhenNoPlayerVehicle = true;
        MVK_HudBuilder.Build();

        var spot = new GameObject("Showcase Spot");
        spot.Transform.SetParent(root.Transform, false);
        spot.Transform.SetPositionAndRotation(ShowcasePosition, Quaternion.Identity);
        var selection = root.AddComponent<MVK_CarSelectionExample>();
        selection.spawnPosition = spot.Transform;
        var camera = Objects.FindObjectOfType<MVK_Camera>();
        if (camera is not null)
        {
            selection.MVRCamera = camera;
            var orbit = camera.GameObject.AddComponent<MVK_CameraCarSelection>();
            orbit.target = spot.Transform;
            orbit.distance = 7f;
        }
        root.AddComponent<MVK_DriverSeat>();
        root.AddComponent<MVK_DemoNavigation>();
        Controls(root.Transform, selection);
        VehicleDemoScene.DemoMenu();
        return root;
    }

    // Two sets of buttons: the choice while no car is driven, the way back to it while one is.
    private static void Controls(Transform parent, MVK_CarSelectionExample selection)
    {
        var canvas = new GameObject("Car Selection Controls");
        canvas.Transform.SetParent(parent, false);
        canvas.AddComponent<Canvas>().SortingOrder = 5;
        var choose = Group(canvas.Transform, "Choose");
        var drive = Group(canvas.Transform, "Driving");
        drive.SetActive(false);
        var size = new Vector2(260f, 80f);
        Choice(choose.Transform, "Previous", "< PREVIOUS", BottomCentre, new Vector2(-290f, 80f), size, selection.PreviousVehicle);
        Choice(choose.Transform, "Select", "SELECT", BottomCentre, new Vector2(0f, 80f), size, () =>
        {
            selection.SelectVehicle();
            choose.SetActive(false);
            drive.SetActive(true);
        });
        Choice(choose.Transform, "Next", "NEXT >", BottomCentre, new Vector2(290f, 80f), size, selection.NextVehicle);
        Choice(drive.Transform, "Change Car", "CHANGE CAR", TopRight, new Vector2(-160f, -70f), size, () =>
        {
            selection.DeSelectVehicle();
            drive.SetActive(false);
            choose.SetActive(true);
        });
    }

    private static void Choice(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var button = MVK_UIBuild.Button(parent, name, caption, anchor, position, size, ChoiceColor, 32f, onClick);
        MVK_UIBuild.TintByState(button, ChoiceColor, VehicleDemoScene.SelectedButtonColor);
    }

    private static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }
}
