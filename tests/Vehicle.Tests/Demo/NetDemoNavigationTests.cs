/*
 * Drives the demo's menu with fake keyboard and gamepad input while a player car is under control.
 * The constructor builds the scene, shows the menu, counts presses of its first button and hands
 * control to the car. Tests then tap keys or buttons and compare three things: whether navigation
 * is enabled, what is selected, and how often the button was pressed.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Demo;

/// <summary>The networked demo's gameplay scene while driving: the south button is the handbrake, so its menu takes
/// keyboard and gamepad navigation only after Escape or Start.</summary>
public class NetDemoNavigationTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();
    private readonly Button spawn;
    /// <summary>
    /// Counts clicks on the spawn button; the test class is created anew for each case, so it
    /// starts at zero.
    /// </summary>
    private int pressed;

    /// <summary>
    /// The test backend and its gamepad are in place before the scene is built, and a few frames
    /// run at the end so the tests start with the car already in control and navigation settled.
    /// </summary>
    public NetDemoNavigationTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        keys.AddGamepad();
        var demo = MVK_NetDemoScenes.BuildGameplay(); // no room client: the menu is shown by hand below
        demo.menu!.SetActive(true);
        spawn = demo.menu.GetComponentInChildren<Button>()!;
        spawn.OnClick.AddListener(() => pressed++);
        var car = SpawnCar(Car());
        MVK.RegisterPlayerVehicle(car);
        MVK.SetControl(car, true);
        GameLoop.RunFrames(3, Dt);
    }

    private static GameObject? Selected => EventSystem.Current.CurrentSelectedGameObject;

    /// <summary>
    /// Press and release get a frame each, so two taps in a row, such as Start then Start, are seen
    /// as two separate presses and not as one held button.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        keys.SetGamepadButton(button, true);
        GameLoop.Tick(Dt);
        keys.SetGamepadButton(button, false);
        GameLoop.Tick(Dt);
    }

    private void Tap(Key key)
    {
        keys.TapKey(key);
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);
    }

    [Fact]
    public void WhileDrivingTheHandbrakeAndArrowsPressNothing()
    {
        Assert.False(UINavigation.Current.Enabled);
        // Selecting the button by hand sets up the worst case: with navigation on, South or Enter
        // would click it.
        EventSystem.Current.SetSelectedGameObject(spawn.GameObject); // even a control left selected
        Tap(GamepadButton.DpadDown);
        Tap(GamepadButton.South);
        Tap(Key.Enter);
        Assert.Equal(0, pressed);
    }

    /// <summary>
    /// One round trip per device: open, press once, close, then press again. The count must stay at
    /// 1 after the last press, since South is the handbrake by then.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EscapeOrStartHandsTheMenuTheFocusAndBack(bool gamepad)
    {
        if (gamepad) Tap(GamepadButton.Start);
        else Tap(Key.Escape);
        Assert.True(UINavigation.Current.Enabled);
        Assert.Same(spawn.GameObject, Selected);
        if (gamepad) Tap(GamepadButton.South);
        else Tap(Key.Enter);
        Assert.Equal(1, pressed);

        if (gamepad) Tap(GamepadButton.East);
        else Tap(Key.Escape);
        Assert.False(UINavigation.Current.Enabled);
        Assert.Null(Selected);
        Tap(GamepadButton.South); // the handbrake again
        Assert.Equal(1, pressed);
    }

    /// <summary>
    /// Start toggles: the second tap closes what the first opened, so the count stays at 0 when
    /// South follows.
    /// </summary>
    [Fact]
    public void StartAlsoHandsTheFocusBack()
    {
        Tap(GamepadButton.Start);
        Tap(GamepadButton.Start);
        Assert.False(UINavigation.Current.Enabled);
        Tap(GamepadButton.South);
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void WithTheDemoMenuPresentTheMenuFollowsItsFocus()
    {
        // Once this second menu exists it holds the focus, and the networked demo's menu has to
        // follow it instead of keeping its own state.
        var demoMenu = new GameObject("Demo Menu").AddComponent<MVK_DemoAIO>();
        GameLoop.Tick(Dt);
        Tap(Key.Escape); // one press: the two menus never toggle out of step
        Assert.True(demoMenu.HasFocus);
        Assert.Same(spawn.GameObject, Selected);
        Tap(Key.Enter);
        Assert.Equal(1, pressed);

        // East must release the focus everywhere: in the demo menu, in the shared focus state and
        // in navigation. If one were left on, the next South could still click the button.
        Tap(GamepadButton.East);
        Assert.False(demoMenu.HasFocus);
        Assert.False(MVK_MenuFocus.AnyHasFocus, "menu focus");
        Assert.False(UINavigation.Current.Enabled);
        Tap(GamepadButton.South);
        Assert.Equal(1, pressed);
    }
}
