namespace Drift.Vehicle;

/// <summary>
/// Per-step torque rules of one wheel: the stability cuts on gathered motor and brake torque and the sign guard
/// that keeps a reverse request from becoming forward drive (and the other way round).
/// </summary>
public static class MVK_WheelTorque
{
    /// <summary>Forward slip below which a traction cut request is ignored.</summary>
    public const float TcsSlipDeadband = 0.05f;

    /// <summary>
    /// Motor torque to hand to the collider, in N·m.
    /// </summary>
    /// <param name="gathered">torque gathered from the axle this step (T)</param>
    /// <param name="cutESP">stability-control cut request, 0 when none</param>
    /// <param name="cutTCS">traction-control cut request, 0 when none</param>
    /// <param name="slipSideways">smoothed sideways slip</param>
    /// <param name="slipForward">smoothed forward slip</param>
    /// <param name="rpm">collider rotation, revolutions per minute</param>
    public static float ApplyMotorCuts(float gathered, float cutESP, float cutTCS, float slipSideways, float slipForward, float rpm)
    {
        float t = gathered;
        if (cutESP != 0f)
        {
            t = gathered - MathF.Max(gathered * cutESP * MathF.Abs(slipSideways), 0f);
            if (t < 0f) t = 0f;
        }

        float fwd = MathF.Abs(slipForward);
        if (cutTCS != 0f && fwd > TcsSlipDeadband)
        {
            if (rpm >= 0f)
                t -= MathF.Max(t * fwd * cutTCS, 0f);
            else
                t = MathF.Min(t + MathF.Max(fwd * cutTCS * -t, 0f), 0f);
        }

        // A torque of exactly -1 still counts as forward (the guard starts below it).
        return gathered < -1f ? MathF.Min(t, 0f) : MathF.Max(t, 0f);
    }

    /// <summary>Brake torque to hand to the collider after the anti-lock cut, in N·m, never negative.</summary>
    public static float ApplyBrakeCut(float gathered, float cutABS)
    {
        float b = gathered;
        if (cutABS != 0f) b = gathered - MathF.Max(gathered * cutABS, 0f);
        return MathF.Max(b, 0f);
    }
}
