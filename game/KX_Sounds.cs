using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Game;

/// <summary>
/// The kit's sounds by name (the names <see cref="KX_Settings"/> refers to): clips registered by the game, else the
/// built-in synthesized ones ("Crash 1", "Crash 2", "UI Slide"). Made once on first use and cached.
/// </summary>
public static class KX_Sounds
{
    public const string Crash1 = "Crash 1";
    public const string Crash2 = "Crash 2";
    public const string UISlide = "UI Slide";

    // Clips, reports and the random source belong to the engine context, so contexts never share a clip or a draw.
    private sealed class State
    {
        public readonly Dictionary<string, AudioClip> Clips = new(StringComparer.Ordinal);
        public readonly HashSet<string> Reported = new(StringComparer.Ordinal);
        public readonly RandomSource Random = new();
    }

    private static readonly ContextLocal<State> state = new(static () => new State());
    private static Dictionary<string, AudioClip> Clips => state.Value.Clips;
    private static HashSet<string> Reported => state.Value.Reported;
    private static RandomSource Random => state.Value.Random;

    /// <summary>Registers (or replaces) a clip under <paramref name="name"/>.</summary>
    public static void Register(string name, AudioClip clip) => Clips[name] = clip;

    /// <summary>The clip of <paramref name="name"/>; none for an empty name, and none (a warning once) for an unknown one.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (Clips.TryGetValue(name, out var clip)) return clip;
        clip = name switch
        {
            Crash1 => Synth.CrashClip(Crash1, 0.8f, 5),
            Crash2 => Synth.CrashClip(Crash2, 0.6f, 11),
            UISlide => SlideClip(),
            _ => null,
        };
        if (clip is not null) Clips[name] = clip;
        else if (Reported.Add(name)) Log.Warning($"Sound \"{name}\" is not known; it stays silent.");
        return clip;
    }

    /// <summary>One name of <paramref name="names"/> picked uniformly; none when the list is missing or empty.</summary>
    public static string? PickRandom(string[]? names, RandomSource? random = null)
    {
        if (names is null || names.Length == 0) return null;
        return names[(random ?? Random).Range(0, names.Length)];
    }

    private static AudioClip SlideClip()
    {
        const int rate = 44100;
        var data = Synth.Noise(0.3f, rate, 0.6f, 17);
        Synth.HighPass(data, rate, 1800f);
        Synth.Envelope(data, rate, 0.05f, 0.1f, 0.4f, 0.12f);
        Synth.Normalize(data, 0.5f);
        return AudioClip.Create(UISlide, data, 1, rate);
    }
}
