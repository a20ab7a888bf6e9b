using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>The shop's unlock chime, made in code once per engine context, and its one-shot playback.</summary>
public static class KX_ShopSounds
{
    public const string UnlockName = "Unlock";

    private static readonly ContextLocal<AudioClip[]> unlock = new(static () => new[] { Make() });

    /// <summary>The unlock chime: two rising tones with a soft envelope.</summary>
    public static AudioClip Unlock => unlock.Value[0];

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="go"/>: not positional, volume 1, removed when it ends.</summary>
    public static void PlayOnce(GameObject go, AudioClip? clip)
    {
        if (clip is null) return;
        MVK_AudioSource.NewAudioSource(go, clip.Name, 0f, 0f, 1f, clip, false, true, true);
    }

    private static AudioClip Make()
    {
        const int rate = 44100;
        var low = Synth.Sine(880f, 0.12f, rate, 0.5f);
        var high = Synth.Sine(1320f, 0.2f, rate, 0.5f);
        var data = new float[low.Length + high.Length];
        low.CopyTo(data, 0);
        high.CopyTo(data, low.Length);
        Synth.Envelope(data, rate, 0.01f, 0.05f, 0.7f, 0.1f);
        Synth.Normalize(data, 0.5f);
        return AudioClip.Create(UnlockName, data, 1, rate);
    }
}
