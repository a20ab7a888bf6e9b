namespace Drift.Vehicle;

/// <summary>Result of one differential step: the shares and the two output torques (N·m).</summary>
public readonly record struct MVK_DifferentialOutput(
    float WheelSlipRatio, float LeftSlipRatio, float RightSlipRatio, float Produced, float Left, float Right);

/// <summary>
/// Torque split of the four differential types. A tie between the wheel speeds counts as the left wheel being
/// faster; <c>Open</c> and <c>Limited</c> move torque to the slower wheel in proportion to the speed difference.
/// </summary>
public static class MVK_DifferentialSplit
{
    /// <param name="leftRpm">absolute rpm of the left wheel (0 when absent or disabled)</param>
    /// <param name="rightRpm">absolute rpm of the right wheel</param>
    /// <param name="limitedSlipRatio">percentage that damps the transfer of <c>Limited</c></param>
    /// <param name="receivedTorque">gearbox torque, N·m</param>
    public static MVK_DifferentialOutput Compute(MVK_Differential.DifferentialType type, float leftRpm, float rightRpm,
        float limitedSlipRatio, float receivedTorque, float finalDriveRatio)
    {
        float sum = leftRpm + rightRpm;
        float s = sum == 0f ? 0f : MVK_SlipFilter.Clamp01(MathF.Abs(leftRpm - rightRpm) / sum);
        bool leftFaster = leftRpm >= rightRpm;
        float l, r;
        switch (type)
        {
            case MVK_Differential.DifferentialType.Open:
                (l, r) = leftFaster ? (s, -s) : (-s, s);
                break;
            case MVK_Differential.DifferentialType.Limited:
                s *= 1f - MVK_SlipFilter.Clamp01(limitedSlipRatio / 100f);
                (l, r) = leftFaster ? (s, -s) : (-s, s);
                break;
            case MVK_Differential.DifferentialType.FullLocked:
                (l, r) = leftFaster ? (0.5f, -0.5f) : (-0.5f, 0.5f);
                break;
            default:
                l = r = 0f;
                break;
        }

        float produced = receivedTorque * finalDriveRatio;
        return new MVK_DifferentialOutput(s, l, r, produced, produced * (0.5f - l), produced * (0.5f - r));
    }
}
