/*
 * Mixes single buffers from sources that play a constant level and compares the output with levels
 * worked out by hand. Each test adds a listener, starts a source, and has a mixer pull the next
 * 256 stereo frames from the current audio system. No game frames are ticked, so what is heard
 * depends only on the source and listener state at the moment of mixing.
 */
using System.Numerics;
using Drift.Engine.Audio;

namespace Drift.Engine.Tests.Audio;

public class MixerTests
{
    /// <summary>
    /// Clips and mixer share this rate, so one clip sample lasts one output frame and lengths can
    /// be counted in frames.
    /// </summary>
    private const int Rate = 8000;

    public MixerTests() => GameLoop.Reset();

    /// <summary>A constant level is easy to read back after resampling and filtering.</summary>
    private static AudioClip Dc(float level, float seconds) =>
        AudioClip.Create("dc", Enumerable.Repeat(level, (int)(seconds * Rate)).ToArray(), 1, Rate);

    private static AudioSource Source(Vector3 at, float blend)
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Transform.Position = at;
        s.SpatialBlend = blend;
        s.Clip = Dc(0.5f, 2);
        s.Loop = true;
        return s;
    }

    /// <summary>
    /// Samples are interleaved, left at even and right at odd indices, so each side has half the
    /// buffer's length. The buffer must not be empty.
    /// </summary>
    private static (float Left, float Right) Mean(ReadOnlySpan<float> buffer)
    {
        float l = 0, r = 0;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            l += buffer[i];
            r += buffer[i + 1];
        }
        return (l / (buffer.Length / 2), r / (buffer.Length / 2));
    }

    [Fact]
    public void FlatSourcePlaysAtItsVolumeOnBothSides()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(new Vector3(50, 0, 0), 0);
        s.Volume = 0.5f;
        s.Play();
        var mixer = new AudioMixer(Rate, 256);
        // Clip level 0.5 × volume 0.5 = 0.25 on both sides; at blend 0 the distance of 50 has no
        // effect.
        var (l, r) = Mean(mixer.MixNext(AudioSystem.Instance));
        Assert.Equal(0.25f, l, 3);
        Assert.Equal(0.25f, r, 3);
    }

    [Fact]
    public void PositionedSourceFadesWithDistanceAndPansToItsSide()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(new Vector3(4, 0, 0), 1);
        s.MinDistance = 1;
        s.Play();
        var mixer = new AudioMixer(Rate, 256);
        var (l, r) = Mean(mixer.MixNext(AudioSystem.Instance));
        Assert.Equal(0.5f * 0.25f, r, 3); // min / distance = 1/4
        Assert.Equal(0f, l, 3);
    }

    [Fact]
    public void PausedStoppedAndListenerPausedSourcesAreSilent()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Vector3.Zero, 0);
        var mixer = new AudioMixer(Rate, 256);
        s.Play();
        s.Pause();
        Assert.Equal(0f, Mean(mixer.MixNext(AudioSystem.Instance)).Left);
        s.UnPause();
        AudioListener.Pause = true;
        Assert.Equal(0f, Mean(mixer.MixNext(AudioSystem.Instance)).Left);
        AudioListener.Pause = false;
        // Sound returns without another Play, so neither kind of pause may end the playback.
        Assert.True(Mean(mixer.MixNext(AudioSystem.Instance)).Left > 0.4f);
        s.Stop();
        Assert.Equal(0f, Mean(mixer.MixNext(AudioSystem.Instance)).Left);
    }

    [Fact]
    public void OneShotEndsInsideTheBufferAndClipsAreClampedToFullScale()
    {
        new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(Vector3.Zero, 0);
        s.Clip = Dc(0.9f, 2);
        s.Play();
        // The one-shot lasts 128 frames, half the buffer. Frame 0 therefore holds both sounds,
        // while frame 200 (left sample at index 400) holds only the clip's 0.9.
        s.PlayOneShot(Dc(0.9f, 128f / Rate));
        var buffer = new AudioMixer(Rate, 256).MixNext(AudioSystem.Instance);
        Assert.Equal(1f, buffer[0]); // 1.8 clamped
        Assert.Equal(0.9f, buffer[2 * 200], 3); // the one-shot has ended
    }
}
