namespace Drift.Vehicle;

/// <summary>
/// Ackermann steering of the two front wheels. The inner wheel of a turn steers more than the axle angle, the
/// outer less; the factors come from a 2.55 m wheelbase, a 6 m turning radius and a 1.5 m track:
/// atan(2.55 / 5.25) = 25.906507° and atan(2.55 / 6.75) = 20.695452°, each × 2.55 × π/180.
/// </summary>
public static class MVK_Ackermann
{
    public const float InnerAngleDegrees = 25.906507f;
    public const float OuterAngleDegrees = 20.695452f;

    /// <summary>Factor of the inner wheel (about 1.152992).</summary>
    public const float InnerFactor = MathF.PI / 180f * 2.55f * InnerAngleDegrees;

    /// <summary>Factor of the outer wheel (about 0.921070).</summary>
    public const float OuterFactor = MathF.PI / 180f * 2.55f * OuterAngleDegrees;

    /// <summary>
    /// Steering angle of one wheel, degrees. <paramref name="axleAngle"/> positive turns right;
    /// <paramref name="rightSide"/> is true for a wheel at local x ≥ 0.
    /// </summary>
    public static float WheelAngle(float axleAngle, bool rightSide)
    {
        if (axleAngle > 0f) return axleAngle * (rightSide ? InnerFactor : OuterFactor);
        if (axleAngle < 0f) return axleAngle * (rightSide ? OuterFactor : InnerFactor);
        return 0f;
    }
}
