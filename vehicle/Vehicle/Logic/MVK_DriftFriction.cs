namespace Drift.Vehicle;

/// <summary>
/// Drift-mode friction of one wheel: a smoothed grip loss (<c>sqrVel</c>) that grows with the square of the
/// sideways speed and with wheelspin, taken off (or, for a rear wheel's forward asymptote, added to) the
/// set-up curve values within bounds.
/// </summary>
public static class MVK_DriftFriction
{
    /// <summary>One step of the grip loss. <paramref name="sidewaysVelocity"/> in m/s in the wheel's frame.</summary>
    public static float UpdateGripLoss(float sqrVel, float sidewaysVelocity, float forwardSlip, float dt)
    {
        sqrVel += (sidewaysVelocity * sidewaysVelocity / 50f - sqrVel) * MVK_SlipFilter.Clamp01(5f * dt);
        if (forwardSlip > 0f) sqrVel += MathF.Abs(forwardSlip) * 0.5f;
        return sqrVel;
    }

    /// <summary>Clamp that applies the upper bound first and the lower bound last (the lower wins when they cross).</summary>
    public static float Bound(float value, float min, float max) => MathF.Max(MathF.Min(value, max), min);

    /// <summary>Forward curve values of a rear wheel (local z &lt; 0).</summary>
    public static (float extremum, float asymptote) RearForward(float defExtremum, float defAsymptote, float sqrVel, float min, float max) =>
        (Bound(defExtremum - sqrVel, min, max), Bound(defAsymptote + sqrVel, min, max));

    /// <summary>Forward curve values of a front wheel (local z ≥ 0): twice the loss, half the lower bound.</summary>
    public static (float extremum, float asymptote) FrontForward(float defExtremum, float defAsymptote, float sqrVel, float min, float max) =>
        (Bound(defExtremum - 2f * sqrVel, 0.5f * min, max), Bound(defAsymptote - 2f * sqrVel, 0.5f * min, max));

    /// <summary>One sideways curve value of any wheel.</summary>
    public static float Sideways(float defValue, float sqrVel, float min, float max) => Bound(defValue - sqrVel, min, max);
}
