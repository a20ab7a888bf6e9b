using System.Numerics;

namespace Drift.Engine.Audio;

/// <summary>Distance, pan and Doppler for a source heard by a listener.</summary>
public static class AudioSpatial
{
    /// <summary>Speed of sound in m/s.</summary>
    public const float SpeedOfSound = 343;

    /// <summary>Logarithmic roll-off: 1 within <paramref name="min"/>, then min / distance, no further fall beyond <paramref name="max"/>.</summary>
    public static float Attenuation(float distance, float min, float max)
    {
        var d = Math.Clamp(distance, min, MathF.Max(min, max));
        return d <= 0 ? 1 : min / d;
    }

    /// <summary>Gain (0..1) and pan (-1 left .. 1 right) of a source for a listener at a pose.</summary>
    public static void Compute(AudioSource source, Vector3 sourcePosition, Vector3 listenerPosition, Quaternion listenerRotation,
        out float gain, out float pan)
    {
        var blend = source.SpatialBlend;
        var offset = sourcePosition - listenerPosition;
        var distance = offset.Length();
        var att = Attenuation(distance, source.MinDistance, source.MaxDistance);
        var right = Vector3.Transform(Vector3.UnitX, listenerRotation);
        var pan3D = distance > 1e-4f ? Vector3.Dot(offset / distance, right) : 0;
        gain = source.EffectiveVolume * (1 + (att - 1) * blend);
        pan = source.PanStereo + (pan3D - source.PanStereo) * blend;
    }

    /// <summary>Pitch multiplier from the relative motion of source and listener (1 when still), clamped to 0.5..2.</summary>
    public static float DopplerPitch(Vector3 sourcePosition, Vector3 sourceVelocity, Vector3 listenerPosition, Vector3 listenerVelocity, float level)
    {
        var toListener = listenerPosition - sourcePosition;
        var d = toListener.Length();
        if (d < 1e-4f || level <= 0) return 1;
        var u = toListener / d;
        var vl = Vector3.Dot(listenerVelocity, u);
        var vs = Vector3.Dot(sourceVelocity, u);
        var factor = (SpeedOfSound - vl) / MathF.Max(1, SpeedOfSound - vs);
        return Math.Clamp(1 + (factor - 1) * level, 0.5f, 2f);
    }

    /// <summary>Balance gains for a pan of -1..1: both 1 in the centre, the far side fading to 0 at full pan.</summary>
    public static void PanGains(float pan, out float left, out float right)
    {
        pan = Math.Clamp(pan, -1, 1);
        left = MathF.Min(1, 1 - pan);
        right = MathF.Min(1, 1 + pan);
    }
}
