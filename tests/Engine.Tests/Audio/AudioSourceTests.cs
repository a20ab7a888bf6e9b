/*
 * Checks how an audio source's playing state and position advance with game frames, and the
 * separate maths for distance, pan, Doppler and effective volume. Each test builds a source on a
 * new object, drives it with Play, Pause, Stop or PlayOneShot, steps the game loop by 0.1 s frames
 * and then reads IsPlaying and Time. Time passes only through those steps, so the expected
 * positions can be worked out exactly. The constructor resets the loop before each test, because
 * xUnit creates a new instance per test.
 */
using System.Numerics;
using Drift.Engine.Audio;

namespace Drift.Engine.Tests.Audio;

public class AudioSourceTests
{
    private const float Dt = 0.1f;

    public AudioSourceTests() => GameLoop.Reset();

    private static AudioClip Clip(float seconds) => AudioClip.Create("tone", Synth.Sine(440, seconds, 1000), 1, 1000);

    /// <summary>
    /// PlayOnAwake is switched off so that playback begins only where a test asks for it, and
    /// positions count from that call.
    /// </summary>
    private static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.PlayOnAwake = false;
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void NonLoopingClipStopsAtItsEndAndTimeFollowsPitch()
    {
        var s = Source(Clip(1));
        s.Pitch = 2;
        s.Play();
        // At pitch 2 a 0.1 s frame moves the position 0.2 s: two frames give 0.4 s, and three more
        // reach the clip's end at 1.0 s, where the source stops and the position returns to 0.
        GameLoop.RunFrames(2, Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.4f, s.Time, 4);
        GameLoop.RunFrames(3, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void LoopingClipWrapsAndStopRewinds()
    {
        var s = Source(Clip(0.5f), loop: true);
        s.Play();
        // Seven frames are 0.7 s; taking off one 0.5 s pass of the clip leaves 0.2 s.
        GameLoop.RunFrames(7, Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 3);
        s.Stop();
        GameLoop.Tick(Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void ListenerPauseHoldsSourcesExceptThoseIgnoringIt()
    {
        var game = Source(Clip(2));
        var menu = Source(Clip(2));
        menu.IgnoreListenerPause = true;
        game.Play();
        menu.Play();
        GameLoop.Tick(Dt);

        AudioListener.Pause = true;
        // The first source keeps the 0.1 s from before the pause, while the second goes on to 0.1
        // + 3 × 0.1 = 0.4 s. A source held by the listener still reports IsPlaying, unlike one
        // paused by its own Pause.
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(0.1f, game.Time, 4);
        Assert.True(game.IsPlaying);
        Assert.Equal(0.4f, menu.Time, 4);

        AudioListener.Pause = false;
        GameLoop.Tick(Dt);
        Assert.Equal(0.2f, game.Time, 4);
    }

    [Fact]
    public void PauseAndUnPauseKeepThePosition()
    {
        var s = Source(Clip(2));
        s.Play();
        GameLoop.RunFrames(2, Dt);
        s.Pause();
        GameLoop.RunFrames(5, Dt);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.2f, s.Time, 4);
        s.UnPause();
        GameLoop.Tick(Dt);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.3f, s.Time, 4);
    }

    [Fact]
    public void OneShotPlaysOverTheClipUntilItsOwnEnd()
    {
        var s = Source(Clip(2));
        // The source's own 2 s clip is never started, so IsPlaying depends on the one-shot alone:
        // true after 0.2 s, false once the third frame reaches its 0.3 s end.
        s.PlayOneShot(Clip(0.3f), 0.5f);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.OneShots[0].VolumeScale);
        GameLoop.RunFrames(2, Dt);
        Assert.True(s.IsPlaying);
        GameLoop.Tick(Dt);
        Assert.False(s.IsPlaying);

        s.PlayOneShot(Clip(1));
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.Empty(s.OneShots);
    }

    [Fact]
    public void PlayOnAwakeStartsOnEnableAndDisableStops()
    {
        var go = new GameObject("engine");
        // The object is inactive while the component is set up, so the clip is already in place
        // when activation triggers the start. PlayOnAwake is left at its default, which must
        // therefore be on.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = Clip(1);
        s.Loop = true;
        go.SetActive(true);
        Assert.True(s.IsPlaying);
        go.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void NoClipPlaysNothing()
    {
        var s = new GameObject("s").AddComponent<AudioSource>();
        s.Play();
        GameLoop.Tick(Dt);
        Assert.False(s.IsPlaying);
    }

    /// <summary>
    /// The level is minimum / distance, held at 1 inside the minimum of 2 and frozen beyond the
    /// maximum of 40: 4 gives 2/4 = 0.5, and 100 gives 2/40 = 0.05.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(20f, 0.1f)]
    [InlineData(100f, 0.05f)] // beyond the maximum distance the level holds
    public void LogarithmicRollOff(float distance, float expected) =>
        Assert.Equal(expected, AudioSpatial.Attenuation(distance, 2, 40), 4);

    [Fact]
    public void SpatialBlendMixesFlatAndPositionedAndDopplerRisesWhenApproaching()
    {
        var s = Source(Clip(1));
        s.MinDistance = 1;
        s.SpatialBlend = 1;
        AudioSpatial.Compute(s, new Vector3(4, 0, 0), Vector3.Zero, Quaternion.Identity, out var gain, out var pan);
        Assert.Equal(0.25f, gain, 4);
        Assert.Equal(1f, pan, 4); // straight to the right
        s.SpatialBlend = 0;
        AudioSpatial.Compute(s, new Vector3(4, 0, 0), Vector3.Zero, Quaternion.Identity, out gain, out pan);
        Assert.Equal(1f, gain, 4);
        Assert.Equal(0f, pan, 4);

        // A source 100 units away moving at 30 units per second must shift the pitch by more than
        // 5 percent, up when it nears the listener and down when it leaves.
        var approaching = AudioSpatial.DopplerPitch(new Vector3(0, 0, 100), new Vector3(0, 0, -30), Vector3.Zero, Vector3.Zero, 1);
        var leaving = AudioSpatial.DopplerPitch(new Vector3(0, 0, 100), new Vector3(0, 0, 30), Vector3.Zero, Vector3.Zero, 1);
        Assert.True(approaching > 1.05f);
        Assert.True(leaving < 0.95f);
    }

    [Fact]
    public void ListenerVolumeAndGroupsScaleTheEffectiveVolume()
    {
        var s = Source(Clip(1));
        s.Volume = 0.8f;
        s.OutputAudioMixerGroup = new AudioMixerGroup("Sfx", 0.5f);
        AudioListener.Volume = 0.5f;
        // 0.8 source × 0.5 group × 0.5 listener = 0.2; without the listener's factor 0.4 remains.
        Assert.Equal(0.2f, s.EffectiveVolume, 4);
        s.IgnoreListenerVolume = true;
        Assert.Equal(0.4f, s.EffectiveVolume, 4);
        s.Mute = true;
        Assert.Equal(0f, s.EffectiveVolume);
    }
}
