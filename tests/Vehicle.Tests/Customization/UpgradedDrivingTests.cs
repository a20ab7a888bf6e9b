using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Customization;

public class UpgradedDrivingTests
{
    /// <summary>Speed (km/h) after full throttle from rest, in a context of its own with the given stored engine level.</summary>
    static float SpeedAfter(string car, float seconds, int engineLevel)
    {
        using var context = new EngineContext();
        using (context.Enter())
        {
            // A file that is never written: the customizer does not flush the store.
            Preferences.UseFile(Path.Combine(Path.GetTempPath(), "drift-upgrade-drive-" + Guid.NewGuid().ToString("N") + ".json"));
            Preferences.SetString(car, "{\"engineLevel\":" + engineLevel + "}");
            return TestTrackDriver.Start(car).SpeedAfterFullThrottle(seconds);
        }
    }

    [Theory]
    [InlineData(PlayerCarTemplates.Drifter)]
    [InlineData(PlayerCarTemplates.Cruiser)]
    public void AStoredEngineUpgradeMakesTheCarOnTheTrackAccelerateHarder(string car)
    {
        float stock = SpeedAfter(car, 4f, 0);
        float tuned = SpeedAfter(car, 4f, 5);
        Assert.True(tuned > stock * 1.04f, $"{car}: stock {stock:F1} km/h, tuned {tuned:F1} km/h");
    }
}
