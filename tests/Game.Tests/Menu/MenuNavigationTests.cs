/*
 * Steers the main menu with simulated keys and gamepad input and checks which control is selected
 * and which panel is open. The constructor stores the settings and opens the menu, so each test
 * starts on the main panel with the Play button selected. Tests then tap inputs, each followed by
 * frames in which navigation reacts, and compare Selected or Menu.CurrentPanel. Where only the way
 * back matters, a panel or dialog is opened by a direct call. Expected names follow the layout of
 * the buttons, so moving a button can change them.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>Keyboard navigation through the main menu: Tab and arrows move, Enter presses, Escape goes back.</summary>
public sealed class MenuNavigationTests : MenuKeyboardTestBase
{
    public MenuNavigationTests()
    {
        KX_Application.DeveloperMode = true; // every main-menu button, the coin button too
        // Has to be stored before OpenMenu; without a name the menu would open on the welcome
        // panel.
        KX_API.SetPlayerName("Tester");
        OpenMenu();
    }

    /// <summary>
    /// Press and release each get a frame of their own. Without the second one, a repeated tap of
    /// the same button would look like one long hold.
    /// </summary>
    private void Tap(GamepadButton button)
    {
        Keys.SetGamepadButton(button, true);
        Frame();
        Keys.SetGamepadButton(button, false);
        Frame();
    }

    [Fact]
    public void TabReachesAndEnterPressesEveryMainMenuButton()
    {
        var buttons = Menu.mainMenu!.GetComponentsInChildren<Button>();
        // Pins the count, so a button that disappears cannot silently drop out of the loop below.
        Assert.Equal(10, buttons.Length);
        foreach (var button in buttons)
        {
            // The button pressed in the round before may have left another panel or the delete
            // dialog open, so each round closes the dialog and returns to the main panel.
            Menu.CancelDeletePreferences();
            Menu.OpenMenu(Menu.mainMenu);
            int pressed = 0;
            button.OnClick.AddListener(() => pressed++);
            // At most one Tab for each button: one that cannot be reached ends the loop and fails
            // the next assertion instead of looping forever.
            for (int i = 0; i < buttons.Length && !ReferenceEquals(Selected, button.GameObject); i++) Tap(Key.Tab);
            Assert.Same(button.GameObject, Selected);

            Tap(Key.Enter);
            // The counter sits beside the button's own action. Zero means Enter did not reach it,
            // two means one key press was handled twice.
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
        Keys.AddGamepad();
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
        Keys.AddGamepad();
        Frame();
        // A negative Y pushes the stick down. Ten held frames must move only from Play to Cars.
        Keys.SetSticks(new System.Numerics.Vector2(0f, -0.9f), System.Numerics.Vector2.Zero);
        for (int i = 0; i < 10; i++) Frame(); // held down: one move
        Assert.Equal("Cars Button", Selected?.Name);
        // The stick has to be seen at rest for a frame before a new push counts; the second push
        // then goes from Cars to Garage.
        Keys.SetSticks(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Frame();
        Keys.SetSticks(new System.Numerics.Vector2(0f, -0.9f), System.Numerics.Vector2.Zero);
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
        // Both ways into the garage are covered, because going back must lead to the panel it was
        // opened from and not to a fixed one.
        if (fromCarSelect) Menu.OpenMenu(Menu.modMenu); // the CUSTOMIZE button
        else Menu.OpenGarage();
        Frame();
        Assert.Same(Menu.modMenu, Menu.CurrentPanel);
        Tap(Key.Escape);
        Assert.Same(openedFrom, Menu.CurrentPanel);

        // Makes the same trip again, this time leaving by the Back button. Only a direct child of
        // the garage panel is pressed, so a button of that name deeper inside is left alone.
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
        // The dialog opens with Cancel selected, so Tab goes to Confirm, not to a menu button
        // behind the dialog.
        Tap(Key.Tab);
        Assert.Equal("Confirm Delete Button", Selected?.Name);
        Tap(Key.RightArrow);
        Assert.Equal("Cancel Delete Button", Selected?.Name);
        Tap(Key.Escape);
        Assert.False(Menu.deletePreferencesConfirmation!.ActiveSelf);
        Assert.Equal("Tester", KX_API.GetPlayerName());
    }

    [Fact]
    public void TheDeleteDialogOpensOnCancelAndEnterThereGoesBackToTheDeleteButton()
    {
        // The limit of 12 is above the ten buttons of the panel, so the search covers a full round
        // and still ends if the button is missing.
        for (int i = 0; i < 12 && Selected?.Name != "Delete Progress Button"; i++) Tap(Key.Tab);
        Assert.Equal("Delete Progress Button", Selected?.Name);
        Tap(Key.Enter);
        Assert.True(Menu.deletePreferencesConfirmation!.ActiveSelf);
        Assert.Equal("Cancel Delete Button", Selected?.Name);

        Tap(Key.Enter);
        Assert.False(Menu.deletePreferencesConfirmation.ActiveSelf);
        // Closing the dialog gives the selection back to the button that opened it, so keyboard
        // users keep their place.
        Assert.Equal("Delete Progress Button", Selected?.Name);
        Assert.Equal("Tester", KX_API.GetPlayerName());
    }
}
