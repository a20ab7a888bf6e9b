namespace Drift.Vehicle;

/// <summary>The level and pitch rules of the vehicle sounds; volumes 0..1, speeds in km/h, impulses in N·s.</summary>
public static class MVK_AudioMath
{
    static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Engine pitch: from <paramref name="minPitch"/> at 0 rpm to <paramref name="maxPitch"/> at the car's maximum.</summary>
    public static float EnginePitch(float rpm, float maxEngineRPM, float minPitch, float maxPitch) =>
        minPitch + (maxPitch - minPitch) * Clamp01(maxEngineRPM > 0f ? rpm / maxEngineRPM : 0f);

    /// <summary>
    /// Band volume: rises from <paramref name="minVolume"/> at <paramref name="minRPM"/> to <paramref name="maxVolume"/>
    /// at <paramref name="maxRPM"/>, then fades out over one band width above the band.
    /// </summary>
    public static float BandVolume(float rpm, float minRPM, float maxRPM, float minVolume, float maxVolume)
    {
        float width = maxRPM - minRPM;
        if (width <= 0f) return 0f;
        float v = minVolume + (maxVolume - minVolume) * Clamp01((rpm - minRPM) / width);
        if (rpm >= maxRPM) v *= 1f - Clamp01((rpm - maxRPM) / width);
        return v;
    }

    /// <summary>Crash one-shot volume: full at an impulse of 20000 N·s; a non-finite impulse is silent.</summary>
    public static float CrashVolume(float impulse, float maxVolume) =>
        float.IsFinite(impulse) ? MathF.Min(MathF.Abs(impulse) / 20000f, 1f) * maxVolume : 0f;

    /// <summary>Reverse whine share: 0 at standstill or forward, 1 at -40 km/h and faster backwards.</summary>
    public static float ReverseShare(float speed) => Clamp01(speed / -40f);

    /// <summary>Wind volume: grows with |speed| up to 200 km/h, at most a fifth of <paramref name="maxVolume"/>.</summary>
    public static float WindVolume(float speed, float maxVolume) => MathF.Min(MathF.Abs(speed) / 200f, 1f) * maxVolume * 0.2f;

    /// <summary>Brake squeal: front brake torque share times a front wheel speed share (full at 50 rpm).</summary>
    public static float BrakeVolume(float brakeLeft, float brakeRight, float maxBrakeTorque, float rpmLeft, float rpmRight, float maxVolume)
    {
        float b = maxBrakeTorque > 0f ? Clamp01((brakeLeft + brakeRight) / (2f * maxBrakeTorque)) : 0f;
        float r = Clamp01((rpmLeft + rpmRight) * 0.5f / 50f);
        return maxVolume * Clamp01(b * r);
    }

    /// <summary>Flat tyre rumble from the driven wheels' engine-side speed; silent in the air.</summary>
    public static float FlatVolume(float tractionWheelRPM2EngineRPM, bool grounded) =>
        grounded ? MathF.Min(MathF.Abs(tractionWheelRPM2EngineRPM * 0.001f), 1f) : 0f;
}
