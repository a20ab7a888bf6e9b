using Drift.Vehicle;

namespace Drift.Vehicle.Tests.Wheels;

public class WheelRuleTests
{
    [Theory]
    // gathered, esp, tcs, slipSide, slipFwd, rpm, expected
    [InlineData(100f, 0f, 0f, 0f, 0f, 10f, 100f)]            // no cuts
    [InlineData(-1f, 0f, 0f, 0f, 0f, 10f, 0f)]               // exactly -1 counts as forward: clamped to 0
    [InlineData(-50f, 0f, 0f, 0f, 0f, -10f, -50f)]           // reverse passes
    [InlineData(-50f, 1f, 0f, 0.5f, 0f, -10f, 0f)]           // ESP with reverse torque: nothing
    [InlineData(100f, 1f, 0f, 0.4f, 0f, 10f, 60f)]           // ESP removes T × cut × |side slip|
    [InlineData(100f, 0f, 1f, 0f, 0.35f, 10f, 65f)]          // TCS at the threshold removes 35 %
    [InlineData(100f, 0f, 1f, 0f, 1.5f, 10f, 0f)]            // TCS beyond slip 1 removes all, never reverses
    [InlineData(100f, 0f, 1f, 0f, 0.04f, 10f, 100f)]         // inside the dead band
    [InlineData(-100f, 0f, 1f, 0f, -0.5f, -10f, -50f)]       // reversing wheel: cut toward 0
    [InlineData(-100f, 0f, 1f, 0f, -2f, -10f, 0f)]           // ... never past 0
    public void MotorTorqueCutsAndSignGuard(float t, float esp, float tcs, float side, float fwd, float rpm, float expected) =>
        Assert.Equal(expected, MVK_WheelTorque.ApplyMotorCuts(t, esp, tcs, side, fwd, rpm), 3);

    [Theory]
    [InlineData(1750f, 0f, 1750f)]
    [InlineData(1750f, 1f, 0f)]
    [InlineData(1750f, 0.5f, 875f)]
    [InlineData(1000f, 2f, 0f)]
    public void BrakeCutNeverGoesNegative(float b, float cut, float expected) =>
        Assert.Equal(expected, MVK_WheelTorque.ApplyBrakeCut(b, cut), 3);

    [Fact]
    public void SlipSmoothingCoversAFifthPerDefaultStepAndDecaysInTheAir()
    {
        float s = 0f;
        s = MVK_SlipFilter.Step(s, 1f, 0.02f);
        Assert.Equal(0.2f, s, 5);
        s = MVK_SlipFilter.Step(s, 1f, 0.02f);
        Assert.Equal(0.36f, s, 5);
        // airborne: toward 0 by the same factor
        Assert.Equal(0.288f, MVK_SlipFilter.Step(s, 0f, 0.02f), 5);
        // long steps take the contact slip at once
        Assert.Equal(0.7f, MVK_SlipFilter.Step(0.1f, 0.7f, 0.1f), 5);
        Assert.Equal(0.7f, MVK_SlipFilter.Step(0.1f, 0.7f, 0.25f), 5);
    }

    [Theory]
    [InlineData(10f, 11.52992f, 9.21070f)]
    [InlineData(40f, 46.11968f, 36.84280f)]
    [InlineData(-10f, -9.21070f, -11.52992f)]
    [InlineData(0f, 0f, 0f)]
    public void AckermannInnerWheelSteersMore(float axle, float right, float left)
    {
        Assert.Equal(right, MVK_Ackermann.WheelAngle(axle, rightSide: true), 3);
        Assert.Equal(left, MVK_Ackermann.WheelAngle(axle, rightSide: false), 3);
    }

    [Fact]
    public void DriftModeAtFiveMetresPerSecondSidewaysStaysInBounds()
    {
        float sqrVel = 0f;
        for (int i = 0; i < 500; i++) sqrVel = MVK_DriftFriction.UpdateGripLoss(sqrVel, 5f, 0f, 0.02f);
        Assert.Equal(0.5f, sqrVel, 3);

        // rear forward: extremum 1 - 0.5 -> clamped up to 0.75; asymptote 0.5 + 0.5 = 1.0
        var (ext, asy) = MVK_DriftFriction.RearForward(1f, 0.5f, sqrVel, 0.75f, 1.25f);
        Assert.Equal(0.75f, ext, 3);
        Assert.Equal(1.0f, asy, 3);
        // large loss: asymptote capped at 1.25
        Assert.Equal(1.25f, MVK_DriftFriction.RearForward(1f, 0.5f, 2f, 0.75f, 1.25f).asymptote, 3);
        // front: twice the loss, lower bound halved
        var front = MVK_DriftFriction.FrontForward(1f, 0.5f, sqrVel, 0.75f, 1.25f);
        Assert.Equal(0.375f, front.extremum, 3);
        Assert.Equal(0.375f, front.asymptote, 3);
        // sideways: 1 - 0.5 = 0.5 inside [0.45, 1]; heavy loss floors at 0.45; 1.3 capped at 1
        Assert.Equal(0.5f, MVK_DriftFriction.Sideways(1f, sqrVel, 0.45f, 1f), 3);
        Assert.Equal(0.45f, MVK_DriftFriction.Sideways(1f, 3f, 0.45f, 1f), 3);
        Assert.Equal(1f, MVK_DriftFriction.Sideways(1.3f, 0f, 0.45f, 1f), 3);
        // crossed bounds: the lower bound wins
        Assert.Equal(0.9f, MVK_DriftFriction.Bound(2f, 0.9f, 0.5f), 3);
        // wheelspin adds half the forward slip
        Assert.Equal(0.25f, MVK_DriftFriction.UpdateGripLoss(0f, 0f, 0.5f, 0.02f), 5);
    }

    [Theory]
    // x, z, expected row, column on a 100 x 100 m terrain at the origin with a 64 x 32 map
    [InlineData(50f, 50f, 16, 32)]
    [InlineData(-5f, 50f, 16, 0)]        // off the west edge: column 0
    [InlineData(100f, 100f, 31, 63)]     // the far edge maps onto the last cell, not past it
    [InlineData(250f, -40f, 0, 63)]
    [InlineData(float.NaN, 10f, 3, 0)]
    public void SplatCoordinatesAreClampedOntoTheMap(float x, float z, int row, int column)
    {
        Assert.True(MVK_GroundLookup.SplatCell(x, z, 0f, 0f, 100f, 100f, 64, 32, out int r, out int c));
        Assert.Equal((row, column), (r, c));
    }

    [Fact]
    public void GroundIndicesOutsideTheirTablesFallBackToEntryZero()
    {
        Assert.Equal(2, MVK_GroundLookup.SafeIndex(2, 3));
        Assert.Equal(0, MVK_GroundLookup.SafeIndex(3, 3));
        Assert.Equal(0, MVK_GroundLookup.SafeIndex(-1, 3));
        Assert.False(MVK_GroundLookup.SplatCell(1f, 1f, 0f, 0f, 100f, 100f, 0, 0, out _, out _));
    }
}
