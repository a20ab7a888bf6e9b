/*
 * Covers the handler that ties the garage's category buttons and panels to the displayed car,
 * resets that car and moves the showroom camera. The handler is assembled by hand from bare
 * buttons, and each test adds only the panels or camera it needs. Button visibility follows the
 * displayed car in the frame loop, so a tick comes before it is read, whereas choosing a panel
 * takes effect at once.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game.Tests.Garage;

public class ModHandlerTests : GarageTestBase
{
    static Button CategoryButton(string name) => new GameObject(name).AddComponent<Button>();

    /// <summary>
    /// Fills in the category buttons but leaves the panels null, so tests using it also show that
    /// the handler copes with unassigned panels.
    /// </summary>
    static KX_ModHandler Handler()
    {
        var handler = new GameObject("Garage").AddComponent<KX_ModHandler>();
        handler.bodyPaintButton = CategoryButton("Paint");
        handler.rimButton = CategoryButton("Wheels");
        handler.customizationButton = CategoryButton("Customization");
        handler.upgradeButton = CategoryButton("Upgrades");
        handler.decalsButton = CategoryButton("Decals");
        handler.neonsButton = CategoryButton("Neons");
        handler.spoilersButton = CategoryButton("Spoilers");
        handler.sirensButton = CategoryButton("Sirens");
        handler.rimPaintButton = CategoryButton("Rim Paint");
        handler.spoilerPaintButton = CategoryButton("Spoiler Paint");
        handler.wheelSmokePaintButton = CategoryButton("Smoke");
        handler.licensePlateTextButton = CategoryButton("Plate");
        return handler;
    }

    /// <summary>
    /// Pairs each category button with the manager that justifies showing it. The managers are read
    /// at the time of the call, so call it again after the car has changed.
    /// </summary>
    static (Button? button, Component? manager)[] Categories(KX_ModHandler h, MVK_Customizer c) => new (Button?, Component?)[]
    {
        (h.bodyPaintButton, c.PaintManager), (h.rimButton, c.WheelManager), (h.customizationButton, c.CustomizationManager),
        (h.upgradeButton, c.UpgradeManager), (h.decalsButton, c.DecalManager), (h.neonsButton, c.NeonManager),
        (h.spoilersButton, c.SpoilerManager), (h.sirensButton, c.SirenManager), (h.rimPaintButton, c.RimPaintManager),
        (h.spoilerPaintButton, c.SpoilerPaintManager), (h.wheelSmokePaintButton, c.WheelSmokePaintManager),
        (h.licensePlateTextButton, c.LicensePlateManager),
    };

    [Fact]
    public void OnlyTheCategoriesWhoseManagerTheDisplayedCarHasAreShown()
    {
        var handler = Handler();
        GameLoop.Tick(Dt);
        // No car is on display yet; the bare customizer only serves to fill the pairs, and each
        // button must be hidden.
        Assert.All(Categories(handler, new GameObject("No Car").AddComponent<MVK_Customizer>()),
            c => Assert.False(c.button!.GameObject.ActiveSelf));
        Assert.Single(LogLines.Warnings, KX_ModHandler.NoVehicleWarning);

        var car = Show(PlayerCarTemplates.Drifter);
        var customizer = car.Customizer!;
        // Immediate destruction makes both managers disappear before the next tick, when the
        // handler looks at the car again.
        EngineObject.DestroyImmediate(customizer.SirenManager!.GameObject);
        EngineObject.DestroyImmediate(customizer.SpoilerManager!.GameObject);
        GameLoop.Tick(Dt);

        var categories = Categories(handler, customizer);
        // The "is not null" pattern ignores overloaded equality, so a destroyed manager has to
        // come back from the customizer as a real null.
        Assert.All(categories, c => Assert.Equal(c.manager is not null, c.button!.GameObject.ActiveSelf));
        Assert.False(handler.sirensButton!.GameObject.ActiveSelf);
        Assert.False(handler.spoilersButton!.GameObject.ActiveSelf);
        // Twelve categories less the two destroyed managers leave ten, which also rules out a pass
        // with every button hidden.
        Assert.Equal(10, Array.FindAll(categories, c => c.button!.GameObject.ActiveSelf).Length);
    }

    [Fact]
    public void ChoosingACategoryLeavesExactlyItsPanelOpen()
    {
        var handler = Handler();
        handler.colorClass = new GameObject("Paint Panel");
        handler.upgradesClass = new GameObject("Upgrade Panel");
        handler.ChooseClass(handler.upgradesClass);
        Assert.False(handler.colorClass.ActiveSelf);
        Assert.True(handler.upgradesClass.ActiveSelf);
        // Null is a valid choice: it closes the open panel and opens none.
        handler.ChooseClass(null);
        Assert.False(handler.upgradesClass.ActiveSelf);
    }

    [Fact]
    public void ResetDropsTheLookButKeepsPaidLevelsAndOwnedItems()
    {
        var car = Show(PlayerCarTemplates.Drifter);
        SetCoins(10000);
        var upgrade = EngineUpgradeButton(1000);
        GameLoop.Tick(Dt);
        // Three levels at 1000 each and the 1000 paint item take 10000 coins down to 6000, and the
        // reset must not refund any of it.
        for (int i = 0; i < 3; i++) upgrade.Purchase();
        Assert.Equal(KX_ShopPurchase.Result.Bought, KX_ShopPurchase.BuyItem(PlayerCarTemplates.Drifter, "Red Paint", 1000));
        // The colour is put on directly, apart from the purchase above, to give the reset a look
        // to drop.
        car.Customizer!.PaintManager!.Paint(new Drift.Engine.Mathematics.Color(1f, 0f, 0f, 1f));
        var handler = Handler();

        handler.ResetVehicle();
        GameLoop.RunFrames(2, Dt);

        Assert.Equal(3, car.Customizer.UpgradeManager!.EngineLevel);
        // The stored loadout is read as well as the live car, since a reset that cleared only one
        // of them would bring the old state back on the next load.
        Assert.True(MVK_LoadoutStorage.Read(PlayerCarTemplates.Drifter, out var stored) == MVK_LoadoutStorage.ReadResult.Loaded);
        Assert.Equal(3, stored!.engineLevel);
        // Paint goes back to "not set" instead of to some particular colour.
        Assert.True(MVK_CustomizationLoadout.IsNotSet(stored.paint));
        Assert.True(KX_ShopPurchase.IsOwned(PlayerCarTemplates.Drifter, "Red Paint"));
        Assert.Equal("3", upgrade.levelText!.Value);
        Assert.True(upgrade.Enabled);
        Assert.Equal(6000, KX_API.GetCoins());
    }

    [Fact]
    public void AViewpointMoveParksTheOrbitEasesThereInTwoSecondsAndOrbitingResumesOnRequest()
    {
        var spot = new GameObject("Spot").Transform;
        // The handler is given no camera reference, so the camera carries the main camera tag.
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        var orbit = cameraObject.AddComponent<KX_ShowroomCamera>();
        orbit.target = spot;
        orbit.isOrbiting = true;
        // Without smoothing the orbit takes its pose within a single tick, which the start
        // position and the final distance check both depend on.
        orbit.smooth = false;
        GameLoop.Tick(Dt);
        var start = cameraObject.Transform.Position;
        var viewpoint = new GameObject("Front View").Transform;
        viewpoint.Position = new Vector3(0f, 1.5f, 6f);
        var handler = Handler();

        handler.MoveCamera(viewpoint);
        Assert.False(orbit.isOrbiting);
        // One second is half of the two-second move, so the camera must be clear of both ends by
        // more than 0.5.
        GameLoop.RunSeconds(1f, Dt);
        var halfway = cameraObject.Transform.Position;
        Assert.True(Vector3.Distance(halfway, start) > 0.5f && Vector3.Distance(halfway, viewpoint.Position) > 0.5f,
            "halfway through the move the camera is between the two poses");
        // This brings the total to 2.1 seconds, a little past the end so that rounding of the 0.02
        // second frames does not matter.
        GameLoop.RunSeconds(1.1f, Dt);
        Assert.True(Vector3.Distance(cameraObject.Transform.Position, viewpoint.Position) < 1e-3f);
        // A further second shows that the parked orbit does not pull the camera back.
        GameLoop.RunSeconds(1f, Dt);
        Assert.True(Vector3.Distance(cameraObject.Transform.Position, viewpoint.Position) < 1e-3f, "parked at the viewpoint");

        handler.ToggleAutoRotation(true);
        GameLoop.Tick(Dt);
        // One tick after orbiting resumes, the camera is again at the orbit distance from the
        // target, to three decimals.
        Assert.Equal(orbit.distance, Vector3.Distance(cameraObject.Transform.Position, spot.Position), 3);
    }
}
