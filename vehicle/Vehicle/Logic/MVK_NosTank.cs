namespace Drift.Vehicle;

/// <summary>
/// Boost tank of the nitrous add-on: drains while boosting, refills at <c>regenerateRate</c> once
/// <c>regenerateTime</c> seconds have passed without boosting. Times in seconds.
/// </summary>
public static class MVK_NosTank
{
    /// <summary>Boost left at or below which boosting stops, seconds.</summary>
    public const float Reserve = 0.1f;

    /// <summary>
    /// One frame. <paramref name="wantsBoost"/> is the button with open throttle and a running engine; returns whether
    /// the boost is in use this frame (the engine then takes the torque multiplier). <paramref name="amount"/> is the
    /// tank level 0..1.
    /// </summary>
    public static bool Step(ref float timer, ref float regenerateTimer, float durationTime, float regenerateTime,
        float regenerateRate, bool wantsBoost, float dt, out float amount)
    {
        bool inUse = wantsBoost;
        if (timer > Reserve)
        {
            if (inUse)
            {
                regenerateTimer = 0f;
                timer = MathF.Max(timer - dt, 0f);
            }
        }
        else
        {
            inUse = false;
        }

        if (regenerateTimer < regenerateTime) regenerateTimer += dt;
        if (regenerateTimer >= regenerateTime) timer += dt * regenerateRate;
        float capacity = MathF.Max(durationTime, 0f);
        timer = Math.Clamp(timer, 0f, capacity);
        amount = capacity > 0f ? timer / capacity : 0f;
        return inUse;
    }
}
