using Drift.Vehicle;

namespace Drift.Vehicle.Tests.Inputs;

public class InputAndAddonRuleTests
{
    [Theory]
    // steer, mean slide, expected
    [InlineData(1f, 0.3f, 0.7f)]
    [InlineData(-1f, 0.3f, -0.7f)]
    [InlineData(0.2f, 0.3f, 0.2f)]
    [InlineData(-1f, 1.5f, 0.5f)]      // the driver's steering is replaced
    [InlineData(1f, -1.5f, -0.5f)]
    [InlineData(0f, 2.5f, 1f)]         // full lock with the slide's sign
    [InlineData(0f, -2.5f, -1f)]
    [InlineData(0.4f, 1f, 0f)]
    public void SteeringLimiterTable(float steer, float slide, float expected) =>
        Assert.Equal(expected, MVK_InputShaping.LimitSteer(steer, slide), 4);

    [Theory]
    // front slide, steer, expected steer after counter-steering (factor 0.5)
    [InlineData(0.4f, 0f, 0.2f)]
    [InlineData(0.4f, 1f, 1f)]         // full lock: nothing added
    [InlineData(0.4f, 0.5f, 0.6f)]
    [InlineData(-0.4f, 0f, -0.2f)]
    [InlineData(5f, 0f, 1f)]           // correction clamped to 1
    public void CounterSteerTable(float slide, float steer, float expected) =>
        Assert.Equal(expected, MVK_InputShaping.ApplyCounterSteer(steer, MVK_InputShaping.CounterSteer(slide, 0.5f)), 4);

    [Theory]
    // speed, factor of the input module's default curve, factor of the drift preset's curve (degrees 45 at rest)
    [InlineData(0f, 1f, 1f)]
    [InlineData(50f, 0.6f, 35f / 45f)]
    [InlineData(100f, 0.2f, 25f / 45f)]
    [InlineData(200f, 0.15f, 18f / 45f)]
    [InlineData(260f, 0.15f, 18f / 45f)]
    public void SteeringCurveFactorBySpeed(float speed, float factor, float presetFactor)
    {
        Assert.Equal(factor, MVK_InputShaping.SteeringFactor(MVK_Input.DefaultSteeringCurve(), speed), 3);
        var preset = Drift.Engine.Mathematics.AnimationCurve.Flat((0f, 45f), (50f, 35f), (100f, 25f), (150f, 20f), (200f, 18f));
        Assert.Equal(presetFactor, MVK_InputShaping.SteeringFactor(preset, speed), 3);
        Assert.Equal(1f, MVK_InputShaping.SteeringFactor(new Drift.Engine.Mathematics.AnimationCurve(), speed));
    }

    [Fact]
    public void NitrousTankGivesThreeSecondsThenRefillsAfterAPause()
    {
        float timer = 3f, regen = 1f, amount;
        int boostFrames = 0;
        while (MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, true, 0.02f, out amount) && boostFrames < 1000) boostFrames++;
        // 3 s minus the 0.1 s reserve, at 50 frames per second
        Assert.InRange(boostFrames, 144, 146);
        Assert.True(regen < 0.05f);
        Assert.True(timer <= 0.1f);

        // released: 2 s pause, then one second per second
        for (int i = 0; i < 100; i++) MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, false, 0.02f, out amount);
        Assert.InRange(timer, 0.08f, 0.14f);
        for (int i = 0; i < 150; i++) MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, false, 0.02f, out amount);
        Assert.InRange(timer, 3f - 0.0001f, 3f);
        MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, false, 0.02f, out amount);
        Assert.Equal(1f, amount, 4);
    }

    [Fact]
    public void HalfTankStartsRefillingOneSecondAfterStart()
    {
        float timer = 1.5f, regen = 1f;
        for (int i = 0; i < 49; i++) MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, false, 0.02f, out _);
        Assert.Equal(1.5f, timer, 4);
        for (int i = 0; i < 51; i++) MVK_NosTank.Step(ref timer, ref regen, 3f, 2f, 1f, false, 0.02f, out _);
        Assert.InRange(timer, 1.5f + 0.97f, 1.5f + 1.03f);
    }

    [Theory]
    [InlineData(new float[] { 120f, 160f }, 0, 120.5f, true)]
    [InlineData(new float[] { 120f, 160f }, 0, 120f, false)]
    [InlineData(new float[] { 120f, 160f }, 0, -130f, true)]
    [InlineData(new float[] { 120f }, 3, 300f, false)]   // no entry for that gear: no limit
    [InlineData(new float[0], 0, 300f, false)]           // empty table: no limit
    [InlineData(new float[] { 120f }, -1, 300f, false)]
    public void SpeedLimiterTreatsAMissingEntryAsNoLimit(float[] limits, int gear, float speed, bool limiting) =>
        Assert.Equal(limiting, MVK_SpeedLimit.IsLimiting(speed, limits, gear));
}
