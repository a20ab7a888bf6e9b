/*
 * Covers the factory methods that create a car's sounds and their filters. Sources are made on an
 * owner object and gathered under one shared holder child, and one-shot sources are followed
 * through the game loop until they are destroyed.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Vehicle.Tests;

public class AudioSourceTests : VehicleTestBase
{
    /// <summary>
    /// Mono at 8000 samples per second, so the array length sets the duration: 2.5 s needs 20000
    /// samples.
    /// </summary>
    private static AudioClip Clip(float seconds) => AudioClip.Create("beep", new float[(int)(seconds * 8000)], 1, 8000);

    [Fact]
    public void SoundsShareOneHolderAndTakeTheOwnerPose()
    {
        var owner = new GameObject("Car");
        owner.Transform.Position = new Vector3(5f, 0f, 2f);
        var a = MVK_AudioSource.NewAudioSource(owner, "Engine", 5f, 100f, 0.7f, Clip(1f), true, true, false);
        var b = MVK_AudioSource.NewAudioSource(null, owner, "Horn", 0f, 0f, 1f, null, false, false, false);

        var holder = owner.Transform.Find(MVK_AudioSource.HolderName)!;
        // The second call must reuse the holder made by the first, so the owner has one child and
        // the holder has two.
        Assert.Equal(1, owner.Transform.ChildCount);
        Assert.Equal(2, holder.ChildCount);
        Assert.Equal(owner.Transform.Position, a.Transform.Position);
        Assert.Equal((1f, 0.5f, 0.7f, true, true), (a.SpatialBlend, a.DopplerLevel, a.Volume, a.Loop, a.IsPlaying));
        Assert.Equal((0f, false, false), (b.SpatialBlend, b.IsPlaying, b.PlayOnAwake));
        Assert.False(a.IgnoreListenerPause || a.IgnoreListenerVolume);
    }

    [Fact]
    public void OneShotsAreDestroyedAfterTheirClipOrAtOnceWithoutOne()
    {
        var owner = new GameObject("Car");
        var timed = MVK_AudioSource.NewAudioSource(owner, "Crash", 1f, 50f, 1f, Clip(2.5f), false, true, true);
        var empty = MVK_AudioSource.NewAudioSource(owner, "Silent", 1f, 50f, 1f, null, false, true, true);

        // A source without a clip has no length to wait for and must be gone after one frame.
        GameLoop.Tick(Dt);
        Assert.False(empty.GameObject.IsAlive);
        // Brackets the clip's end at 2.5 s: still alive shortly after 2.4 s, gone 0.2 s later.
        RunSeconds(2.4f);
        Assert.True(timed.GameObject.IsAlive);
        RunSeconds(0.2f);
        Assert.False(timed.GameObject.IsAlive);
    }

    [Fact]
    public void FiltersAreAddedToTheSourceObjectAndAMissingSourceIsIgnored()
    {
        var source = MVK_AudioSource.NewAudioSource(new GameObject("Car"), "Engine", 1f, 50f, 1f, null, true, false, false);
        MVK_AudioSource.NewHighPassFilter(source, 900f, 2);
        MVK_AudioSource.NewLowPassFilter(source, 3000f);
        // A null source must be passed over without an exception, or the test stops here.
        MVK_AudioSource.NewLowPassFilter(null, 3000f);

        Assert.Equal(900f, source.GetComponent<AudioHighPassFilter>()!.CutoffFrequency);
        Assert.Equal(2f, source.GetComponent<AudioHighPassFilter>()!.HighpassResonanceQ);
        Assert.Equal(3000f, source.GetComponent<AudioLowPassFilter>()!.CutoffFrequency);
    }
}
