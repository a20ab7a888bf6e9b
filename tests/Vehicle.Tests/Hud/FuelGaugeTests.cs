/*
 * Checks the fuel part of the HUD: when the gauge shows, and how its litre text, bar and colour
 * follow the tank of the player's car. Each test builds the HUD, spawns a car and runs a tenth of
 * a second before it reads the widgets or changes the tank. The first two tests let the frame loop
 * update the HUD, while the allocation test calls Refresh directly.
 */
using Drift.Engine;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Hud;

public class FuelGaugeTests : VehicleTestBase
{
    [Fact]
    public void ACarWithoutATankShowsNoFuelGauge()
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car());
        RunSeconds(0.1f);
        Assert.Null(car.OtherAddonsManager?.FuelTank);
        Assert.False(hud.fuelGauge!.ActiveSelf);
        Assert.Equal(0f, hud.gas!.FillAmount);
    }

    [Theory]
    [InlineData(60f, "60", false)]
    [InlineData(30.2f, "31", false)] // rounded up: 0 only when dry
    [InlineData(8.9f, "9", true)]    // under 15 % of 60 l
    [InlineData(0f, "0", true)]
    public void TheGaugeShowsTheTanksLitresAndFillAndTurnsRedWhenLow(float litres, string shown, bool low)
    {
        var hud = MVK_HudBuilder.Build();
        var tank = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition).Car.OtherAddonsManager!.FuelTank!;
        RunSeconds(0.1f);
        Assert.True(hud.fuelGauge!.ActiveSelf);

        // This field holds the litres left, and fuelTankCapacityDefault is what the fill is
        // measured against: 30.2 of 60 litres fills the bar to about 0.5.
        tank.fuelTankCapacity = litres;
        RunSeconds(Dt); // the tank updates its fill, the HUD reads both
        Assert.Equal(shown, hud.fuelText!.Value);
        Assert.Equal(tank.fuelTankFillAmount, hud.gas!.FillAmount);
        Assert.Equal(litres / tank.fuelTankCapacityDefault, hud.gas.FillAmount, 2);
        Assert.Equal(low ? hud.lowFuelColor : hud.fuelColor, hud.gas.Color);
    }

    [Fact]
    public void ADrainingTankAllocatesNothingOnTheHud()
    {
        var hud = MVK_HudBuilder.Build();
        var tank = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition).Car.OtherAddonsManager!.FuelTank!;
        RunSeconds(0.1f);
        // One pass before counting keeps first-use allocations out of the measurement.
        hud.Refresh();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            tank.fuelTankCapacity = 60f - i * 0.6f;
            // No frame runs inside the loop, so the fill that the tank would otherwise update is
            // written by hand.
            tank.fuelTankFillAmount = tank.fuelTankCapacity / 60f;
            hud.Refresh();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The last pass leaves 60 - 99 * 0.6 = 0.6 litres, which rounds up to 1.
        Assert.Equal("1", hud.fuelText!.Value);
    }
}
