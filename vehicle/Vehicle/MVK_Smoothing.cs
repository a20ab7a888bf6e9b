namespace Drift.Vehicle;

/// <summary>Critically damped smoothing (spring form) without a speed limit, as the drivetrain uses it.</summary>
public static class MVK_Smoothing
{
    /// <summary>Moves <paramref name="current"/> towards <paramref name="target"/>; <paramref name="rate"/> keeps the state.</summary>
    /// <param name="smoothTime">Seconds, at least 0.0001.</param>
    /// <param name="deltaTime">Step length, seconds.</param>
    public static float Damp(float current, float target, ref float rate, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(smoothTime, 0.0001f);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var e = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var d = current - target;
        var k = (rate + omega * d) * deltaTime;
        rate = (rate - omega * k) * e;
        var result = target + (d + k) * e;
        if (target - current > 0f == result > target)
        {
            result = target;
            rate = 0f;
        }
        return result;
    }
}
