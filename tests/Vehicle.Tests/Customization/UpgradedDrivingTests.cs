using Drift.Engine.Storage;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Customization;

public class UpgradedDrivingTests : VehicleTestBase
{
    static float SpeedAfter(float seconds, int engineLevel)
    {
        Preferences.SetString(PlayerCarTemplates.Drifter, "{\"engineLevel\":" + engineLevel + "}");
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
        driver.Set(1f, 0f, 0f, 0f);
        driver.Run(seconds, _ => driver.Inputs.steerInput = driver.LaneKeepingSteer());
        Drift.Engine.GameLoop.Reset();
        return driver.Car.speed;
    }

    [Fact]
    public void A_stored_engine_upgrade_makes_the_car_on_the_track_accelerate_harder()
    {
        float stock = SpeedAfter(4f, 0);
        float tuned = SpeedAfter(4f, 5);
        Assert.True(tuned > stock * 1.04f, $"stock {stock:F1} km/h, tuned {tuned:F1} km/h");
    }
}
