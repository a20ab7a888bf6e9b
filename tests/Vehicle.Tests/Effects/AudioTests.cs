/*
 * Checks the volumes, pitches and one-shots that the car's audio module derives from car state.
 * Most tests spawn a car in mid-air, overwrite fields such as engineRPM or speed, and call Refresh
 * by hand. No frame runs between the write and the assertion, so the simulation cannot replace the
 * chosen values. Crash sounds instead enter through PlayCrash, and the on/off behaviour through
 * Enabled.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle.Tests.Effects;

public class AudioTests : VehicleTestBase
{
    /// <summary>
    /// Spawns the car 50 units up and runs three frames, so the module and its sources are in place
    /// before a test reads them.
    /// </summary>
    private static (MVK_CarController Car, MVK_Audio Audio) SpawnDrifter()
    {
        PlayerCarTemplates.Register();
        var car = MVK.SpawnMVR(PlayerCarTemplates.Drifter, new Vector3(0f, 50f, 0f), Quaternion.Identity, true, true, true)!;
        GameLoop.RunFrames(3, Dt);
        return (car, car.Audio!);
    }

    /// <summary>
    /// The band climbs linearly to 0.55 at 3000 rpm and falls back to zero at 6000, so 1500 and
    /// 4500 rpm both give half of it, 0.275.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1500f, 0.275f)]
    [InlineData(3000f, 0.55f)]
    [InlineData(4500f, 0.275f)]
    [InlineData(6000f, 0f)]
    [InlineData(7500f, 0f)]
    public void LowBandVolumeRisesThenFadesOverOneBandWidthSplitByThrottle(float rpm, float band)
    {
        var (car, audio) = SpawnDrifter();
        var low = audio.engineSounds[0]!;
        car.engineRPM = rpm;
        // A quarter throttle splits the band 0.25 to the on-throttle clip and 0.75 to the
        // off-throttle one: at 1500 rpm that is 0.06875 and 0.20625.
        car.fuelInput_V = 0.25f;
        audio.Refresh(car);

        Assert.Equal(band * 0.25f, low.audioSourceOn!.Volume, 4);
        Assert.Equal(band * 0.75f, low.audioSourceOff!.Volume, 4);
        // Both clips must keep playing even in the rows where their volume is zero; silence comes
        // from the volume, not from stopping them.
        Assert.True(low.audioSourceOn.IsPlaying && low.audioSourceOff.IsPlaying);
    }

    [Fact]
    public void EveryEngineBandSharesOnePitchFromTheRpmShare()
    {
        var (car, audio) = SpawnDrifter();
        car.engineRPM = car.maxEngineRPM * 0.5f;
        audio.Refresh(car);

        foreach (var layer in audio.engineSounds)
        {
            // Pitch is 0.85 plus 0.8 times the share of maximum revs, so half revs give 1.25.
            Assert.Equal(0.85f + 0.8f * 0.5f, layer!.audioSourceOn!.Pitch, 4);
            Assert.Equal(layer.audioSourceOn.Pitch, layer.audioSourceOff!.Pitch);
        }
    }

    [Fact]
    public void TheRunningEngineIsHeardThroughTheMixerAndLouderOnThrottle()
    {
        var (car, audio) = SpawnDrifter();
        var listener = new GameObject("Ears");
        listener.AddComponent<AudioListener>();
        // The listener sits on the car, and no frame runs afterwards to move them apart, so
        // distance does not separate the two measurements.
        listener.Transform.Position = car.Transform.Position;
        var mixer = new AudioMixer(22050, 1024);

        // Mixes one block after refreshing the car and returns its largest absolute sample. Revs
        // are reset on each call, which leaves throttle as the only input that differs.
        float Peak(float throttle)
        {
            car.engineRPM = 4000f;
            car.fuelInput_V = throttle;
            audio.Refresh(car);
            var peak = 0f;
            foreach (var s in mixer.MixNext(AudioSystem.Instance)) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }

        // Idle and low bands are silent at 4000 rpm; only the middle band plays, on-throttle clip louder than off.
        float closed = Peak(0f), open = Peak(1f);
        Assert.True(closed > 0.01f, $"closed {closed}");
        Assert.True(open > closed, $"open {open} closed {closed}");
    }

    /// <summary>
    /// Volume is the impulse's length over 20000, capped at 1: 5000 gives 0.25, while 20000 and
    /// 80000 both give 1.
    /// </summary>
    [Theory]
    [InlineData(5000f, 0.25f)]
    [InlineData(10000f, 0.5f)]
    [InlineData(20000f, 1f)]
    [InlineData(80000f, 1f)]
    public void CrashVolumeGrowsWithImpulseAndSitsAtTheContact(float impulse, float volume)
    {
        var (_, audio) = SpawnDrifter();
        var point = new Vector3(3f, 1f, -2f);
        audio.PlayCrash(new Vector3(0f, 0f, -impulse), point);

        var crash = audio.crashSound!.audioSource!;
        // The loudness heard is the source's volume times the one-shot's own scale, so the product
        // is checked, not either factor alone.
        Assert.Equal(volume, crash.Volume * crash.OneShots[^1].VolumeScale, 4);
        Assert.Equal(point, crash.Transform.Position);
        Assert.True(crash.IsPlaying && !crash.Loop);

        // A second hit plays on the same source, on top of the first.
        audio.PlayCrash(new Vector3(0f, 5000f, 0f), point);
        Assert.Same(crash, audio.crashSound.audioSource);
        Assert.Equal(2, crash.OneShots.Count);
        Assert.Equal(0.25f, crash.Volume * crash.OneShots[^1].VolumeScale, 4);
    }

    [Fact]
    public void NonFiniteContactsAndAnOffModuleMakeNoCrash()
    {
        var (_, audio) = SpawnDrifter();
        // Three separate reasons to stay silent: a NaN impulse, an infinite contact point, and a
        // finite hit while the module is off.
        audio.PlayCrash(new Vector3(float.NaN, 0f, 0f), Vector3.Zero);
        audio.PlayCrash(new Vector3(1000f, 0f, 0f), new Vector3(float.PositiveInfinity, 0f, 0f));
        audio.Enabled = false;
        audio.PlayCrash(new Vector3(1000f, 0f, 0f), Vector3.Zero);
        audio.DeflateWheel();
        Assert.Empty(audio.crashSound!.audioSource!.OneShots);
        // The deflate sound has no source at all, so a call on a module that is off does not
        // create one either.
        Assert.Null(audio.wheelDeflateSound!.audioSource);
    }

    /// <summary>
    /// In these rows the pitch is 0.8 + 0.2 × share: half volume at −20 gives 0.9, and full volume
    /// at −60 gives 1. Standing still or driving forwards leaves the volume at zero.
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.8f)]
    [InlineData(0f, 0f, 0.8f)]
    [InlineData(-20f, 0.5f, 0.9f)]
    [InlineData(-60f, 1f, 1f)]
    public void ReverseWhineOnlyBackwards(float speed, float share, float pitch)
    {
        var (car, audio) = SpawnDrifter();
        car.speed = speed;
        audio.Refresh(car);
        var whine = audio.reverseSound!.audioSource!;
        Assert.Equal(share * audio.reverseSound.maxVolume, whine.Volume, 4);
        Assert.Equal(pitch, whine.Pitch, 4);
    }

    [Fact]
    public void WindGearShiftAndFlatTyreFollowTheCar()
    {
        var (car, audio) = SpawnDrifter();
        car.speed = 100f;
        audio.Refresh(car);
        Assert.Equal(0.5f * 0.1f * 0.2f, audio.windSound!.audioSource!.Volume, 5);

        var holder = audio.Transform.Find(MVK_AudioSource.HolderName)!;
        // Setting both gears alike makes this refresh see no change, which gives a steady baseline
        // for counting shifts.
        audio.lastGear = car.currentGear = 2;
        audio.Refresh(car);
        int sources = holder.ChildCount;
        // Counts one-shots over all sources under the holder, inactive ones included, so it does
        // not matter which source a shift uses.
        int Shifts() => holder.GetComponentsInChildren<AudioSource>(true) is var all ? Sum(all) : 0;
        int Sum(AudioSource[] all) { var n = 0; foreach (var s in all) n += s.OneShots.Count; return n; }
        int before = Shifts();
        audio.Refresh(car);
        Assert.Equal(before, Shifts());
        car.currentGear = 3;
        audio.Refresh(car);
        car.currentGear = 4;
        audio.Refresh(car);
        Assert.Equal(before + 2, Shifts());
        // Two shifts may add one source at most; a new source per shift would pile up children
        // under the holder.
        Assert.InRange(holder.ChildCount, sources, sources + 1);

        var wheel = car.AllWheelColliders[0];
        wheel.deflated = true;
        // Gives the wheels a speed for the flat-tyre sound by hand, since no frame runs here to
        // compute one.
        car.tractionWheelRPM2EngineRPM = 500f;
        audio.Refresh(car);
        audio.Refresh(car);
        var flat = audio.wheelFlatSound!.audioSource!;
        Assert.True(flat.IsPlaying);
        // The flat tyre is heard only on the ground, yet its source plays in both cases, so the
        // expected volume depends on where the car is.
        Assert.Equal(car.IsGrounded ? 0.5f : 0f, flat.Volume, 4);
        wheel.deflated = false;
        audio.Refresh(car);
        Assert.False(flat.IsPlaying);
    }

    [Fact]
    public void SwitchingOffSilencesEverySourceEvenLateOnesAndRestoresTheirStates()
    {
        var (car, audio) = SpawnDrifter();
        car.fuelInput_V = 1f;
        audio.Refresh(car);
        // Created after the module has set up its own sources, to show that switching off finds
        // sources at that moment rather than from an earlier list.
        var late = MVK_AudioSource.NewAudioSource(audio.GameObject, "Late", 1f, 10f, 1f, MVK_Sounds.Get(MVK_Sounds.Wind), true, true, false);
        var asleep = audio.engineSounds[3]!.audioSourceOff!.GameObject;
        // Put to sleep before the module goes off; switching back on must restore this state, not
        // simply wake the lot.
        asleep.SetActive(false);

        audio.Enabled = false;
        Assert.False(late.GameObject.ActiveSelf);
        Assert.False(audio.engineSounds[0]!.audioSourceOn!.GameObject.ActiveSelf);

        audio.Enabled = true;
        Assert.True(late.GameObject.ActiveSelf);
        Assert.True(audio.engineSounds[0]!.audioSourceOn!.GameObject.ActiveSelf);
        Assert.False(asleep.ActiveSelf);
    }

    [Fact]
    public void ACarWithoutAnEngineMakesNoEngineSound()
    {
        var (car, audio) = SpawnDrifter();
        var fresh = new MVK_Audio.EngineSound { audioClipOn = MVK_Sounds.Get(MVK_Sounds.EngineLowOn), audioClipOff = MVK_Sounds.Get(MVK_Sounds.EngineLowOff) };
        // The spawned car's layers already have sources, so a fresh layer with none is what can
        // reveal whether Refresh creates them.
        audio.engineSounds = new[] { fresh };
        // The engine must be gone before the very next call, as no frame runs in between to
        // complete a deferred destroy.
        EngineObject.DestroyImmediate(car.Engine!);
        audio.Refresh(car);
        Assert.Null(fresh.audioSourceOn);
    }
}
