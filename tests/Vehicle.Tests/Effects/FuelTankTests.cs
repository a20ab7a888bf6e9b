/*
 * Checks how the fuel tank drains with the engine's revs, stops the engine when empty, and refills
 * up to its capacity. Burning is tested by running frames on the track; refilling by calling
 * Refill directly. Note that fuelTankCapacity is the fuel left, while fuelTankCapacityDefault is
 * the size of a full tank.
 */
using Drift.Engine;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class FuelTankTests : VehicleTestBase
{
    static (TestTrackDriver Driver, MVK_FuelTank Tank) Car()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        return (driver, driver.Car.OtherAddonsManager!.FuelTank!);
    }

    [Fact]
    public void ARunningEngineBurnsInProportionToItsRevolutions()
    {
        var (driver, tank) = Car();
        Assert.Equal(60f, tank.fuelTankCapacityDefault);
        tank.fuelConsumption = 2000f; // large enough to read a second's burn
        float start = tank.fuelTankCapacity, expected = 0f;
        driver.Set(1f, 0f, 0f, 0f);
        // Sums the expected burn frame by frame, as revs change under throttle: 5000 rpm × 2000 ×
        // 5e-7 is 5 litres per second, or 0.1 per frame.
        driver.Run(1f, car => expected += car.Engine!.engineRPM * tank.fuelConsumption * 5e-7f * TestTrackDriver.Dt);
        Assert.True(expected > 0.5f, $"burnt {expected} l");
        // Revs are sampled after each frame, so the sum may differ slightly from what the tank
        // used; 5 % covers that.
        Assert.Equal(expected, start - tank.fuelTankCapacity, expected * 0.05f);
        Assert.Equal(tank.fuelTankCapacity / 60f, tank.fuelTankFillAmount, 2);
    }

    [Fact]
    public void AnEmptyTankStopsTheEngineOnceAndStaysEmpty()
    {
        var (driver, tank) = Car();
        // So little fuel that a frame's burn exceeds it; the level must stop at exactly zero, not
        // go negative.
        tank.fuelTankCapacity = 1e-6f;
        driver.Run(0.2f);
        Assert.False(driver.Car.Engine!.engineRunning);
        Assert.Equal(0f, tank.fuelTankCapacity);
        driver.Run(0.5f);
        Assert.Equal(0f, tank.fuelTankCapacity);
    }

    [Fact]
    public void RefillAddsLitresPerPhysicsStepUpToAFullTank()
    {
        var (driver, tank) = Car();
        driver.Car.Engine!.StopEngine();
        tank.fuelTankCapacity = 20f;
        // Ten litres per second, once per step for one second.
        for (int i = 0; i < (int)MathF.Round(1f / Time.FixedDeltaTime); i++) tank.Refill(10f);
        Assert.Equal(30f, tank.fuelTankCapacity, 3);
        // Even one step at this rate far exceeds the free space, so the level is capped at 60.
        tank.Refill(1e6f);
        Assert.Equal(60f, tank.fuelTankCapacity);
        tank.fuelTankCapacity = 5f;
        // Without a rate, the tank fills in one call, whatever was left in it.
        tank.Refill();
        Assert.Equal(60f, tank.fuelTankCapacity);
    }
}
