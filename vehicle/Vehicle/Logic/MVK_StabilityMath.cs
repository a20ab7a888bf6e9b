namespace Drift.Vehicle;

/// <summary>Thresholds and magnitudes of the driving aids, each a pure function of the car's state.</summary>
public static class MVK_StabilityMath
{
    /// <summary>Anti-lock brakes act when |forward slip| × brake input reaches the threshold.</summary>
    public static bool AbsEngages(float forwardSlip, float brakeInput, float threshold) =>
        MathF.Abs(forwardSlip) * brakeInput >= threshold;

    /// <summary>Traction control acts on slip in the direction of travel; nothing while direction is neither 1 nor −1.</summary>
    public static bool TcsEngages(float forwardSlip, int direction, float threshold) => direction switch
    {
        1 => forwardSlip >= threshold,
        -1 => forwardSlip <= -threshold,
        _ => false,
    };

    /// <summary>
    /// Stability-control brake pulse of one wheel of an axle whose summed sideways slip passed the threshold:
    /// the left wheel brakes with max(−other, 0), the right with max(other, 0), where <paramref name="otherAxleSlip"/>
    /// is the summed sideways slip of the other axle.
    /// </summary>
    public static float EspBrake(float otherAxleSlip, bool leftWheel, float maxBrakeTorque, float intensity) =>
        MathF.Max(leftWheel ? -otherAxleSlip : otherAxleSlip, 0f) * maxBrakeTorque * intensity * 0.1f;

    /// <summary>Steering helper gain q = 0.35 × strength.</summary>
    public static float SteerHelperGain(float strength) => 0.35f * strength;

    /// <summary>Sideways push for the steering angle, m/s per step (before direction), 0 below 10 km/h.</summary>
    public static float SteerHelperSidePush(float q, float steerAngle, float absSpeed) =>
        q * (steerAngle / 40f) * MVK_SlipFilter.Clamp01((absSpeed - 10f) / 50f);

    /// <summary>Yaw push for the steering angle, rad/s per step, before the travel sign.</summary>
    public static float SteerHelperYawPush(float q, float steerAngle, float absSpeed) =>
        q * (steerAngle / 40f) * MVK_SlipFilter.Clamp01(absSpeed / 80f) * 0.75f;

    /// <summary>Front sideways-stiffness factor of the traction helper; below 1 only while counter-steering.</summary>
    public static float TractionHelperFactor(float slideAngle, float frontSteerAngle, float yawRate, float strength) =>
        slideAngle * frontSteerAngle < 0f ? 1f - MVK_SlipFilter.Clamp01(MathF.Abs(yawRate) * strength) : 1f;

    /// <summary>Rigid-body angular drag set by the angular-drag helper.</summary>
    public static float AngularDrag(float absSpeed, float strength) => 10f * MVK_SlipFilter.Clamp01(absSpeed * strength / 1000f);

    /// <summary>Slide angle between the car's forward axis and its velocity, degrees (0 when standing still).</summary>
    public static float SlideAngle(System.Numerics.Vector3 forward, System.Numerics.Vector3 velocity)
    {
        float speed = velocity.Length(), length = forward.Length();
        if (speed < 1e-5f || length < 1e-5f) return 0f;
        float cos = Math.Clamp(System.Numerics.Vector3.Dot(forward, velocity) / (length * speed), -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>Angular velocity factor of the drift-angle limiter while the slide exceeds the limit.</summary>
    public static float LimiterFactor(float dt, float correctionFactor) => 1f - MVK_SlipFilter.Clamp01(dt * correctionFactor);

    /// <summary>Drift assist forward push, N: 3500 × S² × min(|10 × P·|P||, 1) × direction.</summary>
    public static float DriftAssistForward(float meanSideways, float meanForward, int direction) =>
        3500f * meanSideways * meanSideways * MathF.Min(MathF.Abs(10f * meanForward * MathF.Abs(meanForward)), 1f) * direction;

    /// <summary>Drift assist sideways push, N: 1000 × S·|S| × direction.</summary>
    public static float DriftAssistSideways(float meanSideways, int direction) =>
        1000f * meanSideways * MathF.Abs(meanSideways) * direction;
}
