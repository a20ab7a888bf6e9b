/*
 * Pins the pure calculations behind the stability aids and the aerodynamics, with no car or game
 * loop involved. Inputs go straight into the static methods of MVK_StabilityMath and MVK_AeroMath,
 * and the results are compared with worked numbers. The cases sit close to each threshold and on
 * both signs, as a wrong sign would make an aid push the car the wrong way. The reset timer is the
 * one calculation with state, which the caller keeps and passes by reference.
 */
using Drift.Vehicle;

namespace Drift.Vehicle.Tests.Stability;

public class StabilityAndAeroRuleTests
{
    /// <summary>
    /// The size of slip times brake is held against 0.35: 0.7 × 0.5 = 0.35 engages, 0.69 × 0.5 =
    /// 0.345 does not.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1f, true)]
    [InlineData(0.34f, 1f, false)]
    [InlineData(0.7f, 0.5f, true)]   // half brake needs twice the slip
    [InlineData(0.69f, 0.5f, false)]
    [InlineData(-0.7f, 0.5f, true)]  // a locking wheel slips negative
    [InlineData(5f, 0f, false)]      // never without brake
    public void AbsEngagesFromSlipTimesBrake(float slip, float brake, bool engaged) =>
        Assert.Equal(engaged, MVK_StabilityMath.AbsEngages(slip, brake, 0.35f));

    /// <summary>
    /// Slip counts when it has the sign of the direction: -0.35 with direction -1 engages, 0.5 with
    /// -1 does not. Direction 0 keeps the aid off even at a slip of 0.9.
    /// </summary>
    [Theory]
    [InlineData(0.35f, 1, true)]
    [InlineData(0.34f, 1, false)]
    [InlineData(-0.35f, 1, false)]
    [InlineData(-0.35f, -1, true)]
    [InlineData(0.5f, -1, false)]
    [InlineData(0.9f, 0, false)]
    public void TcsEngagesOnSlipInTheDirectionOfTravel(float slip, int direction, bool engaged) =>
        Assert.Equal(engaged, MVK_StabilityMath.TcsEngages(slip, direction, 0.35f));

    [Fact]
    public void EspBrakesOneWheelByTheSignOfTheOtherAxle()
    {
        // rear sliding, front slip +0.3: the right rear wheel brakes 0.3 × 3500 × 0.5 × 0.1
        Assert.Equal(0f, MVK_StabilityMath.EspBrake(0.3f, leftWheel: true, 3500f, 0.5f), 3);
        Assert.Equal(52.5f, MVK_StabilityMath.EspBrake(0.3f, leftWheel: false, 3500f, 0.5f), 3);
        // Mirrored slip moves the same torque to the left wheel, so it is a positive brake torque
        // on either side.
        Assert.Equal(52.5f, MVK_StabilityMath.EspBrake(-0.3f, leftWheel: true, 3500f, 0.5f), 3);
        Assert.Equal(0f, MVK_StabilityMath.EspBrake(0f, leftWheel: true, 3500f, 0.5f));
    }

    [Fact]
    public void HelpersAndLimiterFollowTheirGains()
    {
        // The two lines below fix this gain at 0.035: 0.25 × 0.035 = 0.00875 and 0.1 × 0.035 =
        // 0.0035.
        float q = MVK_StabilityMath.SteerHelperGain(0.1f);
        Assert.Equal(0.00875f, 0.25f * q, 6);                                   // sideways speed cut per step
        Assert.Equal(0.0035f, 0.1f * q, 6);                                     // yaw rate cut per step
        Assert.Equal(0f, MVK_StabilityMath.SteerHelperSidePush(q, 40f, 9f));    // below 10 km/h
        Assert.Equal(0.5f, MVK_StabilityMath.TractionHelperFactor(0.2f, -20f, 5f, 0.1f), 5); // counter-steering
        Assert.Equal(1f, MVK_StabilityMath.TractionHelperFactor(0.2f, 20f, 5f, 0.1f));       // into the slide
        Assert.Equal(0.1f, MVK_StabilityMath.AngularDrag(100f, 0.1f), 5);
        // An input 200 times larger gives 100 times the drag, so the growth is not proportional
        // over the whole range.
        Assert.Equal(10f, MVK_StabilityMath.AngularDrag(20000f, 0.1f), 5);
        // 1 - 0.02 × 3 = 0.94, the share of the speed kept in one step.
        Assert.Equal(0.94f, MVK_StabilityMath.LimiterFactor(0.02f, 3f), 5);
        Assert.Equal(350f, MVK_StabilityMath.DriftAssistForward(0.5f, 0.2f, 1), 2);
        Assert.Equal(250f, MVK_StabilityMath.DriftAssistSideways(0.5f, 1), 2);
        // Reversing the direction flips the forward force, and reversing the slip flips the
        // sideways one, both at the same size.
        Assert.Equal(-350f, MVK_StabilityMath.DriftAssistForward(0.5f, 0.2f, -1), 2);
        Assert.Equal(-250f, MVK_StabilityMath.DriftAssistSideways(-0.5f, 1), 2);
    }

    /// <summary>
    /// The 30 degree limit is applied by the test itself; SlideAngle just returns the angle.
    /// </summary>
    [Theory]
    [InlineData(29f, false)]
    [InlineData(31f, true)]
    [InlineData(150f, true)]
    [InlineData(0f, false)]
    public void DriftAngleLimiterActsBeyond30Degrees(float slideDegrees, bool acts)
    {
        float r = slideDegrees * MathF.PI / 180f;
        // A velocity of length 15 turned away from the Z axis by the given angle; 31 degrees gives
        // about (7.7, 0, 12.9).
        var velocity = new System.Numerics.Vector3(MathF.Sin(r), 0f, MathF.Cos(r)) * 15f;
        Assert.Equal(slideDegrees, MVK_StabilityMath.SlideAngle(System.Numerics.Vector3.UnitZ, velocity), 2);
        Assert.Equal(acts, MVK_StabilityMath.SlideAngle(System.Numerics.Vector3.UnitZ, velocity) > 30f);
        // A standing car has no direction of travel, so the angle must come out as 0 and not as
        // NaN.
        Assert.Equal(0f, MVK_StabilityMath.SlideAngle(System.Numerics.Vector3.UnitZ, System.Numerics.Vector3.Zero));
    }

    [Fact]
    public void AerodynamicsAt100Kmh()
    {
        Assert.Equal(1000f, MVK_AeroMath.DownForce(10f, 100f), 2);
        // 10 × 100 / 3.6 = 277.78. At 250 the same sum would be 694.4, but the result is held at
        // 500.
        Assert.Equal(277.78f, MVK_AeroMath.AirResistance(10f, 100f, 1f), 1);
        Assert.Equal(500f, MVK_AeroMath.AirResistance(10f, 250f, 1f), 2);
        Assert.Equal(150f, MVK_AeroMath.RollingResistance(10f, 100f, 0f, 1f), 2);
        Assert.Equal(0f, MVK_AeroMath.RollingResistance(10f, 100f, 1f, 1f), 2);
        // rolling backwards: the force along the backward axis turns negative, so it still opposes the motion
        Assert.Equal(-277.78f, MVK_AeroMath.AirResistance(10f, 100f, -1f), 1);
    }

    /// <summary>
    /// Both ends are excluded: 60 and 300, which is -60 seen the other way round, still count as
    /// upright enough, and 61 does not.
    /// </summary>
    [Theory]
    [InlineData(180f, true)]
    [InlineData(60f, false)]
    [InlineData(300f, false)]
    [InlineData(61f, true)]
    [InlineData(10f, false)]
    public void OverturnedBetween60And300DegreesExclusive(float roll, bool overturned) =>
        Assert.Equal(overturned, MVK_AeroMath.IsOverturned(roll));

    [Fact]
    public void ResetTimerIsClearedWhenTheCarRightsItself()
    {
        float timer = 0f;
        // 2 s upside down, then back on the wheels, then 2 s upside down again: no reset
        for (int i = 0; i < 100; i++) Assert.False(MVK_AeroMath.StepResetTimer(ref timer, true, 0.02f, 3f));
        Assert.False(MVK_AeroMath.StepResetTimer(ref timer, false, 0.02f, 3f));
        Assert.Equal(0f, timer);
        for (int i = 0; i < 100; i++) Assert.False(MVK_AeroMath.StepResetTimer(ref timer, true, 0.02f, 3f));
        // ... but more than 3 s in one go resets
        bool reset = false;
        // The 2 s already counted plus at most 60 × 0.02 = 1.2 s pass the limit of 3. The loop
        // stops at the first true, because that call clears the timer and the next would overwrite
        // the result with false.
        for (int i = 0; i < 60 && !reset; i++) reset = MVK_AeroMath.StepResetTimer(ref timer, true, 0.02f, 3f);
        Assert.True(reset);
        Assert.Equal(0f, timer);
    }
}
