using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>The store's coin pack dialog played with the keyboard only: Enter opens and confirms, Escape cancels.</summary>
public sealed class StoreKeyboardTests : MenuKeyboardTestBase
{
    public StoreKeyboardTests()
    {
        KX_API.SetPlayerName("Tester");
        OpenMenu();
    }

    [Fact]
    public void EscapeCancelsTheDialogAndEnterConfirmsIt()
    {
        Menu.OpenMenu(Menu.storeMenu);
        Frame();
        var dialog = Objects.FindObjectOfType<KX_CoinPackDialog>(true)!;
        int coins = KX_API.GetCoins();
        Assert.Equal("Pack 1", Selected?.Name);

        Tap(Key.Enter);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Same(dialog.confirmButton!.GameObject, Selected);
        Tap(Key.RightArrow);
        Assert.Equal("Cancel Button", Selected?.Name); // the packs behind the dialog are out of reach

        Tap(Key.Escape);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Same(Menu.storeMenu, Menu.CurrentPanel); // Escape closed the dialog, not the store
        Assert.Equal("Pack 1", Selected?.Name);
        Assert.Equal(coins, KX_API.GetCoins());

        Tap(Key.Enter);
        Tap(Key.Enter);
        Assert.False(dialog.GameObject.ActiveSelf);
        Assert.Equal(coins + KX_StoreContent.Packs[0].amount, KX_API.GetCoins());

        Tap(Key.Escape);
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
    }
}
