namespace Drift.Vehicle;

/// <summary>Numbers of the vehicle camera: fields of view, top view lead and size, lean and shake intensity.</summary>
public static class MVK_CameraMath
{
    /// <summary>Third-person field of view: from minimum at rest to maximum at 150 km/h and above.</summary>
    public static float ThirdPersonFov(float minimumFov, float maximumFov, float absSpeed) =>
        minimumFov + (maximumFov - minimumFov) * MathF.Min(1f, absSpeed / 150f);

    /// <summary>Top view at speed: the lead ahead of the car and the view size, full at 100 km/h.</summary>
    public static (float lead, float size) TopView(float absSpeed, float maximumLead, float minimumSize, float maximumSize)
    {
        float t = MathF.Min(1f, absSpeed / 100f);
        return (maximumLead * t, minimumSize + (maximumSize - minimumSize) * t);
    }

    /// <summary>Lean of the second third-person variant from the car's local sideways velocity (m/s), degrees.</summary>
    public static float Tilt(float multiplier, float maximum, float localSidewaysVelocity) =>
        -multiplier * maximum * Math.Clamp(localSidewaysVelocity, -10f, 10f) * 0.04f;

    /// <summary>Shake intensity from signed speed (km/h): none at or below 0, full at 100 and above.</summary>
    public static float ShakeIntensity(float speed) => speed <= 0f ? 0f : MathF.Min(speed / 100f, 1f);

    /// <summary>Roadside camera field of view at <paramref name="distance"/> metres from the car.</summary>
    public static float RoadsideFov(float distance, float maxDistance, float minimumFov, float maximumFov)
    {
        float a = distance > maxDistance / 10f ? maximumFov : 70f;
        return a + (minimumFov - a) * MathF.Min(1f, distance * 1.5f / maxDistance);
    }

    /// <summary>Next mode number of the cycle (0..5) after <paramref name="count"/>, wrapping at 6.</summary>
    public static int NextSwitch(int count) => count + 1 >= 6 ? 0 : count + 1;
}
