/*
 * Checks the scalar helpers: angle wrapping, clamping, interpolation, damping and noise. Most are
 * pure functions compared with known values. The damping functions keep their state in a velocity
 * passed by reference, so those tests loop in steps of 0.02 s and hand value and velocity on from
 * call to call.
 */
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

public class MathfTests
{
    /// <summary>
    /// The result is the signed turn from current to target. From 10 to 350 the raw difference of
    /// 340 becomes -20, and an exact half turn comes out as +180, not -180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 540f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    [InlineData(45f, 45f, 0f)]
    public void DeltaAngleTakesShorterWay(float current, float target, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(current, target), 4);

    /// <summary>
    /// Negative input wraps upwards: -0.5 with length 2 gives 1.5, where the % operator would give
    /// -0.5. The length itself is excluded, so 4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5.5f, 2f, 1.5f)]
    [InlineData(-0.5f, 2f, 1.5f)]
    [InlineData(4f, 2f, 0f)]
    public void RepeatWrapsIntoRange(float t, float length, float expected) => Assert.Equal(expected, Mathf.Repeat(t, length), 5);

    /// <summary>
    /// The value rises to the length and falls back over a period of twice the length: 3 is one
    /// past the peak at 2, so it gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 0.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    public void PingPongBounces(float t, float length, float expected) => Assert.Equal(expected, Mathf.PingPong(t, length), 5);

    [Fact]
    public void ClampAndInterpolationEdgeCases()
    {
        Assert.Equal(0f, Mathf.Clamp(-1f, 0f, 1f));
        Assert.Equal(3, Mathf.Clamp(7, 0, 3));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(0.25f, Mathf.InverseLerp(2f, 6f, 3f));
        // A range without width would divide by zero; the result is 0 instead.
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 3f));
        // The short way from 350 to 20 is +30, and a sixth of that is 5.
        Assert.Equal(355f, Mathf.LerpAngle(350f, 20f, 1f / 6f), 3);
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        // 3 * 0.125^2 - 2 * 0.125^3 = 0.04296875, scaled by 10.
        Assert.Equal(0.4296875f, Mathf.SmoothStep(0f, 10f, 0.125f), 5);
        Assert.Equal(10f, Mathf.SmoothStep(0f, 10f, 3f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.001f));
        Assert.True(Mathf.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathf.Approximately(1f, 1.001f));
        Assert.True(Mathf.Approximately(0f, 0f));
    }

    [Fact]
    public void MoveTowardsStopsAtTarget()
    {
        Assert.Equal(1.5f, Mathf.MoveTowards(1f, 5f, 0.5f));
        Assert.Equal(5f, Mathf.MoveTowards(4.9f, 5f, 0.5f));
        // From 5 the short way to 340 is -25, so a step of 10 ends at -5, the same angle as 355.
        // DeltaAngle accepts either form.
        Assert.Equal(0f, Mathf.DeltaAngle(355f, Mathf.MoveTowardsAngle(5f, 340f, 10f)), 4);
        Assert.Equal(340f, Mathf.MoveTowardsAngle(345f, 340f, 10f));
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        float value = 0f, velocity = 0f;
        float previous = value;
        for (int i = 0; i < 200; i++)
        {
            value = Mathf.SmoothDamp(value, 10f, ref velocity, 0.3f, float.PositiveInfinity, 0.02f);
            Assert.True(value <= 10f, $"overshot at step {i}: {value}");
            Assert.True(value >= previous, "moved backwards");
            previous = value;
        }
        Assert.Equal(10f, value, 3);
        // Roughly smoothTime to get most of the way: after 0.3 s a critically damped spring is past half way.
        float v2 = 0f, x = 0f;
        // 15 steps of 0.02 s make 0.3 s. The run has its own velocity, because the first one still
        // holds the state of the finished loop.
        for (int i = 0; i < 15; i++) x = Mathf.SmoothDamp(x, 10f, ref v2, 0.3f, float.PositiveInfinity, 0.02f);
        Assert.InRange(x, 5f, 9.5f);
    }

    [Fact]
    public void SmoothDampRespectsMaxSpeedAndZeroStep()
    {
        float velocity = 0f, value = 0f;
        for (int i = 0; i < 50; i++)
        {
            float before = value;
            // The distant target asks for far more speed than 5, so the limit decides: at most 0.1
            // per step of 0.02 s.
            value = Mathf.SmoothDamp(value, 1000f, ref velocity, 0.1f, 5f, 0.02f);
            Assert.True((value - before) / 0.02f <= 5.0001f, $"speed {(value - before) / 0.02f}");
        }
        float v = 3f;
        Assert.Equal(2f, Mathf.SmoothDamp(2f, 2f, ref v, 0.3f, 10f, 0f));
        Assert.Equal(3f, v); // a zero step keeps the velocity instead of dividing by zero
    }

    [Fact]
    public void SmoothDampAngleGoesTheShortWayAcrossZero()
    {
        float angle = 350f, velocity = 0f;
        // The short way from 350 to 10 is +20 through 360, so the angle must rise. It may end
        // above 360, which is why the last check compares with DeltaAngle.
        for (int i = 0; i < 5; i++) angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f);
        Assert.True(angle > 350f, $"went the long way: {angle}");
        for (int i = 0; i < 300; i++) angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 0.02f);
        Assert.Equal(0f, Mathf.DeltaAngle(angle, 10f), 2);
    }

    [Fact]
    public void PerlinNoiseIsDeterministicSmoothAndInRange()
    {
        float min = 1f, max = 0f;
        for (int i = 0; i < 4000; i++)
        {
            float x = i * 0.173f - 200f, y = i * 0.291f + 3.5f;
            float n = Mathf.PerlinNoise(x, y);
            Assert.InRange(n, 0f, 1f);
            Assert.Equal(n, Mathf.PerlinNoise(x, y));
            Assert.True(MathF.Abs(Mathf.PerlinNoise(x + 0.001f, y) - n) < 0.01f, "not continuous");
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
        }
        // A constant function would pass the range, repeat and continuity checks above; only the
        // spread rules it out.
        Assert.True(max - min > 0.6f, $"range too narrow: {min}..{max}");
        // Gradient noise is zero at whole-number points, which maps to the middle of the 0 to 1
        // range.
        Assert.Equal(0.5f, Mathf.PerlinNoise(3f, 7f), 5);
    }
}
