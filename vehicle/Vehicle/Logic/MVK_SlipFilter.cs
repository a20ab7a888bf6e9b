namespace Drift.Vehicle;

/// <summary>
/// First-order smoothing of the wheel slips: each physics step the value covers clamp01(10·Δt) of the way to the
/// contact's slip (20 % at 0.02 s), and decays toward 0 by the same factor while the wheel is in the air.
/// </summary>
public static class MVK_SlipFilter
{
    /// <summary>Response rate, per second.</summary>
    public const float Rate = 10f;

    /// <summary>Share of the distance covered in one step of <paramref name="dt"/> seconds.</summary>
    public static float Factor(float dt) => Clamp01(Rate * dt);

    /// <summary>One step toward <paramref name="target"/>.</summary>
    public static float Step(float current, float target, float dt) => current + (target - current) * Factor(dt);

    internal static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
