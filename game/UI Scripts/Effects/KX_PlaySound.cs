using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;

namespace Drift.Game;

/// <summary>Plays one clip picked at random from <see cref="sounds"/> at a random pitch; bound to controls or animation events.</summary>
public sealed class KX_PlaySound : Behaviour
{
    public AudioSource? source;
    public AudioClip?[] sounds = Array.Empty<AudioClip?>();
    /// <summary>Lowest and highest pitch factor; default (0.9, 1.1).</summary>
    public Vector2 pitchRange = new(0.9f, 1.1f);
    /// <summary>Volume 0..1; default 1.</summary>
    public float volume = 1f;

    private readonly RandomSource random = new();

    protected override void Awake() => source = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();

    /// <summary>Plays one random clip once, its pitch following the game's time scale; an empty pick plays nothing.</summary>
    public void PlayCurrentSound()
    {
        if (source is null || sounds.Length == 0) return;
        var clip = sounds[random.Range(0, sounds.Length)];
        if (clip is null) return;
        source.Pitch = random.Range(pitchRange.X, pitchRange.Y) * Time.TimeScale;
        source.Volume = volume;
        source.PlayOneShot(clip, volume);
    }
}
