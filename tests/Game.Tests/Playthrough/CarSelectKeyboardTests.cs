/*
 * Drives the purchase of car 1 through the menu with Enter alone, where each press acts on the
 * focused button and the menu then moves the focus from buy to select to customize.
 */
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>Buying and choosing a car with the keyboard only: each press leads on to the next step's button.</summary>
public sealed class CarSelectKeyboardTests : MenuKeyboardTestBase
{
    public CarSelectKeyboardTests()
    {
        KX_API.SetPlayerName("Tester");
        KX_API.AddCoins(100000);
        OpenMenu();
    }

    [Fact]
    public void EnterOnBuyThenOnSelectChoosesTheCarAndEndsOnCustomize()
    {
        Menu.OpenMenu(Menu.carSelectMenu);
        Menu.SelectNext();
        Frame();
        Assert.False(KX_API.IsOwned(1));
        // Only this first focus is set by hand; the later presses depend on the menu moving it.
        EventSystem.Current.SetSelectedGameObject(Menu.buyCarButton);

        Tap(Key.Enter);
        Assert.True(KX_API.IsOwned(1));
        Assert.Same(Menu.selectCarButton, Selected);

        Tap(Key.Enter);
        Assert.Equal(1, KX_API.GetVehicle());
        Assert.Same(Menu.customizeButton, Selected);

        Tap(Key.Enter);
        Assert.Same(Menu.modMenu, Menu.CurrentPanel);
    }
}
