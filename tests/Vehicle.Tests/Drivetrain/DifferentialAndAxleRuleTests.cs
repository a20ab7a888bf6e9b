using Drift.Vehicle;
using static Drift.Vehicle.MVK_Differential.DifferentialType;

namespace Drift.Vehicle.Tests.Drivetrain;

public class DifferentialAndAxleRuleTests
{
    [Theory]
    // type, left rpm, right rpm, ratio, expected left share, right share (of received × final drive)
    [InlineData(Open, 100f, 100f, 80f, 0.5f, 0.5f)]
    [InlineData(Limited, 100f, 100f, 80f, 0.5f, 0.5f)]
    [InlineData(Direct, 100f, 100f, 80f, 0.5f, 0.5f)]
    [InlineData(FullLocked, 100f, 100f, 80f, 0f, 1f)]     // a tie counts as the left being faster
    [InlineData(FullLocked, 0f, 0f, 80f, 0f, 1f)]
    [InlineData(Open, 300f, 100f, 80f, 0f, 1f)]           // s = 0.5
    [InlineData(Open, 100f, 0f, 80f, -0.5f, 1.5f)]        // s = 1
    [InlineData(Open, 0f, 100f, 80f, 1.5f, -0.5f)]
    [InlineData(Limited, 300f, 100f, 80f, 0.4f, 0.6f)]
    [InlineData(Limited, 300f, 100f, 100f, 0.5f, 0.5f)]   // 100 % behaves like Direct
    [InlineData(Limited, 300f, 100f, -20f, 0f, 1f)]       // below 0 behaves like Open
    [InlineData(FullLocked, 100f, 300f, 80f, 1f, 0f)]
    [InlineData(Direct, 300f, 0f, 80f, 0.5f, 0.5f)]
    public void DifferentialSplitsTowardTheSlowerWheel(MVK_Differential.DifferentialType type, float l, float r,
        float ratio, float leftShare, float rightShare)
    {
        var o = MVK_DifferentialSplit.Compute(type, l, r, ratio, 100f, 3.73f);
        Assert.Equal(373f, o.Produced, 2);
        Assert.Equal(373f * leftShare, o.Left, 2);
        Assert.Equal(373f * rightShare, o.Right, 2);
    }

    [Fact]
    public void SteeringReachesFullLockIn40Over150Seconds()
    {
        float angle = 0f;
        int steps = 0;
        while (angle < 40f && steps < 100)
        {
            angle = MVK_AxleMath.SteerStep(angle, 1f, 40f, 1f, 0.02f);
            steps++;
        }
        Assert.Equal(40f, angle);
        Assert.Equal(14, steps); // 13 steps of 3° then the remaining 1° (40 / 150 s ≈ 0.27 s)
        Assert.Equal(3f, MVK_AxleMath.SteerStep(0f, 1f, 40f, 1f, 0.02f), 4);
        Assert.Equal(-1.5f, MVK_AxleMath.SteerStep(0f, -1f, 40f, 0.5f, 0.02f), 4);
        Assert.Equal(10f, MVK_AxleMath.SteerStep(9f, 0.25f, 40f, 1f, 0.02f), 4); // closer than a step: exact
    }

    [Fact]
    public void AntiRollCountsAnAirborneWheelAsFullyExtended()
    {
        // radius 0.34, travel 0.2: hit 0.44 below the wheel frame is half way
        Assert.Equal(0.5f, MVK_AxleMath.Travel(true, -0.44f, 0.34f, 0.2f), 4);
        Assert.Equal(1f, MVK_AxleMath.Travel(false, 0f, 0.34f, 0.2f));
        Assert.Equal(500f, MVK_AxleMath.AntiRollForce(1f, 0.5f, 1000f), 3);
    }
}
