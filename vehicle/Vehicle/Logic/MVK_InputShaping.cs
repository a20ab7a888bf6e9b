using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>Steering adaptations of the vehicle input module, each a pure function.</summary>
public static class MVK_InputShaping
{
    /// <summary>Absolute speed below which neither the steering limiter nor the steering curve applies, km/h.</summary>
    public const float LimiterMinimumSpeed = 5f;

    /// <summary>Counter-steer correction: clamp(front slide × factor, −1, 1).</summary>
    public static float CounterSteer(float frontSlide, float factor) => Math.Clamp(frontSlide * factor, -1f, 1f);

    /// <summary>Adds the correction, faded out as the driver steers harder.</summary>
    public static float ApplyCounterSteer(float steer, float counter) => steer + counter * (1f - MathF.Abs(steer));

    /// <summary>
    /// Steering factor at <paramref name="absSpeed"/> km/h. A curve of factors (1 or less at rest) is used as it is; the
    /// behaviour presets carry steering angles in degrees (40 at rest), which would multiply the input far beyond full
    /// lock, so such a curve is taken relative to its value at rest.
    /// </summary>
    public static float SteeringFactor(AnimationCurve curve, float absSpeed)
    {
        float value = curve.Evaluate(absSpeed);
        if (curve.Length == 0) return 1f;
        float atRest = curve.Evaluate(0f);
        return atRest > 1f ? value / atRest : value;
    }

    /// <summary>
    /// Steering limiter from the mean sideways slide <paramref name="meanSlide"/> of all wheels: limits the input to
    /// ±(1 − |slide|), replaces it by the slide's sign × (|slide| − 1) for slides of 1 to 2, and by full lock beyond.
    /// </summary>
    public static float LimitSteer(float steer, float meanSlide)
    {
        float limit = 1f - MathF.Abs(meanSlide);
        float sign = meanSlide >= 0f ? 1f : -1f;
        if (limit > 0f) return Math.Clamp(steer, -limit, limit);
        if (limit >= -1f) return sign * (MathF.Abs(meanSlide) - 1f);
        return sign;
    }
}
