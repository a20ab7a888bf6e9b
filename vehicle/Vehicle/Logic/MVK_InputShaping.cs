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
