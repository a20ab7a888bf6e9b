using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>Keyboard navigation through the main menu: Tab and arrows move, Enter presses, Escape goes back.</summary>
public sealed class MenuNavigationTests : RaceTestBase
{
    private readonly TestInputBackend keys = new();

    public MenuNavigationTests()
    {
        Input.Backend = keys;
        InputSystem.EnsureInstalled();
        KX_Application.DeveloperMode = true; // every main-menu button, the coin button too
        KX_API.SetPlayerName("Tester");
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
    }

    public override void Dispose()
    {
        Input.Backend = NullInputBackend.Instance;
        base.Dispose();
    }

    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;
    private static GameObject? Selected => EventSystem.Current.CurrentSelectedGameObject;

    // A tap holds the key for one poll; the frame after releases it, so the next tap is a new press.
    private void Tap(Key key)
    {
        keys.TapKey(key);
        Frame();
        Frame();
    }

    private void Tap(GamepadButton button)
    {
        keys.SetGamepadButton(button, true);
        Frame();
        keys.SetGamepadButton(button, false);
        Frame();
    }

    [Fact]
    public void TabReachesAndEnterPressesEveryMainMenuButton()
    {
        var buttons = Menu.mainMenu!.GetComponentsInChildren<Button>();
        Assert.Equal(10, buttons.Length);
        foreach (var button in buttons)
        {
            Menu.CancelDeletePreferences();
            Menu.OpenMenu(Menu.mainMenu);
            int pressed = 0;
            button.OnClick.AddListener(() => pressed++);
            for (int i = 0; i < buttons.Length && !ReferenceEquals(Selected, button.GameObject); i++) Tap(Key.Tab);
            Assert.Same(button.GameObject, Selected);

            Tap(Key.Enter);
            Assert.True(pressed == 1, button.GameObject.Name + " was pressed " + pressed + " times");
        }
    }

    [Fact]
    public void ArrowsMoveToTheNeighbourInThatDirection()
    {
        Assert.Equal("Play Button", Selected?.Name);
        Tap(Key.DownArrow);
        Assert.Equal("Cars Button", Selected?.Name);
        Tap(Key.UpArrow);
        Assert.Equal("Play Button", Selected?.Name);
    }

    [Fact]
    public void GamepadMovesWithTheDpadPressesWithSouthAndGoesBackWithEast()
    {
        keys.AddGamepad();
        Frame();
        Tap(GamepadButton.DpadDown);
        Assert.Equal("Cars Button", Selected?.Name);
        Tap(GamepadButton.South);
        Assert.Same(Menu.carSelectMenu, Menu.CurrentPanel);
        Tap(GamepadButton.East);
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
    }

    [Fact]
    public void LeftStickMovesOncePerPush()
    {
        keys.AddGamepad();
        Frame();
        keys.SetSticks(new System.Numerics.Vector2(0f, -0.9f), System.Numerics.Vector2.Zero);
        for (int i = 0; i < 10; i++) Frame(); // held down: one move
        Assert.Equal("Cars Button", Selected?.Name);
        keys.SetSticks(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Frame();
        keys.SetSticks(new System.Numerics.Vector2(0f, -0.9f), System.Numerics.Vector2.Zero);
        Frame();
        Assert.Equal("Garage Button", Selected?.Name);
    }

    [Fact]
    public void EnterOpensAPanelAndEscapeComesBack()
    {
        Tap(Key.DownArrow);
        Tap(Key.Enter);
        Assert.Same(Menu.carSelectMenu, Menu.CurrentPanel);
        Tap(Key.Escape);
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheGarageGoesBackToWhereItWasOpenedFrom(bool fromCarSelect)
    {
        var openedFrom = fromCarSelect ? Menu.carSelectMenu : Menu.mainMenu;
        Menu.OpenMenu(openedFrom);
        Frame();
        if (fromCarSelect) Menu.OpenMenu(Menu.modMenu); // the CUSTOMIZE button
        else Menu.OpenGarage();
        Frame();
        Assert.Same(Menu.modMenu, Menu.CurrentPanel);
        Tap(Key.Escape);
        Assert.Same(openedFrom, Menu.CurrentPanel);

        Menu.OpenMenu(openedFrom);
        Menu.OpenMenu(Menu.modMenu);
        foreach (var button in Menu.modMenu!.GetComponentsInChildren<Button>())
            if (button.GameObject.Transform.Parent == Menu.modMenu.Transform && button.GameObject.Name == "Back Button") button.Press();
        Assert.Same(openedFrom, Menu.CurrentPanel);
    }

    [Fact]
    public void TheDeleteDialogKeepsTheKeysToItselfAndEscapeCancelsIt()
    {
        Menu.DeletePreferences();
        Frame();
        Tap(Key.Tab);
        Assert.Equal("Confirm Delete Button", Selected?.Name);
        Tap(Key.RightArrow);
        Assert.Equal("Cancel Delete Button", Selected?.Name);
        Tap(Key.Escape);
        Assert.False(Menu.deletePreferencesConfirmation!.ActiveSelf);
        Assert.Equal("Tester", KX_API.GetPlayerName());
    }
}
