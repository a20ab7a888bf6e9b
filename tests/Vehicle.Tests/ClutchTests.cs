/*
 * Drives a spawned car's clutch by hand: each test writes engine speed, throttle or another input
 * on the car, then calls Step with a 0.02 s tick. A clutch input of 1 is fully pressed and passes
 * no torque, while 0 is closed and passes all of it. The cases go from the automatic target,
 * through the smoothing towards that target, to manual mode.
 */
namespace Drift.Vehicle.Tests;

public class ClutchTests : VehicleTestBase
{
    [Theory]
    [InlineData(1000f, 1f, 0f, 0f, false, 1f)]     // at exactly the engage speed the clutch stays pressed
    [InlineData(1001f, 0.1f, 0f, 0f, false, 0f)]   // throttle closes it
    [InlineData(1001f, 0.09f, 10f, 0f, false, 1f)] // too little throttle, not fast enough
    [InlineData(1001f, 0f, -10.5f, 0f, false, 0f)] // rolling above 10 km/h (either way) closes it
    [InlineData(3000f, 1f, 50f, 0.75f, false, 1f)] // handbrake at 0.75 presses it
    [InlineData(3000f, 1f, 50f, 0.74f, false, 0f)]
    [InlineData(3000f, 1f, 50f, 0f, true, 1f)]     // shifting presses it
    public void AutomaticClutchTarget(float rpm, float throttle, float speed, float handbrake, bool shifting, float target)
    {
        var car = SpawnCar(Car());
        var clutch = car.Clutch!;
        car.engineRPM = rpm;
        car.throttleInput_V = throttle;
        car.speed = speed;
        car.handbrakeInput_V = handbrake;
        car.shiftingNow = shifting;

        // One step is enough because the raw target is checked, not the smoothed input that trails
        // it.
        clutch.Step(car, 0.02f);

        Assert.Equal(target, clutch.clutchInputRaw);
    }

    [Fact]
    public void SmoothedClutchSnapsOnlyPastTheBoundsAndPassesItsShareOfTorque()
    {
        var car = SpawnCar(Car());
        var clutch = car.Clutch!;
        car.engineRPM = 3000f;
        car.throttleInput_V = 1f;
        clutch.receivedTorqueAsNM = 200f;

        clutch.Step(car, 0.02f);
        Assert.InRange(clutch.clutchInput, 0.05f, 0.99f); // on its way, no snap yet
        Assert.Equal(200f * (1f - clutch.clutchInput), clutch.producedTorqueAsNM, 3);

        // A hundred ticks make two seconds. The smoothed value then reaches its bound exactly, so
        // the checks need no tolerance.
        for (var i = 0; i < 100; i++) clutch.Step(car, 0.02f);
        Assert.Equal(0f, clutch.clutchInput);
        Assert.Equal(200f, clutch.output.NM);

        // No throttle and 900 rpm, below the 1000 rpm engage speed, turn the target back to
        // pressed.
        car.throttleInput_V = 0f;
        car.engineRPM = 900f;
        for (var i = 0; i < 100; i++) clutch.Step(car, 0.02f);
        Assert.Equal(1f, clutch.clutchInput);
        Assert.Equal(0f, clutch.producedTorqueAsNM);
    }

    [Fact]
    public void ManualClutchFollowsThePlayerAndForcePressWins()
    {
        var car = SpawnCar(Car());
        var clutch = car.Clutch!;
        clutch.automaticClutch = false;
        car.clutchInput_P = 0.3f;

        clutch.Step(car, 0.02f);
        Assert.Equal(0.3f, clutch.clutchInput);

        // The player input is still 0.3, so a result of 1 can only come from the force flag.
        clutch.forceToPressClutch = true;
        clutch.Step(car, 0.02f);
        Assert.Equal(1f, clutch.clutchInput);
    }
}
