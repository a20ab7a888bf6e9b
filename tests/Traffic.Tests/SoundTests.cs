/*
 * Checks how TVX_Sound creates its audio sources and steers them each step. CreateSources must run
 * first, since it makes the sources whose volume, pitch and playing state Step then sets. Engine
 * sounds run as loops shaped by volume, while the horn is a single sound started by a waiting
 * count.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Traffic.Tests;

public class SoundTests : TrafficTestBase
{
    private static TVX_Sound Equipped(out GameObject car)
    {
        car = new GameObject("Hatchback");
        var sound = new TVX_Sound
        {
            engineSoundOn = Synth.EngineClip("Engine On"),
            engineSoundOff = Synth.EngineClip("Engine Off", 40f),
            horn = Synth.EngineClip("Horn", 400f),
        };
        sound.CreateSources(car);
        return sound;
    }

    [Fact]
    public void SourcesAreMadeUnderOneHolderForTheClipsThatAreSet()
    {
        var car = new GameObject("Bus");
        var sound = new TVX_Sound { engineSoundOn = Synth.EngineClip("Engine On"), horn = Synth.EngineClip("Horn", 400f) };

        sound.CreateSources(car);

        var holder = car.Transform.Find(TVX.AudioSourcesName)!;
        Assert.Equal(2, holder.ChildCount);
        // No clip was set for this sound, so no source is made and the field stays null, which
        // gives two children instead of three.
        Assert.Null(sound.engineSoundOffSource);
        // The engine loop already plays, but at volume 0, so it stays silent until Step raises it.
        // The horn waits unplayed at half volume.
        Assert.Equal(("Engine On", true, true, 0f), (sound.engineSoundOnSource!.GameObject.Name, sound.engineSoundOnSource.Loop, sound.engineSoundOnSource.IsPlaying, sound.engineSoundOnSource.Volume));
        Assert.Equal((false, false, 0.5f), (sound.hornSource!.Loop, sound.hornSource.IsPlaying, sound.hornSource.Volume));
        Assert.Equal((5f, 50f, 1f, 0f), (sound.hornSource.MinDistance, sound.hornSource.MaxDistance, sound.hornSource.SpatialBlend, sound.hornSource.DopplerLevel));
    }

    [Fact]
    public void SourceWithoutDistancesIsNotPlacedInSpace()
    {
        var owner = new GameObject("Owner");
        owner.Transform.Position = new Vector3(3f, 0f, 0f);

        var source = TVX.NewAudioSource(owner, new Vector3(0f, 1f, 0f), "Radio", 0f, 0f, 0.7f, null, false, false);

        // Zero for both distances turns off spatial blending, while the offset still counts: (3,
        // 0, 0) + (0, 1, 0). A missing clip is accepted.
        Assert.Equal(0f, source.SpatialBlend);
        Assert.Equal(new Vector3(3f, 1f, 0f), source.Transform.Position);
        Assert.False(source.PlayOnAwake);
    }

    /// <summary>
    /// Throttle fades between the two loops: on is 0.1 + 0.4 × throttle and off is 0.5 - 0.4 ×
    /// throttle. Pitch is 0.6 + 0.6 × rpm / 7000, so 3500 gives 0.9. An engine that is not running
    /// gets zero for all three, and one step is enough to reach the values.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 0f, 0.1f, 0.5f, 0.6f)]
    [InlineData(true, 1f, 7000f, 0.5f, 0.1f, 1.2f)]
    [InlineData(true, 0.5f, 3500f, 0.3f, 0.3f, 0.9f)]
    [InlineData(false, 1f, 3500f, 0f, 0f, 0f)]
    public void EngineVolumeFollowsThrottleAndPitchEngineSpeed(bool running, float throttle, float rpm, float onVolume, float offVolume, float pitch)
    {
        var sound = Equipped(out _);

        sound.Step(0.02f, running, throttle, rpm, 7000f, false);

        Assert.Equal(onVolume, sound.engineSoundOnSource!.Volume, 1e-4f);
        Assert.Equal(offVolume, sound.engineSoundOffSource!.Volume, 1e-4f);
        Assert.Equal(pitch, sound.engineSoundOnSource.Pitch, 1e-4f);
        Assert.Equal(pitch, sound.engineSoundOffSource.Pitch, 1e-4f);
    }

    [Fact]
    public void HornSoundsAfterTenSecondsBehindACrawlerAndTheCountRestarts()
    {
        var sound = Equipped(out _);
        // A frame time exact in binary, so 80 frames are exactly 10 s: not yet more than the patience.
        const float frame = 0.125f;

        for (int i = 0; i < 80; i++) sound.Step(frame, true, 0f, 800f, 7000f, true);
        Assert.False(sound.hornSource!.IsPlaying);

        // The 81st frame brings the wait to 10.125 s, past the limit of 10. The horn sounds and
        // the count returns to zero in the same step.
        sound.Step(frame, true, 0f, 800f, 7000f, true);
        Assert.True(sound.hornSource.IsPlaying);
        Assert.Equal(0f, sound.waitForHorn);

        sound.Step(frame, true, 0f, 800f, 7000f, false);
        Assert.Equal(0f, sound.waitForHorn);
    }

    [Fact]
    public void NothingSoundsWhileSoundingIsOff()
    {
        var sound = Equipped(out _);
        sound.sounding = false;

        // Twenty seconds of waiting is twice the horn's patience, so silence here comes from the
        // switch. The engine loops were started by CreateSources and must be stopped, not just
        // turned down.
        for (int i = 0; i < 200; i++) sound.Step(0.1f, true, 1f, 5000f, 7000f, true);

        Assert.False(sound.hornSource!.IsPlaying);
        Assert.False(sound.engineSoundOnSource!.IsPlaying);
        Assert.False(sound.engineSoundOffSource!.IsPlaying);
    }

    [Fact]
    public void DestroyingTheSourcesKeepsTheHorn()
    {
        var sound = Equipped(out var car);
        // Kept aside because the field is null after the call, and the object itself still has to
        // be checked.
        var engineObject = sound.engineSoundOnSource!.GameObject;

        sound.DestroyAllAudioSources();
        // One frame is run so that a destruction put off to the end of the frame has taken effect
        // before the checks.
        GameLoop.RunFrames(1, 0.02f);

        Assert.Null(sound.engineSoundOnSource);
        Assert.Null(sound.engineSoundOffSource);
        Assert.False(engineObject.IsAlive);
        Assert.NotNull(sound.hornSource);
        Assert.Single(car.Transform.Find(TVX.AudioSourcesName)!.GetComponentsInChildren<AudioSource>());
    }
}
