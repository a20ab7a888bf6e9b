namespace Drift.Vehicle;

/// <summary>Magnitudes of the aerodynamics module's forces, newtons, speeds in km/h.</summary>
public static class MVK_AeroMath
{
    /// <summary>Speed from which air resistance stops growing, km/h.</summary>
    public const float AirResistanceFullSpeed = 180f;

    public static float DownForce(float downForce, float absSpeed) => downForce * absSpeed;

    /// <summary>
    /// Air resistance along the car's backward axis. <paramref name="forwardVelocitySign"/> is the sign of the
    /// body's forward velocity, so the force always opposes the motion (not the selected gear).
    /// </summary>
    public static float AirResistance(float airResistance, float absSpeed, float forwardVelocitySign) =>
        airResistance * 50f * MathF.Min(absSpeed / AirResistanceFullSpeed, 1f) * forwardVelocitySign;

    /// <summary>Rolling resistance along the backward axis; <paramref name="motionSign"/> −1 while rolling backwards.</summary>
    public static float RollingResistance(float wheelResistance, float absSpeed, float throttle, float motionSign) =>
        wheelResistance * MVK_SlipFilter.Clamp01(absSpeed) * (1f - throttle) * 15f * motionSign;

    /// <summary>Whether a roll angle (Euler z, degrees in [0, 360)) counts as upside down or on the side.</summary>
    public static bool IsOverturned(float rollDegrees) => rollDegrees > 60f && rollDegrees < 300f;

    /// <summary>
    /// One step of the upside-down timer. It gathers time while the car is slow and overturned and is cleared as
    /// soon as the condition fails, so separate short flips do not add up. Returns true when the car must reset.
    /// </summary>
    public static bool StepResetTimer(ref float timer, bool overturnedAndSlow, float dt, float resetTime)
    {
        if (!overturnedAndSlow)
        {
            timer = 0f;
            return false;
        }

        timer += dt;
        if (timer <= resetTime) return false;
        timer = 0f;
        return true;
    }
}
