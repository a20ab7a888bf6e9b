/*
 * Plays the demo scenes through a test input backend and the scenes' own buttons, then checks what
 * a player would see. The constructor installs the backend and registers the scenes; each test
 * calls Load first and then advances the game frame by frame, since input, selection and scene
 * loads take effect only as frames run. Keyboard and gamepad tests follow one rule from several
 * sides: while a car is driven the keys belong to the car, and the menu gets them only after
 * Escape or Start.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Storage;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Demo;

/// <summary>The demo scenes as a player meets them: props to drive into, the car selection screen, the driver
/// figure, and the demo menu reached with the keyboard and the gamepad.</summary>
public class DemoScenePlayTests : VehicleTestBase
{
    /// <summary>
    /// The constructor puts this behind Input.Backend, so whatever a test sets here is what the
    /// game reads on the next tick.
    /// </summary>
    private readonly TestInputBackend keys = new();

    public DemoScenePlayTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        SceneManager.Register(VehicleDemoScene.SceneName, _ => VehicleDemoScene.Build());
        // Tests only check that this scene became active, so it is left empty.
        SceneManager.Register(AIDemoScene.SceneName, _ => { });
        SceneManager.Register(CarSelectionDemoScene.SceneName, _ => CarSelectionDemoScene.Build());
    }

    private static void Load(string scene)
    {
        SceneManager.LoadScene(scene);
        // The load is not finished when LoadScene returns; these frames let the new scene come up
        // and its components start.
        GameLoop.RunFrames(3, Dt);
    }

    /// <summary>
    /// Inactive objects are included because tests also look up hidden panels, such as Choose after
    /// a car is taken. A name that is not in the scene ends in a null reference exception, which
    /// fails the test.
    /// </summary>
    private static GameObject Find(string name) =>
        Array.Find(Objects.FindObjectsOfType<Transform>(includeInactive: true), t => t.GameObject.Name == name)!.GameObject;

    private static string? Selected => EventSystem.Current.CurrentSelectedGameObject?.Name;

    [Fact]
    public void ThePressRisesAndSlamsWithinItsSlideAndTheShredderSpinsInPlace()
    {
        Load(VehicleDemoScene.SceneName);
        var press = Find("Crash Press").Transform;
        var shredder = Find("Crash Shredder").Transform;
        var shredderAt = shredder.Position;
        float low = float.MaxValue, high = float.MinValue, turned = 0f;
        var lastForward = shredder.Forward;
        for (var i = 0; i < 400; i++)
        {
            GameLoop.Tick(Dt);
            low = MathF.Min(low, press.Position.Y);
            high = MathF.Max(high, press.Position.Y);
            var forward = shredder.Forward;
            // The angle is summed frame by frame because comparing only start and end would lose
            // whole turns. Rounding can push the dot product of two unit vectors just past 1,
            // where Acos gives NaN, hence the clamp.
            turned += MathF.Acos(Math.Clamp(Vector3.Dot(forward, lastForward), -1f, 1f));
            lastForward = forward;
        }
        Assert.InRange(low, 1f, VehicleDemoScene.PressMidHeight - 0.5f); // down onto a car roof, never onto the road
        Assert.InRange(high, VehicleDemoScene.PressMidHeight + 0.2f, VehicleDemoScene.PressMidHeight + 1.5f);
        // The two ranges alone would accept a stroke of only 0.7 (0.5 below the middle to 0.2
        // above), so the full travel is checked too.
        Assert.True(high - low > 1.5f, $"the press travelled {high - low} m");
        // 4π is two full turns.
        Assert.True(turned > 4f * MathF.PI, $"the shredder turned {turned} rad");
        Assert.True(Vector3.Distance(shredderAt, shredder.Position) < 0.1f, "the shredder stays on its hinge");
    }

    [Fact]
    public void EveryPlayerCarGetsADriverWhosePoseFollowsTheCar()
    {
        Load(VehicleDemoScene.SceneName);
        var first = MVK_SceneManager.Instance.activePlayerVehicle!;
        var figure = first.GameObject.GetComponentInChildren<MVK_DriverFigure>()!;
        Assert.NotNull(first.GameObject.GetComponent<MVK_CharacterController>());

        var driver = first.GameObject.GetComponent<MVK_CharacterController>()!;
        // Controller and figure must share one animator, since parameters written by the one are
        // what the other is posed from.
        Assert.Same(figure.animator, driver.animator);
        Assert.Equal(MVK_DriverFigure.ReversingParameter, driver.driverReversingParameter);
        // The controller's own smoothing has its tests; here the figure alone is posed from the parameters.
        driver.Enabled = false;
        figure.animator!.SetBool(MVK_DriverFigure.ReversingParameter, true);
        GameLoop.Tick(Dt);
        Assert.Equal(MVK_DriverFigure.HeadReverseAngle, Heading(figure.head!), 1);
        figure.animator.SetBool(MVK_DriverFigure.ReversingParameter, false);
        // Steering scales the head angle linearly, so half input gives half of HeadSteerAngle.
        // Reversing is cleared first, as it turns the head to an angle of its own.
        figure.animator.SetFloat(MVK_DriverFigure.SteeringParameter, 0.5f);
        GameLoop.Tick(Dt);
        Assert.Equal(0.5f * MVK_DriverFigure.HeadSteerAngle, Heading(figure.head!), 1);
        // Taken before the danger flag is set; the test only asks that the arm moves, not to which
        // angle.
        var lowered = figure.rightArm!.LocalRotation;
        figure.animator.SetBool(MVK_DriverFigure.DangerParameter, true);
        GameLoop.Tick(Dt);
        Assert.NotEqual(lowered, figure.rightArm.LocalRotation);

        Find("Next Car").GetComponent<Button>()!.Press();
        GameLoop.RunFrames(2, Dt);
        var second = MVK_SceneManager.Instance.activePlayerVehicle!;
        Assert.NotSame(first, second);
        Assert.NotNull(second.GameObject.GetComponentInChildren<MVK_DriverFigure>());
    }

    /// <summary>
    /// Yaw in degrees, from -180 to 180, found by turning the Z axis with the local rotation: a
    /// result of (1, 0, 0) gives 90, and no rotation gives 0.
    /// </summary>
    private static float Heading(Transform t)
    {
        var f = Vector3.Transform(Vector3.UnitZ, t.LocalRotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void TheSelectionScreenSwapsCarsHandsOneOverAndTakesItBack()
    {
        Load(CarSelectionDemoScene.SceneName);
        var screen = Objects.FindObjectOfType<MVK_CarSelectionExample>()!;
        Assert.Equal(3, screen.spawnedVehicles.Count);
        Assert.Null(MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.Equal(new[] { true, false, false }, Shown(screen));
        var dashboard = MVK_UIManager.Instance!.dashboard!;
        Assert.False(dashboard.ActiveSelf); // no gauges while choosing

        // Browsing wraps: Previous goes from car 0 to car 2, then two presses of Next go through 0
        // to 1.
        Find("Previous").GetComponent<Button>()!.Press();
        Assert.Equal(new[] { false, false, true }, Shown(screen));
        Find("Next").GetComponent<Button>()!.Press();
        Find("Next").GetComponent<Button>()!.Press();
        Assert.Equal(new[] { false, true, false }, Shown(screen));

        Find("Select").GetComponent<Button>()!.Press();
        GameLoop.RunFrames(2, Dt);
        var car = screen.spawnedVehicles[1];
        Assert.Same(car, MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.True(car.canControl);
        Assert.Equal(1, Preferences.GetInt(MVK_CarSelectionExample.SelectedVehicleKey, 0));
        Assert.True(Find("Change Car").ActiveInHierarchy);
        Assert.True(dashboard.ActiveSelf);
        Assert.False(Find("Choose").ActiveSelf);

        // Moves the car about 36 units off, so that finding it within 0.5 of the showcase position
        // proves it was brought back.
        car.Transform.Position += new Vector3(20f, 0f, 30f);
        Find("Change Car").GetComponent<Button>()!.Press();
        GameLoop.RunFrames(2, Dt);
        Assert.False(car.canControl);
        Assert.True(Vector3.Distance(CarSelectionDemoScene.ShowcasePosition, car.Transform.Position) < 0.5f);
        Assert.True(Find("Choose").ActiveSelf);
        Assert.False(dashboard.ActiveSelf);
    }

    [Fact]
    public void TheKeyboardChoosesOnTheSelectionScreen()
    {
        Load(CarSelectionDemoScene.SceneName);
        var screen = Objects.FindObjectOfType<MVK_CarSelectionExample>()!;
        Tap(Key.RightArrow); // nothing selected yet: the first choice
        Assert.Equal("Previous", Selected);
        // The row runs Previous, Select, Next, so two more steps end on Next and one step left
        // returns to Select.
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Assert.Equal("Next", Selected);
        Tap(Key.Enter);
        Assert.Equal(1, screen.selectedIndex);
        Tap(Key.LeftArrow);
        Assert.Equal("Select", Selected);
        Tap(Key.Enter);
        GameLoop.RunFrames(2, Dt);
        Assert.Same(screen.spawnedVehicles[1], MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.False(UINavigation.Current.Enabled); // driving now
    }

    /// <summary>
    /// The second tick lets the key come up again. Without it, tapping the same key twice in a row
    /// would count as one long press.
    /// </summary>
    private void Tap(Key key)
    {
        keys.TapKey(key);
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);
    }

    /// <summary>
    /// One flag per car in spawn order, so a comparison also catches two cars shown at once.
    /// </summary>
    private static bool[] Shown(MVK_CarSelectionExample screen) =>
        screen.spawnedVehicles.ConvertAll(c => c.GameObject.ActiveSelf).ToArray();

    [Fact]
    public void EscapeHandsTheKeyboardToTheSceneButtonsAndEnterLoads()
    {
        Load(VehicleDemoScene.SceneName);
        Assert.False(UINavigation.Current.Enabled); // driving: the arrows steer
        keys.TapKey(Key.Escape);
        GameLoop.Tick(Dt);
        Assert.True(MVK_DemoAIO.Instance!.HasFocus);
        Assert.True(UINavigation.Current.Enabled);
        Assert.Equal("VEHICLE DEMO", Selected);

        // Different keys can follow each other after one tick; only the repeated Escape further
        // down needs an idle frame between.
        keys.TapKey(Key.RightArrow);
        GameLoop.Tick(Dt);
        Assert.Equal("AI DEMO", Selected);
        keys.TapKey(Key.Tab);
        GameLoop.Tick(Dt);
        Assert.Equal("CAR SELECTION", Selected);

        keys.TapKey(Key.Escape);
        GameLoop.Tick(Dt);
        Assert.False(MVK_DemoAIO.Instance.HasFocus);
        Assert.Null(Selected);
        GameLoop.Tick(Dt); // a key held over two frames is one press
        keys.TapKey(Key.Escape);
        GameLoop.Tick(Dt);
        // Opening the menu again starts from the first button, not from CAR SELECTION where it was
        // left, so one step right lands on AI DEMO.
        keys.TapKey(Key.RightArrow);
        GameLoop.Tick(Dt);
        Assert.Equal("AI DEMO", Selected);
        keys.TapKey(Key.Enter);
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(AIDemoScene.SceneName, SceneManager.ActiveScene.Name);
        Assert.False(MVK_DemoAIO.Instance.HasFocus);
    }

    [Fact]
    public void InAnotherDemoTheKeyboardReachesTheWayBack()
    {
        Load(VehicleDemoScene.SceneName);
        // Called directly because getting to the other demo is only preparation; the keyboard is
        // tested from there on.
        Find("AI DEMO").GetComponent<MVK_UI_SceneSelector>()!.OnClick();
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(AIDemoScene.SceneName, SceneManager.ActiveScene.Name);
        Tap(Key.Escape);
        Assert.Equal("BACK TO DEMO", Selected);
        Tap(Key.Enter);
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(VehicleDemoScene.SceneName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AMouseClickOnASceneButtonLoadsItsScene()
    {
        Load(VehicleDemoScene.SceneName);
        var rect = Find("AI DEMO").GetComponent<RectTransform>()!.ScreenRect;
        // The middle of the button: a rectangle at (10, 20) sized 100 by 40 would give (60, 40).
        keys.SetMousePosition(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
        GameLoop.Tick(Dt);
        // Press and release get separate frames, because a button set down and up between two
        // ticks would never be seen as down.
        keys.SetMouseButton(MouseButton.Left, true);
        GameLoop.Tick(Dt);
        keys.SetMouseButton(MouseButton.Left, false);
        GameLoop.RunFrames(4, Dt);
        Assert.Equal(AIDemoScene.SceneName, SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void TheGamepadReachesTheSceneButtonsOnlyThroughStart()
    {
        keys.AddGamepad();
        Load(VehicleDemoScene.SceneName);
        // Driving: the stick steers and south pulls the handbrake; no control is selected or pressed.
        keys.SetSticks(new Vector2(1f, 0f), Vector2.Zero);
        keys.SetGamepadButton(GamepadButton.South, true);
        GameLoop.RunFrames(3, Dt);
        // Stick and button are let go before Start, so the menu opens with no input still held.
        keys.SetSticks(Vector2.Zero, Vector2.Zero);
        keys.SetGamepadButton(GamepadButton.South, false);
        GameLoop.RunFrames(3, Dt);
        Assert.Null(Selected);
        Assert.Equal(VehicleDemoScene.SceneName, SceneManager.ActiveScene.Name);

        Tap(GamepadButton.Start);
        Assert.Equal("VEHICLE DEMO", Selected);
        Tap(GamepadButton.DpadRight);
        Tap(GamepadButton.DpadRight);
        Assert.Equal("CAR SELECTION", Selected);
        // The same button that did nothing to the menu while driving now presses the selected
        // control.
        Tap(GamepadButton.South);
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(CarSelectionDemoScene.SceneName, SceneManager.ActiveScene.Name);
        // No car is driven on the selection screen: its choice buttons take the pad.
        GameLoop.Tick(Dt);
        Assert.True(UINavigation.Current.Enabled);
    }

    /// <summary>
    /// Held for one frame and released for one. The tick after the release makes two taps of the
    /// same button, like the two DpadRight above, count as two presses.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        keys.SetGamepadButton(button, true);
        GameLoop.Tick(Dt);
        keys.SetGamepadButton(button, false);
        GameLoop.Tick(Dt);
    }
}
