/*
 * Drives whole cars on the test track to check the speed limiter and nitrous modules through their
 * effect on engine and tank, with the driver helper setting the pedals and running the time.
 */
using Drift.Engine;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Inputs;

public class AddonModuleTests : VehicleTestBase
{
    [Fact]
    public void SpeedLimiterWithAnEmptyTableNeverCutsAndASetLimitCutsAboveIt()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
        var car = driver.Car;
        var limiter = car.OtherAddonsManager!.Limiter!;
        limiter.limitSpeedAtGear = Array.Empty<float>();
        Assert.True(driver.AccelerateTo(40f));
        Assert.False(limiter.limitingNow);
        // A fuel cut near the top revs is allowed; only one below 97.5 % of maxEngineRPM would
        // point to the limiter.
        Assert.False(car.Engine!.cutFuel && car.engineRPM < 0.975f * car.maxEngineRPM);

        limiter.limitSpeedAtGear = new float[car.Gearbox!.gearRatios.Length];
        // Every gear gets 30, below the 40 just reached, so the limit applies whichever gear is
        // engaged.
        Array.Fill(limiter.limitSpeedAtGear, 30f);
        driver.Run(0.1f);
        Assert.True(limiter.limitingNow);
        Assert.True(car.Engine.cutFuel);
        Assert.Equal(0f, car.Engine.fuelInput);
    }

    [Fact]
    public void NitrousNeedsOpenThrottleAndDrainsTheTankWhileItBoosts()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Racer);
        var nos = driver.Car.OtherAddonsManager!.Nos!;
        // Full nitrous input at 0.3 throttle must neither boost nor use up any of the tank.
        driver.Set(0.3f, 0f, 0f, 0f, nos: 1f);
        driver.Run(0.5f);
        Assert.False(nos.nosInUse);
        Assert.Equal(1f, nos.amount, 3);

        driver.Set(1f, 0f, 0f, 0f, nos: 1f);
        driver.Run(1f);
        Assert.True(nos.nosInUse);
        Assert.InRange(nos.amount, 0.6f, 0.72f); // about one of three seconds used
        Assert.Equal(1f, driver.Car.nosInput_V);
    }
}
