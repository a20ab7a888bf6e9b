/*
 * Checks the wheel's numeric building blocks as plain function calls, with no scene or game loop.
 * The friction curve, slip, tyre force and brake cases feed fixed numbers to WheelFrictionCurve
 * and TireModel, while the last test has SprungMassSolver split a car's mass over wheel positions.
 * The tests share no state, so their order does not matter.
 */
using System.Numerics;
using Drift.Engine.Physics;
using Drift.Engine.Physics.Internal;

namespace Drift.Engine.Tests.Physics;

public class WheelModelTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.5f)]     // halfway up the first piece: smoothstep(0.5) = 0.5
    [InlineData(0.4f, 1f)]       // the peak
    [InlineData(0.6f, 0.75f)]    // halfway down to the asymptote
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]       // flat beyond
    [InlineData(-0.4f, 1f)]      // symmetric in slip
    public void ForwardCurveFollowsItsTwoPieces(float slip, float expected)
    {
        Assert.Equal(expected, WheelFrictionCurve.DefaultForward.Evaluate(slip), 4);
    }

    /// <summary>
    /// The slip is the tread speed minus the ground speed, divided by the larger of the two, but by
    /// no less than 1. So 12 against 10 gives 2 / 12, and 0.2 against 0 gives 0.2 / 1 instead of a
    /// division by zero.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 0f)]      // rolling
    [InlineData(12f, 10f, 1f / 6f)] // tread faster: wheelspin, positive
    [InlineData(0f, 10f, -1f)]      // locked
    [InlineData(0.2f, 0f, 0.2f)]    // near standstill: measured against the 1 m/s floor
    public void SlipRatioSignsAndFloor(float tread, float vx, float expected)
    {
        Assert.Equal(expected, TireModel.SlipRatio(tread, vx), 4);
    }

    [Fact]
    public void SlipAngleOfATwentyDegreeSlideIsAboutPointThreeFive()
    {
        float a = 20f * MathF.PI / 180f;
        Assert.Equal(0.349f, TireModel.SlipAngle(10f * MathF.Cos(a), 10f * MathF.Sin(a)), 3);
        Assert.True(TireModel.SlipAngle(10f, -2f) < 0);
    }

    [Fact]
    public void LockedWheelLosesSideGrip()
    {
        // Both calls use the same load and the same sideways slip of 0.15, so only the forward
        // slip, 0 against -1, can cause the loss of side force.
        var f = WheelFrictionCurve.DefaultForward;
        var s = WheelFrictionCurve.DefaultSideways;
        TireModel.Forces(0f, 0.15f, 1000f, f, s, out _, out float rolling);
        TireModel.Forces(-1f, 0.15f, 1000f, f, s, out float braking, out float locked);
        Assert.True(braking < -400f, $"locked wheel brakes with {braking} N");
        Assert.True(MathF.Abs(locked) < 0.3f * MathF.Abs(rolling), $"side force {locked} N locked vs {rolling} N rolling");
        Assert.True(rolling < 0f, "the side force opposes the sideways slide");
    }

    [Fact]
    public void BrakeStopsTheWheelWithoutReversingIt()
    {
        // The brake can take off torque * dt / inertia = 10000 * 0.02 / 1 = 200 rad/s, far more
        // than the wheel's 1, so the result stops at zero. The second case takes 0.2 off a
        // backward spin: -1 becomes -0.8.
        Assert.Equal(0f, TireModel.ApplyBrake(1f, 10000f, 1f, 0.02f));
        Assert.Equal(-0.8f, TireModel.ApplyBrake(-1f, 10f, 1f, 0.02f), 5);
    }

    [Fact]
    public void RollingSolveHoldsABrakedWheelAndStopsTheBody()
    {
        float w = 0f;
        // The returned impulse cancels the body's whole momentum in one step: 0.3 m/s * 325 kg =
        // 97.5, negative because it opposes the motion.
        float p = TireModel.SolveRolling(0.3f, ref w, 0.34f, 1.156f, 325f, 0f, 2000f, 0.25f, 1000f, 0.02f);
        Assert.Equal(0f, w);
        Assert.Equal(-0.3f * 325f, p, 3);
    }

    [Fact]
    public void SprungMassesBalanceAboutTheCentreOfMass()
    {
        Span<Vector2> wheels = [new(-0.8f, 1.4f), new(0.8f, 1.4f), new(-0.8f, -1.4f), new(0.8f, -1.4f)];
        Span<float> shares = stackalloc float[4];
        SprungMassSolver.Solve(wheels, 1300f, shares);
        foreach (var s in shares) Assert.Equal(325f, s, 2);

        // Centre of mass 0.7 m ahead of the middle: the front axle carries three quarters.
        Span<Vector2> shifted = [new(-0.8f, 0.7f), new(0.8f, 0.7f), new(-0.8f, -2.1f), new(0.8f, -2.1f)];
        // Moments about the centre of mass must cancel: 975 * 0.7 = 325 * 2.1. The buffer still
        // holds the earlier shares, so the solver has to overwrite them.
        SprungMassSolver.Solve(shifted, 1300f, shares);
        Assert.Equal(975f, shares[0] + shares[1], 1);
        Assert.Equal(325f, shares[2] + shares[3], 1);
    }
}
