namespace Drift.Engine.Physics;

/// <summary>
/// Tyre friction as a function of slip: a smooth rise from (0, 0) to (ExtremumSlip, ExtremumValue), a smooth fall
/// to (AsymptoteSlip, AsymptoteValue), flat beyond. Each piece is a cubic with zero slope at both ends, so the force
/// never jumps as slip changes. The result is multiplied by <see cref="Stiffness"/>.
/// </summary>
public struct WheelFrictionCurve
{
    /// <summary>Slip at the peak (slip ratio forward, radians sideways).</summary>
    public float ExtremumSlip;
    /// <summary>Force coefficient at the peak (times the wheel load).</summary>
    public float ExtremumValue;
    /// <summary>Slip where the curve becomes flat.</summary>
    public float AsymptoteSlip;
    /// <summary>Force coefficient once fully sliding.</summary>
    public float AsymptoteValue;
    /// <summary>Multiplier on the whole curve; the vehicle code sets it from the ground material. Default 1.</summary>
    public float Stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue,
        float stiffness = 1f)
    {
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Default forward curve: 0.4 / 1.0 / 0.8 / 0.5, stiffness 1.</summary>
    public static WheelFrictionCurve DefaultForward => new(0.4f, 1f, 0.8f, 0.5f);

    /// <summary>Default sideways curve: 0.2 / 1.0 / 0.5 / 0.75, stiffness 1.</summary>
    public static WheelFrictionCurve DefaultSideways => new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Curve value at |slip|, without <see cref="Stiffness"/>.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float exS = MathF.Max(ExtremumSlip, 1e-4f);
        if (s <= exS) return ExtremumValue * SmoothStep(s / exS);
        float asS = MathF.Max(AsymptoteSlip, exS + 1e-4f);
        if (s >= asS) return AsymptoteValue;
        return ExtremumValue + (AsymptoteValue - ExtremumValue) * SmoothStep((s - exS) / (asS - exS));
    }

    private static float SmoothStep(float t) => t * t * (3f - 2f * t);
}

/// <summary>Spring and damper of a suspension or joint drive.</summary>
public struct JointSpring
{
    /// <summary>Spring rate in N/m (or N·m/rad for angular drives).</summary>
    public float Spring;
    /// <summary>Damper rate in N·s/m.</summary>
    public float Damper;
    /// <summary>Rest point: for a wheel 0 is fully extended and 1 fully compressed; for a joint, the target angle in degrees.</summary>
    public float TargetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        Spring = spring;
        Damper = damper;
        TargetPosition = targetPosition;
    }
}
