namespace Drift.Vehicle;

/// <summary>Per-step rules of an axle: steering rate and the anti-roll bar's suspension travel.</summary>
public static class MVK_AxleMath
{
    /// <summary>Steering rate at <c>steerSpeed</c> 1, degrees per second.</summary>
    public const float SteerDegreesPerSecond = 150f;

    /// <summary>Handbrake input from which the handbrake acts.</summary>
    public const float HandbrakeThreshold = 0.2f;

    /// <summary>Moves the steering angle toward <paramref name="steerInput"/> × <paramref name="maxSteerAngle"/>.</summary>
    public static float SteerStep(float current, float steerInput, float maxSteerAngle, float steerSpeed, float dt)
    {
        float target = steerInput * maxSteerAngle;
        float maxDelta = dt * steerSpeed * SteerDegreesPerSecond;
        float delta = target - current;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }

    /// <summary>
    /// Suspension travel of a wheel for the anti-roll bar: 0 fully compressed, 1 fully extended (and in the air).
    /// <paramref name="hitLocalY"/> is the ground-hit point's height in the wheel's own frame.
    /// </summary>
    public static float Travel(bool grounded, float hitLocalY, float radius, float suspensionDistance)
    {
        if (!grounded) return 1f;
        if (suspensionDistance <= 0f) return 0f;
        return (-hitLocalY - radius) / suspensionDistance;
    }

    /// <summary>Anti-roll force, N: positive pushes the left wheel's side down and the right side up.</summary>
    public static float AntiRollForce(float travelLeft, float travelRight, float antirollForce) =>
        (travelLeft - travelRight) * antirollForce;
}
