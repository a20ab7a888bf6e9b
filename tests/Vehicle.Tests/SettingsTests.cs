/*
 * Checks the settings assets and the behaviour presets they hold. The assets are reached through
 * their Instance properties, which must return the same object on each read. The other tests look
 * at the defaults of a fresh preset and at how the selected preset is looked up from the override
 * switch and the index.
 */
namespace Drift.Vehicle.Tests;

public class SettingsTests : VehicleTestBase
{
    [Fact]
    public void ShippedAssetsLoadByNameOnceWithTheirPresets()
    {
        var settings = MVK_Settings.Instance;
        Assert.NotNull(settings);
        // Two reads must give one object, since other code changes settings through Instance and
        // expects the change to be seen elsewhere.
        Assert.Same(settings, MVK_Settings.Instance);
        Assert.Same(MVK_GroundMaterials.Instance, MVK_GroundMaterials.Instance);
        Assert.NotEmpty(MVK_GroundMaterials.Instance!.frictions);

        Assert.True(settings!.behaviorTypes.Length >= 2);
        Assert.Equal(0.02f, settings.fixedTimeStep);
        Assert.Equal("MVK_Vehicle", settings.MVKLayer);
        // Looked up by name, so the order of the presets may change but this name may not.
        var drift = Array.Find(settings.behaviorTypes, b => b.behaviorName == "Drift")!;
        Assert.True(drift.driftMode);
        Assert.Equal(MVK_Differential.DifferentialType.FullLocked, drift.differentialType);
        Assert.Equal(45f, drift.steeringCurve.Evaluate(0f), 3);
        Assert.NotNull(MVK_Records.Instance);
        Assert.NotNull(MVK_DemoScenes.Instance);
        Assert.NotNull(MVK_DemoVehicles.Instance);
        Assert.NotNull(MVK_PrototypeContent.Instance);
        Assert.NotNull(MVK_DemoContent.Instance);
        Assert.NotNull(MVK_DemoMaterials.Instance);
        Assert.Equal("V1.52.1", MVK_Version.version);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void NewPresetDefaultsAndSteeringCurve()
    {
        var b = new MVK_Settings.BehaviorType();
        Assert.Equal("New Behavior", b.behaviorName);
        Assert.Equal(MVK_Differential.DifferentialType.Open, b.differentialType);
        Assert.Equal((0.4f, 1.05f, 0.5f, 0.8f), (b.sidewaysExtremumSlip_R, b.sidewaysExtremumValue_R, b.sidewaysAsymptoteSlip_R, b.sidewaysAsymptoteValue_R));
        // The steering angle shrinks as the curve's input grows: 40 at 0, 11 at 100 and 5 at 200.
        Assert.Equal(40f, b.steeringCurve.Evaluate(0f), 3);
        Assert.Equal(11f, b.steeringCurve.Evaluate(100f), 3);
        Assert.Equal(5f, b.steeringCurve.Evaluate(200f), 3);
    }

    [Fact]
    public void SelectedPresetIsNoneWhileOverrideIsOffOrTheIndexIsOutside()
    {
        var settings = MVK_Settings.Instance!;
        // This needs the override to be on in the loaded settings; with it off the property
        // returns null, as the next step shows.
        settings.behaviorSelectedIndex = 1;
        Assert.Same(settings.behaviorTypes[1], settings.SelectedBehaviorType);

        settings.overrideBehavior = false;
        Assert.Null(settings.SelectedBehaviorType);

        settings.overrideBehavior = true;
        // 99 lies past the end of the presets. The property is read twice so that an error logged
        // per read would give two lines and fail the count.
        settings.behaviorSelectedIndex = 99;
        Assert.Null(settings.SelectedBehaviorType);
        Assert.Null(settings.SelectedBehaviorType);
        Assert.Single(Logs.Errors); // reported once, not on every read
    }
}
