/*
 * Tests how the gearbox chooses gears, times its shifts and passes torque on. Decisions are
 * checked by writing speed and rpm into the car and calling AutomaticDecision or Step directly;
 * shifts that take time are then played out with RunSeconds. Gears are counted from zero, so
 * currentGear 0 is first gear, and reverse is a separate state that leaves the index at 0.
 */
using static Drift.Vehicle.MVK_Gearbox;
using GearState = Drift.Vehicle.MVK_Gearbox.CurrentGearState.GearState;

namespace Drift.Vehicle.Tests;

public class GearboxTests : VehicleTestBase
{
    private (MVK_CarController Car, MVK_Gearbox Gearbox) NewCar(TransmissionType type = TransmissionType.Manual)
    {
        var car = SpawnCar(Car() with { Transmission = type });
        return (car, car.Gearbox!);
    }

    [Fact]
    public void TargetSpeedsSpreadEvenlyUpToTheThresholdOfTopSpeed()
    {
        var (_, gearbox) = NewCar();
        // The six targets end at 0.8 × 200 = 160 km/h, which puts them 160 / 6 = 26.667 apart.
        gearbox.BuildTargetSpeeds(200f);
        float[] expected = { 26.667f, 53.333f, 80f, 106.667f, 133.333f, 160f };
        Assert.Equal(expected.Length, gearbox.targetSpeeds.Length);
        for (var i = 0; i < expected.Length; i++) Assert.Equal(expected[i], gearbox.targetSpeeds[i], 2);
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(26.6f, 0)]
    [InlineData(26.7f, 1)]
    [InlineData(100f, 3)]
    [InlineData(159.9f, 5)]
    [InlineData(160f, 0)] // faster than every target: first gear
    public void EligibleGearFollowsTheTargetSpeeds(float speed, int gear)
    {
        var (_, gearbox) = NewCar();
        gearbox.BuildTargetSpeeds(200f);
        // The result is the first gear whose target lies above the speed: 100 is past 80 but below
        // 106.667, so index 3. At 160 no target is left and the result falls back to 0.
        Assert.Equal(gear, gearbox.EligibleGear(speed));
    }

    [Theory]
    [InlineData(0, 5500f, 26.7f, 26.7f, true)]
    [InlineData(0, 5499f, 26.7f, 26.7f, false)]  // engine not yet at the shift-up speed
    [InlineData(0, 6000f, 26.6f, 40f, false)]    // wheels not yet at the target
    [InlineData(0, 6000f, 40f, 26.6f, false)]    // body not yet at the target
    [InlineData(2, 6000f, 81f, 81f, true)]
    [InlineData(5, 7000f, 200f, 200f, false)]    // top gear: nothing above
    public void AutomaticShiftsUpWhenEngineWheelsAndBodyReachTheTarget(int gear, float rpm, float wheelSpeed, float speed, bool shifts)
    {
        var (car, gearbox) = NewCar(TransmissionType.Automatic);
        gearbox.currentGear = gear;
        car.engineRPM = rpm;
        // A top speed of 200 puts the first target at 26.667 and the third at 80, which is why
        // 26.7 passes in gear 0 and 26.6 does not. Writing wheel and body speed separately lets
        // each block the shift alone, as with spinning or locked wheels.
        car.maximumSpeed = 200f;
        car.wheelRPM2Speed = wheelSpeed;
        car.speed = speed;

        gearbox.AutomaticDecision();

        Assert.Equal(shifts, gearbox.shiftingNow);
    }

    [Fact]
    public void AutomaticShiftsDownToTheEligibleGearBelowTheShiftDownSpeed()
    {
        var (car, gearbox) = NewCar(TransmissionType.Automatic);
        gearbox.currentGear = 4;
        car.maximumSpeed = 200f;
        // 30 lies between the targets 26.667 and 53.333. The box goes straight from index 4 to 1
        // instead of stepping down through the gears.
        car.speed = 30f; // eligible gear 1
        car.engineRPM = 2751f;
        gearbox.AutomaticDecision();
        Assert.False(gearbox.shiftingNow);

        // The limit is inclusive: 2750 rpm shifts, 2751 does not.
        car.engineRPM = 2750f;
        gearbox.AutomaticDecision();
        Assert.True(gearbox.shiftingNow);
        RunSeconds(0.3f);
        Assert.Equal(1, gearbox.currentGear);
    }

    [Fact]
    public void AShiftIsNeutralForTheShiftingTimeThenEngages()
    {
        var (car, gearbox) = NewCar();
        // Gives the gearbox time to engage first gear, so the drop to neutral can be seen.
        RunSeconds(0.1f);
        Assert.Equal(1f, gearbox.gearInput);

        gearbox.ShiftUp();
        RunSeconds(0.18f);
        Assert.True(gearbox.shiftingNow);
        Assert.Equal(0f, gearbox.gearInput);
        Assert.Equal(GearState.Neutral, gearbox.currentGearState.gearState);
        Assert.True(car.NGearNow);

        // Now 0.22 s after the request, past the shifting time. The new gear index is set here,
        // but gearInput is checked only after a further 0.04 s.
        RunSeconds(0.04f);
        Assert.False(gearbox.shiftingNow);
        Assert.Equal(1, gearbox.currentGear);
        Assert.Equal(1f, gearbox.lastTimeShifted, 1);
        RunSeconds(0.04f);
        Assert.Equal(1f, gearbox.gearInput);
        Assert.Equal(2.5f, car.currentGearRatio);
    }

    [Fact]
    public void AShiftCutShortByDisablingTheGearboxNeverEngages()
    {
        var (_, gearbox) = NewCar();
        RunSeconds(0.1f);
        gearbox.ShiftUp();
        // Disabling drops the pending shift for good; enabling the gearbox again must not resume
        // it, even after more than a full shifting time.
        gearbox.Enabled = false;
        RunSeconds(0.1f);
        gearbox.Enabled = true;
        RunSeconds(0.3f);
        Assert.Equal(0, gearbox.currentGear);
    }

    [Fact]
    public void ShiftTimerHoldsTheAutomaticForAboutASecondUnlessSwitchedOff()
    {
        var (car, gearbox) = NewCar(TransmissionType.Automatic);
        gearbox.lastTimeShifted = 1f;
        gearbox.currentGear = 0;
        car.engineRPM = 6000f;
        car.maximumSpeed = 200f;
        // Speed and rpm already meet the conditions for shifting up, so the timer alone holds the
        // box back.
        car.wheelRPM2Speed = car.speed = 30f;

        gearbox.AutomaticDecision();
        Assert.False(gearbox.shiftingNow);

        // Despite its name, false here means that the waiting time is ignored.
        gearbox.dontShiftTimer = false;
        gearbox.AutomaticDecision();
        Assert.True(gearbox.shiftingNow);
    }

    [Fact]
    public void ReverseIsRefusedAbove20KmhAndRunsOnFirstGearWithNegativeTorque()
    {
        var (car, gearbox) = NewCar();
        car.speed = 20.1f;
        gearbox.ShiftDown(); // first gear: asks for reverse
        Assert.False(gearbox.shiftingNow);

        // Exactly 20 is still allowed.
        car.speed = 20f;
        gearbox.ShiftDown();
        Assert.True(gearbox.shiftingNow);
        RunSeconds(0.3f);
        Assert.Equal(GearState.InReverseGear, gearbox.currentGearState.gearState);
        Assert.Equal(0, gearbox.currentGear);
        Assert.Equal(-1, car.direction);
        Assert.True(car.reversingNow);

        gearbox.receivedTorqueAsNM = 100f;
        gearbox.Step();
        // Reverse borrows the first gear ratio with the sign turned: 100 × −4.35 = −435.
        Assert.Equal(-435f, gearbox.producedTorqueAsNM, 2);

        gearbox.ShiftUp(); // from reverse: first gear
        RunSeconds(0.3f);
        Assert.Equal(GearState.InForwardGear, gearbox.currentGearState.gearState);
        Assert.Equal(0, gearbox.currentGear);
    }

    [Fact]
    public void TorqueIsSplitEvenlyAmongListenersAndAGearboxWithoutListenersReportsOnce()
    {
        var (_, gearbox) = NewCar();
        gearbox.currentGear = 2;
        gearbox.receivedTorqueAsNM = 100f;
        var received = new List<float>();
        // Clears the listeners attached at spawn, so the torque is shared by the two probes alone.
        gearbox.outputEvent.RemoveAllListeners();
        gearbox.outputEvent.AddListener(o => received.Add(o.NM));
        gearbox.outputEvent.AddListener(o => received.Add(o.NM));
        gearbox.Step();
        // The third ratio gives 166, and each of the two listeners gets half. producedTorqueAsNM
        // holds the undivided 166.
        Assert.Equal(new[] { 83f, 83f }, received.Select(v => MathF.Round(v, 3)).ToArray());

        gearbox.outputEvent.RemoveAllListeners();
        gearbox.Step();
        // A second step shows that the missing listener is logged once and not on every step.
        gearbox.Step();
        Assert.Equal(166f, gearbox.producedTorqueAsNM, 3);
        Assert.Single(Logs.Errors, e => e.Contains("no torque listener", StringComparison.Ordinal));
    }

    [Fact]
    public void SelectorGatesRequestsAndSetsTheStateInDNRP()
    {
        var (car, gearbox) = NewCar(TransmissionType.Automatic_DNRP);
        gearbox.automaticGearSelector = SemiAutomaticDNRPGear.N;
        gearbox.ShiftUp();
        gearbox.ShiftReverse();
        Assert.False(gearbox.shiftingNow);
        // In DNRP mode Step copies the selector into the gear state, so the state changes without
        // any shift request.
        gearbox.Step();
        Assert.Equal(GearState.Neutral, gearbox.currentGearState.gearState);

        gearbox.automaticGearSelector = SemiAutomaticDNRPGear.P;
        gearbox.Step();
        Assert.Equal(GearState.Park, gearbox.currentGearState.gearState);
        Assert.Equal(0f, gearbox.gearInput);

        gearbox.automaticGearSelector = SemiAutomaticDNRPGear.R;
        gearbox.ShiftReverse();
        Assert.True(gearbox.shiftingNow);
    }

    [Fact]
    public void ForcedReverseBeatsForcedNeutralExceptWhileShifting()
    {
        var (_, gearbox) = NewCar();
        gearbox.forceToNGear = gearbox.forceToRGear = true;
        gearbox.Step();
        Assert.Equal(GearState.InReverseGear, gearbox.currentGearState.gearState);
        // Set by hand, with no shift under way, to show that shifting outranks both force flags.
        gearbox.shiftingNow = true;
        gearbox.Step();
        Assert.Equal(GearState.Neutral, gearbox.currentGearState.gearState);
    }

    [Theory]
    [InlineData(4, new[] { 2.86f, 1.62f, 1.0f, 0.72f })]
    [InlineData(1, new[] { 1.0f })]
    [InlineData(9, new[] { 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f })]
    public void GearPresets(int count, float[] ratios)
    {
        var (_, gearbox) = NewCar();
        // A count without a preset, such as 9, still gives an array of that length, filled with
        // zeros.
        gearbox.InitGears(count);
        Assert.Equal(ratios, gearbox.gearRatios);
    }
}
