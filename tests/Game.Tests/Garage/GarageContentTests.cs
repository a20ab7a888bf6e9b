/*
 * Builds the whole garage menu and drives it as a player would, by pressing buttons and moving the
 * selection, with a spawned car on display. Each test shows the car first, builds the panel under
 * a fresh canvas and lets a frame run before looking at the items. Results are read both from the
 * widgets and from the coins, loadout and managers behind them, and opening a category goes
 * through the same handler that owns the panels.
 */
using Drift.Engine;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game.Tests.Garage;

public class GarageContentTests : GarageTestBase
{
    [Fact]
    public void TheBuiltGarageSellsAColourAndAnUpgradeLevelToTheDisplayedCar()
    {
        var car = Show(PlayerCarTemplates.Drifter);
        SetCoins(2500);
        var canvas = KX_UIFactory.Canvas("Menu Canvas");
        var handler = KX_GarageContent.Build(KX_UIFactory.Group(canvas.Transform, "Mod Panel").Transform);
        GameLoop.Tick(Dt);

        var paints = handler.colorClass!.Transform.Find("Items")!;
        Assert.Equal(9, paints.ChildCount);
        Assert.True(paints.GetChild(0).GetComponent<KX_UIPurchasable>()!.unlocked);
        var red = paints.Find("Body Paint Red")!.GetComponent<KX_UIPurchasable>()!;
        Assert.False(red.unlocked);

        // The locked tile's own button (what Enter presses) previews it and shows its buy button.
        EventSystem.Current.SetSelectedGameObject(red.GameObject);
        red.GetComponent<Button>()!.Press();
        Assert.True(red.buyButton!.GameObject.ActiveSelf);
        // The selection follows the purchase: onto the buy button once the tile is previewed, then
        // back to the tile after buying, so the keyboard is not left on a hidden button.
        Assert.Same(red.buyButton.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.Equal(2500, KX_API.GetCoins());
        red.buyButton.GetComponent<Button>()!.Press();
        Assert.Same(red.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        // The loadout, unlike the paint manager's colour, tells what was bought: index 1 here, and
        // still index 1 while green is only previewed.
        Assert.Equal(MVK_GarageColors.Of(1), car.Customizer!.GetLoadout().paint);
        Assert.Equal(1500, KX_API.GetCoins());

        // A preview left unbought is dropped when another category opens.
        var green = paints.Find("Body Paint Green")!.GetComponent<KX_UIPurchasable>()!;
        green.GetComponent<Button>()!.Press();
        Assert.Equal(MVK_GarageColors.Of(2), car.Customizer.PaintManager!.color);
        handler.upgradeButton!.Press();
        Assert.Equal(MVK_GarageColors.Of(1), car.Customizer.PaintManager.color);

        // The upgrades panel has only just opened, so a frame runs before its button is pressed
        // and another before its level label is read.
        GameLoop.Tick(Dt);
        var engine = handler.upgradesClass!.Transform.Find("ENGINE Upgrade")!.GetComponent<Button>()!;
        engine.Press();
        GameLoop.Tick(Dt);
        Assert.Equal(1, car.Customizer.UpgradeManager!.EngineLevel);
        // 2500 coins less 1000 for the red paint and 1000 for the first engine level leave 500;
        // the green preview cost nothing.
        Assert.Equal(500, KX_API.GetCoins());
        Assert.Equal("1", handler.upgradesClass.Transform.Find("ENGINE Level")!.GetComponent<Text>()!.Value);
        Assert.Empty(LogLines.Errors);
    }

    [Theory]
    [InlineData("Neons", "Neon 1", "Neon 2")]
    [InlineData("Decals", "Decal 1", "Decal 2")]
    public void ThePartAFreshCarWearsIsOwnedWithoutBuyingIt(string list, string worn, string other)
    {
        Show(PlayerCarTemplates.Drifter);
        // With no coins nothing can have been bought, so a tile found unlocked below is owned by
        // default.
        SetCoins(0);
        var canvas = KX_UIFactory.Canvas("Menu Canvas");
        var handler = KX_GarageContent.Build(KX_UIFactory.Group(canvas.Transform, "Mod Panel").Transform);
        var panel = list == "Neons" ? handler.neonsClass! : handler.decalsClass!;
        handler.ChooseClass(panel);
        GameLoop.Tick(Dt);

        var items = panel.Transform.Find("Items")!;
        Assert.True(items.Find(list + " None")!.GetComponent<KX_UIPurchasable>()!.unlocked);
        Assert.True(items.Find(worn)!.GetComponent<KX_UIPurchasable>()!.unlocked);
        Assert.False(items.Find(other)!.GetComponent<KX_UIPurchasable>()!.unlocked);
        Assert.Empty(LogLines.Errors);
    }

    [Fact]
    public void EveryControlOfEveryCategoryShowsAFrameWhenTheKeyboardSelectsIt()
    {
        Show(PlayerCarTemplates.Drifter);
        var canvas = KX_UIFactory.Canvas("Menu Canvas");
        var handler = KX_GarageContent.Build(KX_UIFactory.Group(canvas.Transform, "Mod Panel").Transform);
        GameObject?[] categories =
        {
            handler.colorClass, handler.wheelClass, handler.modificationClass, handler.upgradesClass, handler.decalsClass,
            handler.neonsClass, handler.spoilerClass, handler.sirenClass, handler.rimColorClass, handler.spoilerColorClass,
            handler.wheelSmokeColorClass, handler.licensePlateTextClass,
        };
        foreach (var category in categories)
        {
            handler.ChooseClass(category);
            GameLoop.Tick(Dt);
            // The candidates are read after the category has opened and a frame has run, so they
            // are the controls the keyboard can reach in that category.
            foreach (var control in UINavigation.Current.Candidates)
                Assert.True(control.GameObject.GetComponent<KX_UIFocusFrame>() is not null, $"{control.GameObject.Name} in {category!.Name}");
        }
    }
}
