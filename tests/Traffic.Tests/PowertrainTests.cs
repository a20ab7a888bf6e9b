/*
 * Exercises the engine, clutch, gearbox and wheel output of TVX_Powertrain without a vehicle
 * around it. Tests set the state fields directly and call one step method at a time, so each part
 * is seen apart from the others. Speeds are in km/h, engine speeds in revolutions per minute, and
 * gears count from zero.
 */
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Traffic.Tests;

public class PowertrainTests : TrafficTestBase
{
    /// <summary>
    /// At 0.02 s a step, 50 steps make one second.
    /// </summary>
    private const float Step = 0.02f;

    private static TVX_Powertrain.Wheel Wheel(float radius, bool traction = true, bool steering = false, bool braking = true)
    {
        var collider = new GameObject("Wheel").AddComponent<WheelCollider>();
        collider.Radius = radius;
        return new TVX_Powertrain.Wheel { wheelCollider = collider, isTraction = traction, isSteering = steering, isBraking = braking };
    }

    private static void RunGearbox(TVX_Powertrain p, float seconds)
    {
        // The small margin keeps rounding in the summed time from adding an extra step: 0.2 s
        // gives ten steps, not eleven.
        for (float t = 0f; t < seconds - 1e-4f; t += Step)
        {
            p.StepGearbox(Step);
            p.CountDownShiftLockOut(Step);
        }
    }

    [Fact]
    public void GearTargetsSpreadTheTopSpeedOverTheGears()
    {
        var p = new TVX_Powertrain();

        // Six equal shares of the top target: 128 / 6 = 21.33 for the first gear, then multiples
        // of it.
        Assert.Equal([21.33f, 42.67f, 64f, 85.33f, 106.67f, 128f], p.FindTargetSpeed().Select(x => MathF.Round(x, 2)));
    }

    /// <summary>
    /// At 30 the first target above is 42.67, which is gear 1. At 128 and beyond no target is above
    /// the speed, and the top gear is the answer.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 1)]
    [InlineData(127.9f, 5)]
    [InlineData(128f, 5)]
    [InlineData(200f, 5)]
    public void EligibleGearIsTheFirstWhoseTargetIsAboveTheSpeed(float speed, int gear)
    {
        var p = new TVX_Powertrain { currentSpeed = speed };

        Assert.Equal(gear, p.FindEligibleGear());
    }

    [Fact]
    public void TorqueCurveGoesThroughIdlePeakAndTopKeys()
    {
        var p = new TVX_Powertrain();
        p.CreateEngineTorqueCurve();

        var keys = p.engineTorqueCurve.Keys;
        Assert.Equal([800f, 4000f, 7000f], keys.Select(k => k.Time));
        Assert.Equal([100f, 200f, 133.33f], keys.Select(k => MathF.Round(k.Value, 2)));
    }

    /// <summary>
    /// Each row spoils one value of an otherwise usable set: the idle speed, the differential, then
    /// a list of ratios that is empty or holds a zero or NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 3.6f, new[] { 4f, 2f })]
    [InlineData(800f, 0f, new[] { 4f, 2f })]
    [InlineData(800f, 3.6f, new float[0])]
    [InlineData(800f, 3.6f, new[] { 4f, 0f })]
    [InlineData(800f, 3.6f, new[] { 4f, float.NaN })]
    public void UnusableValuesAreRefusedWithAnError(float minRpm, float differential, float[] ratios)
    {
        var p = new TVX_Powertrain { minEngineRPM = minRpm, differentialRatio = differential, gearRatios = ratios };

        Assert.False(p.Validate("Van"));
        // Exactly one error is logged, and it carries the name given to Validate so that the
        // vehicle can be found.
        Assert.Contains("Van", Assert.Single(Logs.Errors));
    }

    [Fact]
    public void DefaultsAreAccepted()
    {
        Assert.True(new TVX_Powertrain().Validate("Saloon"));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void StoppedEngineGetsNoFeedAndSpinsDownByFifteenPercentPerSecond()
    {
        var p = new TVX_Powertrain { engineRunning = false, throttleInput = 1f, clutchInput = 1f, wantedEngineRPMRaw = 3000f };

        for (int i = 0; i < 50; i++) p.StepEngine(Step);

        Assert.Equal(0f, p.fuelInput);
        Assert.Equal(0f, p.idleInput);
        // The loss is 15 percent of the top speed, not of the current one: 0.15 × 7000 = 1050 in
        // one second, leaving 1950.
        Assert.Equal(3000f - 0.15f * 7000f, p.wantedEngineRPMRaw, 0.5f);
        // Four more seconds would take away 4200, more than is left, so this shows the stop at
        // zero instead of a negative speed.
        for (int i = 0; i < 200; i++) p.StepEngine(Step);
        Assert.Equal(0f, p.wantedEngineRPMRaw);
    }

    [Fact]
    public void FuelIsCutAtTheTopEngineSpeed()
    {
        var p = new TVX_Powertrain { throttleInput = 1f, currentEngineRPM = 7000f };
        p.StepEngine(Step);
        Assert.Equal(0f, p.fuelInput);

        // Engine speed is set anew before the second step, so the result does not depend on what
        // the first step made of it.
        p.currentEngineRPM = 6900f;
        p.StepEngine(Step);
        Assert.Equal(1f, p.fuelInput);
    }

    [Fact]
    public void IdleFeedHoldsACaughtEngineAndThrottleRaisesIt()
    {
        var p = new TVX_Powertrain();
        p.Reset();
        // Engine and clutch step together here because the clutch setting depends on the engine
        // speed.
        for (int i = 0; i < 100; i++) { p.StepEngine(Step); p.StepClutch(Step); }
        float idle = p.currentEngineRPM;
        Assert.InRange(idle, 500f, 1000f);

        // Throttle with the clutch held open revs the engine freely.
        p.throttleInput = 1f;
        p.clutchInput = 1f;
        // StepClutch is left out on purpose: it would move the clutch away from the 1 set above
        // and load the engine.
        for (int i = 0; i < 100; i++) p.StepEngine(Step);
        Assert.True(p.currentEngineRPM > 4000f, $"free revving reached only {p.currentEngineRPM} rpm");
    }

    [Fact]
    public void RoadSpeedsComeFromTheEnabledDrivenWheels()
    {
        var disabled = Wheel(2f);
        disabled.wheelCollider!.Enabled = false;
        var p = new TVX_Powertrain { wheels = [Wheel(0.3f), Wheel(0.4f), Wheel(1f, traction: false), disabled], clutchInput = 1f };
        p.Reset();

        p.StepEngine(Step);

        // The mean of the driven radii 0.3 and 0.4. The undriven wheel of radius 1 and the
        // disabled one of radius 2 would raise it noticeably if they were counted.
        float r = 0.35f;
        // Engine speed over the gear ratio 4.35 and the differential ratio 3.6 gives wheel turns
        // per minute; circumference × 60 / 1000 turns that into km/h. At 800 rpm this is about
        // 6.7.
        float expected = p.currentEngineRPM / 4.35f / 3.6f * (r * 2f * MathF.PI * 60f / 1000f);
        Assert.Equal(expected, p.targetWheelSpeedForCurrentGear, 1e-3f);
        Assert.Equal(0f, p.wheelRPM2Speed);
    }

    /// <summary>
    /// At 4000 rpm the curve gives 200, and 200 × 4.35 × 3.6 = 3132. Reverse flips the sign, and a
    /// wheel speed of 100, above the target of 50, cuts the torque to zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1, 3132f)]
    [InlineData(0f, -1, -3132f)]
    [InlineData(100f, 1, 0f)]
    public void WheelsGetMotorSteerAndBrakeCommands(float wheelSpeed, int direction, float expectedMotor)
    {
        var driven = Wheel(0.3f, steering: true);
        var rear = Wheel(0.3f, traction: false, braking: false);
        var p = new TVX_Powertrain
        {
            wheels = [driven, rear], currentEngineRPM = 4000f, clutchInput = 0f, fuelInput = 1f, throttleInput = 1f,
            direction = direction, steerInput = 0.5f, brakeInput = 0.5f, wheelRPM2Speed = wheelSpeed,
            targetWheelSpeedForCurrentGear = 50f,
        };
        p.CreateEngineTorqueCurve();

        p.StepWheels();

        Assert.Equal(expectedMotor, driven.wheelCollider!.MotorTorque, 1f);
        // Half steering and half braking give 20 degrees and 500. The rear wheel, with all three
        // roles off, must receive zero for each.
        Assert.Equal(20f, driven.wheelCollider.SteerAngle);
        Assert.Equal(500f, driven.wheelCollider.BrakeTorque);
        Assert.Equal(0f, rear.wheelCollider!.MotorTorque);
        Assert.Equal(0f, rear.wheelCollider.SteerAngle);
        Assert.Equal(0f, rear.wheelCollider.BrakeTorque);
    }

    [Fact]
    public void UpShiftOpensTheClutchForTheShiftThenLocksOut()
    {
        // A speed of 25 is above the first gear's target of 21.33, and the engine turns fast, so
        // the first step begins the shift.
        var p = new TVX_Powertrain { currentEngineRPM = 5500f, wheelRPM2Speed = 25f, currentSpeed = 25f };

        p.StepGearbox(Step);
        Assert.True(p.gearShiftingNow);
        p.StepClutch(Step);
        Assert.Equal(1f, p.clutchInputRaw);

        RunGearbox(p, 0.2f);
        Assert.Equal(1, p.currentGear);
        Assert.False(p.gearShiftingNow);

        // Still wanted (the speeds are above the second gear's target), but the lock-out holds it for about a second.
        p.wheelRPM2Speed = p.currentSpeed = 50f;
        RunGearbox(p, 0.7f);
        Assert.Equal(1, p.currentGear);
        // By now 1.2 s have passed since the first shift was seen complete, so the lock-out is
        // over and the next one has run through.
        RunGearbox(p, 0.5f);
        Assert.Equal(2, p.currentGear);
    }

    [Fact]
    public void DownShiftAboveEveryTargetGoesToTheTopGear()
    {
        // Low engine speed in gear 2 starts a down-shift, but the new gear is chosen by road
        // speed. 150 lies above the top target of 128, so the result is gear 5.
        var p = new TVX_Powertrain { currentGear = 2, currentEngineRPM = 3000f, currentSpeed = 150f };

        RunGearbox(p, 0.3f);

        Assert.Equal(5, p.currentGear);
    }

    [Fact]
    public void DownShiftPicksTheGearForTheSpeed()
    {
        var p = new TVX_Powertrain { currentGear = 4, currentEngineRPM = 2000f, currentSpeed = 30f };

        RunGearbox(p, 0.3f);

        // 30 lies between the targets 21.33 and 42.67, so the box goes from gear 4 straight to 1
        // without passing through 3 and 2.
        Assert.Equal(1, p.currentGear);
    }

    /// <summary>
    /// Below idle the clutch opens fully to 1 so the engine is not dragged down. At full throttle
    /// it settles at 0.5 when standing, 0.25 at 10 and 0, fully closed, at 25.
    /// </summary>
    [Theory]
    [InlineData(500f, 0f, 0f, 1f)]
    [InlineData(3000f, 25f, 1f, 0f)]
    [InlineData(3000f, 0f, 1f, 0.5f)]
    [InlineData(3000f, 10f, 1f, 0.25f)]
    public void ClutchSettlesByEngineSpeedRoadSpeedAndThrottle(float rpm, float speed, float throttle, float expected)
    {
        var p = new TVX_Powertrain { currentEngineRPM = rpm, currentSpeed = speed, throttleInput = throttle };

        for (int i = 0; i < 200; i++) p.StepClutch(Step);

        Assert.Equal(expected, p.clutchInputRaw, 1e-3f);
        // The looser tolerance leaves room for clutchInput, which is compared apart from its raw
        // value after four seconds of steps.
        Assert.Equal(expected, p.clutchInput, 1e-2f);
    }

    [Fact]
    public void ResetLeavesTheEngineAtIdleInFirstGear()
    {
        var wheel = Wheel(0.3f);
        wheel.wheelCollider!.MotorTorque = 500f;
        // Every field starts away from its rest value, so none can pass by being right already.
        // The torque on the collider must be cleared too, or the wheel would keep its old command.
        var p = new TVX_Powertrain { wheels = [wheel], currentGear = 3, gearShiftingNow = true, direction = -1, currentEngineRPM = 5000f };

        p.Reset();

        Assert.Equal((0, false, 1, 800f, 0f), (p.currentGear, p.gearShiftingNow, p.direction, p.currentEngineRPM, p.clutchInput));
        Assert.Equal(0f, wheel.wheelCollider.MotorTorque);
    }
}
