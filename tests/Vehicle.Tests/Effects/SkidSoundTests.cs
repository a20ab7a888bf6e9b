/*
 * Drives one car through a slide and a full stop to check the looping skid source of each wheel.
 * The sources hang under one shared holder object, and their volume, pitch and clip are read while
 * the simulation runs.
 */
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class SkidSoundTests : VehicleTestBase
{
    [Fact]
    public void EachWheelOwnsASkidSourceThatPlaysTheGroundClipWhileSlidingAndStopsAfter()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var wheels = driver.Car.GetComponentsInChildren<MVK_WheelCollider>(true);
        var holder = driver.Car.Transform.Find(MVK_AudioSource.HolderName)!;
        Assert.All(wheels, w =>
        {
            Assert.NotNull(w.skidAudioSource);
            Assert.Equal("Skid Sound AudioSource", w.skidAudioSource!.GameObject.Name);
            Assert.Same(holder, w.skidAudioSource.Transform.Parent);
            Assert.True(w.skidAudioSource.Loop);
            Assert.Equal(5f, w.skidAudioSource.MinDistance);
            Assert.Equal(50f, w.skidAudioSource.MaxDistance);
        });

        driver.Set(1f, 0f, 0f, 0f);
        driver.Run(4f);
        driver.Set(0.3f, 0f, 1f, 1f);
        // The loudest source over all wheels and frames is remembered, since which wheel slides
        // most, and when, is not fixed. The volume check must come before the clip check: if
        // nothing was heard, heard is still null.
        float loudest = 0f;
        AudioSource? heard = null;
        driver.Run(2f, _ =>
        {
            foreach (var w in wheels)
            {
                var s = w.skidAudioSource!;
                if (s.IsPlaying && s.Volume > loudest) { loudest = s.Volume; heard = s; }
            }
        });
        Assert.True(loudest > 0.1f, $"loudest skid {loudest}");
        Assert.Equal("Skid_Asphalt", heard!.Clip!.Name);
        Assert.InRange(heard.Pitch, 0.8f, 1f);

        // Brake and handbrake together for six seconds bring the car to rest, so no wheel is left
        // sliding.
        driver.Set(0f, 1f, 0f, 1f);
        driver.Run(6f);
        Assert.All(wheels, w =>
        {
            Assert.False(w.skidAudioSource!.IsPlaying);
            Assert.Equal(0f, w.skidAudioSource.Volume);
        });
    }
}
