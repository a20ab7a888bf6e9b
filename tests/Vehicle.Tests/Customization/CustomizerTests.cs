/*
 * Checks the customizer as a whole: the managers it carries, its default loadout, and how the
 * loadout in memory relates to the one stored in Preferences. SpawnCustomized creates the car,
 * runs an optional callback before the loadout applies, then runs the frames needed to load and
 * apply it. Loadout and car values are meaningful only after those frames, so a test that
 * re-enables the car has to run them again.
 */
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

public class CustomizerTests : CustomizedCarTestBase
{
    [Theory]
    [InlineData(PlayerCarTemplates.Drifter)]
    [InlineData(PlayerCarTemplates.Cruiser)]
    [InlineData(PlayerCarTemplates.Racer)]
    public void EveryPlayerCarCarriesTheManagersAndSavesUnderItsOwnName(string name)
    {
        var customizer = SpawnCustomized(name: name).Customizer!;
        Assert.Equal(name, customizer.saveFileName);
        Assert.NotNull(customizer.PaintManager);
        Assert.NotNull(customizer.UpgradeManager);
        Assert.NotNull(customizer.CustomizationManager);
        Assert.NotNull(customizer.RimPaintManager);
        Assert.NotNull(customizer.SpoilerPaintManager);
        Assert.NotNull(customizer.WheelSmokePaintManager);
        Assert.NotNull(customizer.PaintManager!.paints[0]!.paintMaterial);
        // Nothing was bought or painted, so the key must have been written during the spawn and
        // its settle frames.
        Assert.True(Preferences.HasKey(name));
        Assert.True(customizer.GetLoadout().customizationData.initialized);
    }

    [Fact]
    public void AFreshInstallGivesTheDefaultLoadout()
    {
        var loadout = SpawnCustomized().Customizer!.GetLoadout();
        // For spoiler and siren -1 means none is fitted, whereas 0 for the wheel, decals and neon
        // is the first entry of their tables.
        Assert.Equal((-1, -1, 0), (loadout.spoiler, loadout.siren, loadout.wheel));
        Assert.Equal((0, 0, 0, 0), (loadout.engineLevel, loadout.handlingLevel, loadout.brakeLevel, loadout.speedLevel));
        Assert.Equal((0, 0, 0, 0, 0), (loadout.decalIndexFront, loadout.decalIndexBack, loadout.decalIndexLeft, loadout.decalIndexRight, loadout.neonIndex));
        Assert.Equal("ZRN", loadout.licensePlateText);
        Assert.True(MVK_CustomizationLoadout.IsNotSet(loadout.rimPaint) && MVK_CustomizationLoadout.IsNotSet(loadout.spoilerPaint));
    }

    [Fact]
    public void EnablingTheCarAgainReloadsTheStoredLoadoutAndDropsUnsavedPreviews()
    {
        var car = SpawnCustomized();
        var customizer = car.Customizer!;
        var upgrades = customizer.UpgradeManagerOrFail();
        // Paint and UpgradeEngine store their result; the two WithoutSave calls further down
        // change only the car. The torque is noted between them, at level 1, so the later
        // comparison shows it was worked out from the stored level and not from the level 5
        // preview.
        customizer.PaintManager!.Paint(Color.Blue);
        upgrades.UpgradeEngine();
        float levelOneTorque = car.Engine!.maximumTorqueAsNM;
        customizer.PaintManager.PaintWithoutSave(Color.Green);
        upgrades.UpgradeEngineWithoutSave(5);

        car.GameObject.SetActive(false);
        car.GameObject.SetActive(true);
        // Enabling the car does not apply the loadout at once, so the same settle frames as after
        // a spawn must pass before the checks.
        GameLoop.RunFrames(SettleFrames, Dt);

        Assert.Equal(1, upgrades.EngineLevel);
        Assert.Equal(levelOneTorque, car.Engine.maximumTorqueAsNM);
        Assert.Equal(Color.Blue, customizer.PaintManager.color);
        Assert.Equal(Color.Blue, car.Transform.Find("Body")!.GetComponent<Drift.Engine.Rendering.MeshRenderer>()!.SharedMaterials[0]!.GetBaseColor());
    }

    [Fact]
    public void DeleteWithoutAStoredKeyResetsAndWritesTheDefaultLoadoutWithTheFactorySuspension()
    {
        var car = SpawnCustomized();
        var customizer = car.Customizer!;
        float factoryDistance = customizer.GetLoadout().customizationData.suspensionDistanceFront;
        // The level is changed in memory only and the key is then removed, so Delete finds nothing
        // stored. It must still reset the record and write a default one, with the suspension
        // distance noted above.
        customizer.GetLoadout().engineLevel = 3;
        Preferences.DeleteKey(CarName);

        customizer.Delete();

        Assert.Equal(0, customizer.GetLoadout().engineLevel);
        var stored = StoredLoadout();
        Assert.Equal(0, stored.engineLevel);
        Assert.True(stored.customizationData.initialized);
        Assert.Equal(factoryDistance, stored.customizationData.suspensionDistanceFront);
    }

    [Fact]
    public void ACustomizerWithoutAutoSaveChangesTheCarButNotTheStore()
    {
        var car = SpawnCustomized(c => c.Customizer!.autoSave = false);
        // Removing the key just before the upgrade means that only the upgrade could bring it
        // back.
        Preferences.DeleteKey(CarName);
        car.Customizer!.UpgradeManagerOrFail().UpgradeBrake();
        Assert.Equal(1, car.Customizer!.GetLoadout().brakeLevel);
        Assert.False(Preferences.HasKey(CarName));
    }
}
