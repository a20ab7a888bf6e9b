/*
 * Checks that engine, brake, handling and speed levels scale the matching drivetrain values from
 * their factory values, and that Restore, Delete and a reload give the right values back. Spawn
 * records the factory values in the setup callback, before upgrades apply, and AssertValues
 * compares the whole car against them times one factor per kind. The WithoutSave calls set a level
 * directly, while the plain Upgrade calls raise it by one and store the loadout.
 */
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

public class UpgradeTests : CustomizedCarTestBase
{
    public enum Kind { Engine, Brake, Handling, Speed }

    /// <summary>Factory values, taken after creation and before any upgrade applies. The rear brake differs on purpose.</summary>
    sealed record Factory(float Torque, float FrontBrake, float RearBrake, float Traction, float Ratio);

    const float RearBrake = 2100f;

    static MVK_CarController Spawn(out Factory factory)
    {
        // A lambda cannot capture an out parameter, so the callback fills a local that is handed
        // over after the spawn.
        Factory? f = null;
        var car = SpawnCustomized(c =>
        {
            // Set on the car before the snapshot, so that the rear axle's factory torque is this
            // value when upgrades are worked out.
            c.RearAxle!.maxBrakeTorque = RearBrake;
            f = new Factory(c.Engine!.maximumTorqueAsNM, c.FrontAxle!.maxBrakeTorque, RearBrake,
                c.Stability!.tractionHelperStrength, c.Differential!.finalDriveRatio);
        });
        factory = f!;
        return car;
    }

    static void Set(MVK_VehicleUpgrade_UpgradeManager m, Kind kind, int level)
    {
        switch (kind)
        {
            case Kind.Engine: m.UpgradeEngineWithoutSave(level); break;
            case Kind.Brake: m.UpgradeBrakeWithoutSave(level); break;
            case Kind.Handling: m.UpgradeHandlingWithoutSave(level); break;
            default: m.UpgradeSpeedWithoutSave(level); break;
        }
    }

    /// <summary>
    /// Each axle is compared with its own factory torque; scaling the rear from the front value
    /// would fail because the two differ.
    /// </summary>
    static void AssertValues(MVK_CarController car, Factory f, float engine, float brake, float handling, float speed)
    {
        Assert.Equal(f.Torque * engine, car.Engine!.maximumTorqueAsNM, 2);
        Assert.Equal(f.FrontBrake * brake, car.FrontAxle!.maxBrakeTorque, 2);
        Assert.Equal(f.RearBrake * brake, car.RearAxle!.maxBrakeTorque, 2);
        Assert.Equal(f.Traction * handling, car.Stability!.tractionHelperStrength, 5);
        Assert.Equal(f.Ratio * speed, car.Differential!.finalDriveRatio, 4);
    }

    /// <summary>
    /// A level adds 0.04 to the factor, so level 3 gives 1.12 and level 5 gives 1.2. Speed goes
    /// down by 0.016 a level, 0.952 at level 3. Levels outside 0 to 5 count as the nearest end: 7
    /// acts as 5, -1 as 0.
    /// </summary>
    [Theory]
    [InlineData(Kind.Engine, 0, 1f)]
    [InlineData(Kind.Engine, 3, 1.12f)]
    [InlineData(Kind.Engine, 5, 1.2f)]
    [InlineData(Kind.Engine, 7, 1.2f)]
    [InlineData(Kind.Brake, 3, 1.12f)]
    [InlineData(Kind.Brake, 5, 1.2f)]
    [InlineData(Kind.Handling, 3, 1.12f)]
    [InlineData(Kind.Handling, -1, 1f)]
    [InlineData(Kind.Speed, 0, 1f)]
    [InlineData(Kind.Speed, 3, 0.952f)]
    [InlineData(Kind.Speed, 5, 0.92f)]
    public void ALevelBlendsItsValueFromTheFactoryValueAndRestoreBringsEveryAxleBack(Kind kind, int level, float factor)
    {
        var car = Spawn(out var f);
        var upgrades = car.Customizer!.UpgradeManagerOrFail();

        Set(upgrades, kind, level);
        // The other three kinds must stay at factor 1, so an upgrade that leaks into another part
        // of the car fails as well.
        AssertValues(car, f,
            kind == Kind.Engine ? factor : 1f, kind == Kind.Brake ? factor : 1f,
            kind == Kind.Handling ? factor : 1f, kind == Kind.Speed ? factor : 1f);

        upgrades.Restore();
        AssertValues(car, f, 1f, 1f, 1f, 1f);
        Assert.Equal((0, 0, 0, 0), (upgrades.EngineLevel, upgrades.BrakeLevel, upgrades.HandlingLevel, upgrades.SpeedLevel));
    }

    [Fact]
    public void RaisingStopsAtLevelFiveAndStoredLevelsApplyAfterAReload()
    {
        var car = Spawn(out var f);
        var upgrades = car.Customizer!.UpgradeManagerOrFail();
        for (int i = 0; i < 5; i++) upgrades.UpgradeEngine();
        upgrades.UpgradeBrake();
        upgrades.UpgradeBrake();
        upgrades.UpgradeSpeed();
        Assert.Equal(5, StoredLoadout().engineLevel);

        // With the key removed, a save by the next call would show as the key coming back.
        Preferences.DeleteKey(CarName);
        upgrades.UpgradeEngine(); // at 5: no change and no save
        Assert.False(Preferences.HasKey(CarName));
        Assert.Equal(5, upgrades.EngineLevel);
        // Raising one kind writes all four levels, so the engine, brake and speed levels return to
        // the store along with handling.
        upgrades.UpgradeHandling();
        Assert.Equal((5, 2, 1, 1), (StoredLoadout().engineLevel, StoredLoadout().brakeLevel, StoredLoadout().handlingLevel, StoredLoadout().speedLevel));

        // The rear torque is not part of the loadout and has to be set again, or the brake factor
        // would apply to another base.
        car = Respawn(car, c => c.RearAxle!.maxBrakeTorque = RearBrake);
        // Brake level 2 is 1 + 2 x 0.04 = 1.08, handling level 1 is 1.04 and speed level 1 is 1 -
        // 0.016 = 0.984.
        AssertValues(car, f, 1.2f, 1.08f, 1.04f, 0.984f);
    }

    [Fact]
    public void DeleteRestoresTheFactoryDrivetrainAndACarWithoutUpgradersGetsThem()
    {
        var car = Spawn(out var f);
        var upgrades = car.Customizer!.UpgradeManagerOrFail();
        upgrades.UpgradeEngineWithoutSave(5);
        upgrades.UpgradeBrakeWithoutSave(5);
        upgrades.UpgradeHandlingWithoutSave(5);
        upgrades.UpgradeSpeedWithoutSave(5);
        car.Customizer!.Delete();
        AssertValues(car, f, 1f, 1f, 1f, 1f);

        // The search returns the manager along with its children, so it is skipped; destroying its
        // object would take away what the next lines read.
        foreach (var upgrader in upgrades.GetComponentsInChildren<MVK_Component>(true))
            if (upgrader != upgrades) Drift.Engine.EngineObject.DestroyImmediate(upgrader.GameObject);
        // Reading the property is enough to bring a missing upgrader back, on an object named
        // after its kind and placed under the manager.
        Assert.Equal("Engine", upgrades.Engine.GameObject.Name);
        Assert.Equal("Speed", upgrades.Speed.GameObject.Name);
        Assert.Same(upgrades.Transform, upgrades.Brake.Transform.Parent);
        // The recreated upgrader must still scale from the factory torque.
        upgrades.UpgradeEngineWithoutSave(5);
        Assert.Equal(f.Torque * 1.2f, car.Engine!.maximumTorqueAsNM, 2);
    }
}
