/*
 * Exercises the money rules of the garage: items owned per car, upgrade levels bought one at a
 * time, and coin packs that raise the balance. Most tests put a car on display, set a balance,
 * build widgets with the base class helpers and compare coins, ownership and the car afterwards.
 * KX_ShopPurchase is also called directly, to check the charge without a widget in front of it.
 * Widgets follow the displayed car and the balance in the frame loop, so a tick usually separates
 * a change from the reading of its effect.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game.Tests.Garage;

public class ShopTests : GarageTestBase
{
    static readonly Color Red = new(1f, 0f, 0f, 1f);

    /// <summary>
    /// Both tiles are built inactive and woken only when their parts and siblings are in place.
    /// White is added first on purpose: the first item of a list belongs to a car without being
    /// bought, which leaves red as the item to buy.
    /// </summary>
    static (KX_UIPurchasable first, KX_UIPurchasable red) PaintList()
    {
        var list = new GameObject("Paints");
        var first = PaintItem(list, "White Paint", MVK_UI_Color.PickedColor.White, 1000);
        var red = PaintItem(list, "Red Paint", MVK_UI_Color.PickedColor.Red, 1000);
        first.GameObject.SetActive(true);
        red.GameObject.SetActive(true);
        GameLoop.Tick(Dt);
        return (first, red);
    }

    [Fact]
    public void AnItemGoesFromLockedThroughPreviewToOwnedPerCarAndStaysOwnedAfterARestart()
    {
        KX_ProfileSaver.Install();
        var drifter = Show(PlayerCarTemplates.Drifter);
        SetCoins(1500);
        var (first, red) = PaintList();

        Assert.True(first.unlocked);
        Assert.Equal(KX_ShopTexts.Owned, first.priceText!.Value);
        Assert.False(red.unlocked);
        Assert.True(red.lockImage!.ActiveSelf);
        Assert.False(red.button!.Interactable);
        Assert.False(red.buyButton!.GameObject.ActiveSelf);
        // Clicking an owned item offers nothing to buy.
        first.Click();
        Assert.False(first.buyButton!.GameObject.ActiveSelf);
        Assert.Equal("$ 1000", red.priceText!.Value);

        // The click only previews: the car turns red, but neither the balance nor the ownership
        // changes until the buy button is pressed.
        red.Click();
        Assert.Equal(Red, drifter.Customizer!.PaintManager!.color);
        Assert.True(red.buyButton.GameObject.ActiveSelf);
        Assert.Equal(1500, KX_API.GetCoins());
        Assert.False(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Drifter, "Red Paint"));

        red.buyButton.GetComponent<Button>()!.Press();
        GameLoop.Tick(Dt);
        Assert.Equal(500, KX_API.GetCoins());
        // The stored key joins the car's name, "_Unlocked_" and the item's object name, so
        // renaming a car or an item would orphan purchases already saved.
        Assert.Equal(1, Preferences.GetInt(PlayerCarTemplates.Drifter + "_Unlocked_Red Paint"));
        Assert.False(red.buyButton.GameObject.ActiveSelf);
        Assert.Equal(KX_ShopTexts.Owned, red.priceText.Value);
        Assert.Equal(KX_UIPurchasable.OwnedColor, red.priceText.Color);
        Assert.False(red.lockImage.ActiveSelf);
        // The loadout now holds the colour too, so it is no longer just a preview.
        Assert.Equal(Red, drifter.Customizer.GetLoadout().paint);

        // Another car on display owns only its own first item.
        drifter.GameObject.SetActive(false);
        Show(PlayerCarTemplates.Cruiser);
        GameLoop.Tick(Dt);
        // The same two widgets now answer for the Cruiser: red, bought for the Drifter, is locked
        // again.
        Assert.False(red.unlocked);
        Assert.True(first.unlocked);

        // The path is taken before the reset and the same file is opened again after it, as a
        // restart would do.
        var file = Preferences.FilePath;
        GameLoop.Reset();
        Preferences.UseFile(file);
        Assert.True(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Drifter, "Red Paint"));
        Assert.False(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Cruiser, "Red Paint"));
        Assert.Equal(500, KX_API.GetCoins());
    }

    [Fact]
    public void TooFewCoinsForAnItemToastsTheShortfallAndLeavesTheCarAsItWas()
    {
        // The toast has to exist before the click so that the message has somewhere to appear.
        var toast = KX_UIInformer.Build();
        var drifter = Show(PlayerCarTemplates.Drifter);
        SetCoins(500);
        var (_, red) = PaintList();
        var before = drifter.Customizer!.PaintManager!.color;

        red.Click();
        // The toast names the missing amount, 1000 - 500 = 500, which here happens to equal the
        // balance.
        Assert.Equal("500" + KX_ShopTexts.ItemShortfallSuffix, toast.infoText!.Value);
        // An item that cannot be paid for is not even previewed.
        Assert.Equal(before, drifter.Customizer.PaintManager.color);
        Assert.False(red.buyButton!.GameObject.ActiveSelf);
        Assert.Equal(500, KX_API.GetCoins());
    }

    /// <summary>
    /// The first two rows sit on either side of the price: 999 coins buy nothing, while exactly
    /// 1000 are enough and leave 0. An empty save name or a negative price is refused whatever the
    /// balance, so a negative price cannot add coins.
    /// </summary>
    [Theory]
    [InlineData("Drifter", 999, 1000, KX_ShopPurchase.Result.TooFewCoins, 999, false)]
    [InlineData("Drifter", 1000, 1000, KX_ShopPurchase.Result.Bought, 0, true)]
    [InlineData("", 5000, 1000, KX_ShopPurchase.Result.NotAvailable, 5000, false)]
    [InlineData("Drifter", 5000, -1, KX_ShopPurchase.Result.NotAvailable, 5000, false)]
    public void BuyingAnItemChargesAndUnlocksTogetherOrNotAtAll(string saveName, int coins, int price,
        KX_ShopPurchase.Result expected, int coinsAfter, bool owned)
    {
        SetCoins(coins);
        Assert.Equal(expected, KX_ShopPurchase.BuyItem(saveName, "Neon Blue", price));
        Assert.Equal(coinsAfter, KX_API.GetCoins());
        Assert.Equal(owned, KX_ShopPurchase.IsOwned(saveName, "Neon Blue"));

        // A second buy of an owned item charges nothing.
        Assert.NotEqual(KX_ShopPurchase.Result.Bought, KX_ShopPurchase.BuyItem(saveName, "Neon Blue", price));
        // Rows refused the first time are refused again, so the same balance holds for each row.
        Assert.Equal(coinsAfter, KX_API.GetCoins());
    }

    [Fact]
    public void TheBuyButtonKeysTheUnlockByTheItemNotByItsOwnParent()
    {
        Show(PlayerCarTemplates.Drifter);
        SetCoins(5000);
        var (_, red) = PaintList();
        // The buy button sits one level deeper than usual, under a frame of its own.
        var frame = new GameObject("Buy Frame");
        frame.Transform.SetParent(red.Transform, false);
        // The frame now stands between button and item, so taking the direct parent's name would
        // store the unlock under "Buy Frame".
        red.buyButton!.Transform.SetParent(frame.Transform, false);

        red.Click();
        red.buyButton.OnClick();
        Assert.True(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Drifter, "Red Paint"));
        Assert.False(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Drifter, "Buy Frame"));
        Assert.Equal(4000, KX_API.GetCoins());
    }

    [Fact]
    public void EveryUpgradeLevelToFiveIsChargedExactlyOnce()
    {
        var drifter = Show(PlayerCarTemplates.Drifter);
        SetCoins(10000);
        var upgrade = EngineUpgradeButton(1000);
        var button = upgrade.GetComponent<Button>()!;
        // Eight presses meet five levels: the first five cost 1000 each, taking 10000 down to
        // 5000, and the other three must do nothing although the coins would still pay for them.
        for (int press = 0; press < 8; press++)
        {
            // A tick before each press lets the button catch up with the level just bought.
            GameLoop.Tick(Dt);
            button.Press();
        }
        GameLoop.Tick(Dt);
        Assert.Equal(5, drifter.Customizer!.UpgradeManager!.EngineLevel);
        Assert.Equal(5000, KX_API.GetCoins());
        Assert.Equal(KX_ShopTexts.Owned, upgrade.priceText!.Value);
        Assert.False(button.Interactable);

        // Calling Purchase directly goes round the disabled button, so the level limit must hold
        // in the purchase itself.
        upgrade.Purchase();
        Assert.Equal(5000, KX_API.GetCoins());
    }

    [Fact]
    public void AnUpgradeWithTooFewCoinsRaisesNothingAndToastsTheShortfall()
    {
        var toast = KX_UIInformer.Build();
        var drifter = Show(PlayerCarTemplates.Drifter);
        SetCoins(300);
        var upgrade = EngineUpgradeButton(1000);
        GameLoop.Tick(Dt);
        Assert.False(upgrade.GetComponent<Button>()!.Interactable);

        // The button is already disabled, so the purchase is called directly to reach the toast;
        // the shortfall is 1000 - 300 = 700.
        upgrade.Purchase();
        Assert.Equal("700" + KX_ShopTexts.UpgradeShortfallSuffix, toast.infoText!.Value);
        Assert.Equal(0, drifter.Customizer!.UpgradeManager!.EngineLevel);
        Assert.Equal(300, KX_API.GetCoins());
    }

    [Fact]
    public void AnUpgradeWithoutAGarageCarChargesNothing()
    {
        SetCoins(5000);
        var upgrade = EngineUpgradeButton(1000);
        GameLoop.Tick(Dt);
        upgrade.Purchase();
        // Purchase returns nothing the test looks at, so the level is also bought directly to see
        // the refusal: with no car on display there is nothing to upgrade and no charge.
        Assert.Equal(KX_ShopPurchase.Result.NotAvailable,
            KX_ShopPurchase.BuyLevel(upgrade.GetComponent<MVK_UI_Upgrade>()!, 1000, 5));
        Assert.Equal(5000, KX_API.GetCoins());
    }

    [Fact]
    public void ACoinPackIsGrantedFreeOnDesktopAndCreditedOncePerOpening()
    {
        SetCoins(0);
        var dialog = new GameObject("Coin Pack Dialog").AddComponent<KX_CoinPackDialog>();
        dialog.priceText = new GameObject("Price").AddComponent<Text>();
        var pack = new GameObject("Pack").AddComponent<KX_UI_StoreItemButton>();

        pack.OnClick();
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Same(pack, dialog.openPack);
        Assert.Equal(KX_DesktopPayments.FreeText, dialog.priceText.Value);
        Assert.DoesNotContain("4.99", dialog.priceText.Value);

        // The first call grants the pack and closes the dialog; the second finds that opening used
        // up and adds nothing, so the balance is 25000 and not 50000.
        dialog.Confirm();
        dialog.Confirm();
        Assert.Equal(25000, KX_API.GetCoins());
        Assert.False(dialog.GameObject.ActiveSelf);

        // Packs bought without end stop at the largest balance instead of wrapping round.
        SetCoins(int.MaxValue - 10);
        // Only 10 coins of room are left, so plain int addition of 25000 would turn the balance
        // negative. Both the dialog and the completion called directly must stop at int.MaxValue.
        pack.OnClick();
        dialog.Confirm();
        pack.OnPurchaseComplete();
        Assert.Equal(int.MaxValue, KX_API.GetCoins());
    }
}
