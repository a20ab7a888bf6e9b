/*
 * Checks where new audio sources are placed in the scene, when they are positional and when they
 * are removed. The constructor resets the game loop, so a test starts with a clean scene.
 */
using Drift.Engine;
using Drift.Engine.Audio;

namespace Drift.Game.Tests;

public class CreateAudioSourceTests
{
    public CreateAudioSourceTests() => GameLoop.Reset();

    [Fact]
    public void SoundsShareOneHolderPositionalUnlessBothDistancesAreZeroAndUnclippedOneShotsVanish()
    {
        var holder = new GameObject("Results Panel");
        // Distances 0 and 0 give a flat sound with blend 0; with 0 and 500 the next one is
        // positional, with blend 1.
        var flat = KX_CreateAudioSource.NewAudioSource(holder, "Slide", 0f, 0f, 1f, null, false, false, false);
        var spatial = KX_CreateAudioSource.NewAudioSource(null, holder, "Crash", 0f, 500f, 1f, null, false, true, false);

        Assert.Equal(1, holder.Transform.ChildCount);
        Assert.Equal(2, holder.Transform.Find(KX_CreateAudioSource.HolderName)!.ChildCount);
        Assert.Equal(0f, flat.SpatialBlend);
        Assert.Equal(1f, spatial.SpatialBlend);
        Assert.False(flat.PlayOnAwake);

        // This source has no clip and its last flag is true, so one tick removes it, while flat,
        // with that flag false, stays.
        var oneShot = KX_CreateAudioSource.NewAudioSource(holder, "Blip", 1f, 50f, 1f, null, false, true, true);
        GameLoop.Tick(0.02f);
        Assert.False(oneShot.GameObject.IsAlive);
        Assert.True(flat.GameObject.IsAlive);
    }
}
