using Drift.Engine.Diagnostics;

namespace Drift.Engine.Audio;

/// <summary>Sound data: interleaved float PCM (-1..1) with its channel count and sample rate.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        this.samples = samples;
        Channels = channels;
        Frequency = frequency;
        // Kept: every playing source reads it every frame, and the samples never change length.
        Length = (float)SampleFrames / Frequency;
    }

    public string Name { get; }
    /// <summary>Sample frames per second (Hz).</summary>
    public int Frequency { get; }
    /// <summary>1 mono, 2 stereo.</summary>
    public int Channels { get; }
    /// <summary>Interleaved samples (length = frames × channels). Shared, not copied: treat as read-only.</summary>
    public ReadOnlySpan<float> Samples => samples;
    /// <summary>Sample frames (one value per channel each).</summary>
    public int SampleFrames => samples.Length / Channels;
    /// <summary>Duration in seconds.</summary>
    public float Length { get; }

    /// <summary>
    /// Makes a clip over <paramref name="samples"/> (kept, not copied). Bad arguments are logged and corrected:
    /// channels below 1 become 1, a rate below 1 Hz becomes 44100, a trailing partial frame is dropped.
    /// </summary>
    public static AudioClip Create(string name, float[]? samples, int channels, int frequency)
    {
        if (channels < 1)
        {
            Log.Error($"Audio clip '{name}': {channels} channels; using 1");
            channels = 1;
        }
        if (frequency < 1)
        {
            Log.Error($"Audio clip '{name}': sample rate {frequency} Hz; using 44100");
            frequency = 44100;
        }
        samples ??= Array.Empty<float>();
        if (samples.Length % channels != 0) Array.Resize(ref samples, samples.Length - samples.Length % channels);
        return new AudioClip(name, samples, channels, frequency);
    }

    /// <summary>The sample of a channel at a frame (0 outside the clip).</summary>
    public float GetSample(int frame, int channel)
    {
        if ((uint)frame >= (uint)SampleFrames) return 0;
        return samples[frame * Channels + Math.Min(channel, Channels - 1)];
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}

/// <summary>A named volume stage sources can route through (linear volume 0..1, default 1).</summary>
public sealed class AudioMixerGroup
{
    private float volume = 1;

    public AudioMixerGroup(string name, float volume = 1)
    {
        Name = name;
        Volume = volume;
    }

    public string Name { get; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    public bool Mute { get; set; }

    /// <summary>Volume the group applies: 0 when muted.</summary>
    public float EffectiveVolume => Mute ? 0 : volume;
}
