using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle;

/// <summary>
/// Skid sounds by the ground materials' clip names, synthesised on first use and shared by every wheel of the
/// engine context. Names differ only in their noise seed, so each ground sounds a little different.
/// </summary>
public static class MVK_SkidSoundClips
{
    private static readonly ContextLocal<Dictionary<string, AudioClip>> clips = new(static () => new());

    /// <summary>The clip named <paramref name="name"/>; none for no name.</summary>
    public static AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        var byName = clips.Value;
        lock (byName)
        {
            if (!byName.TryGetValue(name, out var clip))
            {
                clip = Synth.SkidClip(name, Seed(name));
                byName.Add(name, clip);
            }
            return clip;
        }
    }

    // Stable across runs (string hashes are not).
    private static int Seed(string name)
    {
        int seed = 17;
        foreach (char c in name) seed = seed * 31 + c;
        return seed & 0x7fff;
    }
}
