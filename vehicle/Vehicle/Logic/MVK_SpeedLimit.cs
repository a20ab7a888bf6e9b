namespace Drift.Vehicle;

/// <summary>Per-gear top speed of the speed limiter.</summary>
public static class MVK_SpeedLimit
{
    /// <summary>
    /// Whether the fuel must be cut: |speed| above the limit of <paramref name="gear"/>. A gear without an entry
    /// (an empty or short table, a negative index) has no limit.
    /// </summary>
    public static bool IsLimiting(float speed, float[]? limitSpeedAtGear, int gear)
    {
        if (limitSpeedAtGear is null || gear < 0 || gear >= limitSpeedAtGear.Length) return false;
        return MathF.Abs(speed) > limitSpeedAtGear[gear];
    }
}
