using System.Collections.Concurrent;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

/// <summary>
/// Skid sounds by the ground materials' clip names, synthesised on first use and shared by every wheel of the
/// engine context. Names differ only in their noise seed, so each ground sounds a little different.
/// </summary>
public static class MVK_SkidSoundClips
{
    // Every skidding wheel asks on every step: reads take no lock. Two threads asking for a new name at once may both
    // synthesise it; the clips are alike and one of them is kept.
    private static readonly ContextLocal<ConcurrentDictionary<string, AudioClip>> clips = new(static () => new());

    /// <summary>The clip named <paramref name="name"/>; none for no name.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        return clips.Value.GetOrAdd(name, static n => Synth.SkidClip(n, Seed(n)));
    }

    // Stable across runs (string hashes are not).
    private static int Seed(string name)
    {
        int seed = 17;
        foreach (char c in name) seed = seed * 31 + c;
        return seed & 0x7fff;
    }
}
