/*
 * Checks how a car's level-of-detail module picks a level from the camera distance, and what a
 * lowered level switches off. CarAndCamera starts a drivable car and makes a fresh camera the
 * scene manager's active one, which GetLODLevel measures against. One test calls GetLODLevel
 * directly, one forces the level and lets the driver run frames, and one writes currentLODLevel
 * and calls LODLevelChanged itself.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Rendering;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class LodTests : VehicleTestBase
{
    static (TestTrackDriver Driver, MVK_Lod Lod, Drift.Engine.Rendering.Camera Camera) CarAndCamera()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var camera = new GameObject("LOD camera").AddComponent<Drift.Engine.Rendering.Camera>();
        MVK_SceneManager.Instance.activeMainCamera = camera;
        return (driver, driver.Car.LOD!, camera);
    }

    /// <summary>
    /// The first two rows bracket one boundary: at factor 0.8 the level goes from 0 to 1 between
    /// 63.8 m and 64.0 m. The factor moves the boundaries, so 37.6 m is already level 3 at factor
    /// 0.0, while 74.9 m is still level 0 at factor 1.0.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 63.8f, 0)]
    [InlineData(0.8f, 64.0f, 1)]
    [InlineData(0.8f, 76.8f, 2)]
    [InlineData(0.8f, 95.9f, 3)]
    [InlineData(1.0f, 74.9f, 0)]
    [InlineData(2.0f, 112.4f, 2)]
    [InlineData(0.1f, 25.1f, 1)]
    [InlineData(0.0f, 37.6f, 3)]
    public void LevelsChangeAtTheScaledDistances(float lodFactor, float distance, int expected)
    {
        var (driver, lod, camera) = CarAndCamera();
        lod.lodFactor = lodFactor;
        camera.Transform.Position = lod.Transform.Position + new Vector3(0f, 0f, distance);
        Assert.Equal(expected, lod.GetLODLevel());
        // Without an active camera there is no distance to measure, and the level falls back to 0.
        MVK_SceneManager.Instance.activeMainCamera = null;
        Assert.Equal(0, lod.GetLODLevel());
        _ = driver;
    }

    [Fact]
    public void LoweredLevelsSwitchModulesOffAndHoldSourcesMadeLater()
    {
        var (driver, lod, camera) = CarAndCamera();
        var car = driver.Car;
        var wheel = car.AllWheelColliders[0];
        // Sound and particle modules on the car, whatever the template carries.
        lod.audios = car.Audio ?? Child(car.GameObject, "Audio").AddComponent<MVK_Audio>();
        lod.particles = car.Particles ?? Child(car.GameObject, "Particles").AddComponent<MVK_Particles>();

        // Forcing settles on level 2, although distance alone can give 3 in the theory above.
        lod.forceToLatestLevel = true;
        driver.Run(0.1f);
        Assert.Equal(2, lod.currentLODLevel);
        Assert.False(wheel.drawSkid);
        Assert.False(wheel.alignWheels);
        Assert.False(car.Stability!.Enabled);
        Assert.False(car.AeroDynamics!.Enabled);
        Assert.False(lod.audios.Enabled);

        // A sound and an emitter the modules make after the level dropped are held as well.
        var late = MVK_AudioSource.NewAudioSource(lod.audios.GameObject, "Late", 5f, 50f, 1f, null, true, true, false);
        var emitterObject = new GameObject("Late emitter");
        emitterObject.Transform.SetParent(lod.particles.Transform, false);
        var emitter = emitterObject.AddComponent<ParticleSystem>();
        emitter.EmissionEnabled = true;
        driver.Run(0.1f);
        Assert.True(late.Mute);
        Assert.False(emitter.EmissionEnabled);

        // The flags are swapped before the next run, so no frame sees both of them set.
        lod.forceToLatestLevel = false;
        lod.forceToFirstLevel = true;
        driver.Run(0.1f);
        Assert.Equal(0, lod.currentLODLevel);
        Assert.True(wheel.drawSkid);
        Assert.True(car.Stability.Enabled);
        Assert.True(lod.audios.Enabled);
        Assert.False(late.Mute);
        Assert.True(emitter.EmissionEnabled);
        _ = camera;
    }

    [Fact]
    public void AtLevelOneTheCarIsStillHeardButItsSystemsAreOff()
    {
        var (driver, lod, _) = CarAndCamera();
        var car = driver.Car;
        lod.audios = car.Audio ?? Child(car.GameObject, "Audio").AddComponent<MVK_Audio>();
        lod.particles = car.Particles ?? Child(car.GameObject, "Particles").AddComponent<MVK_Particles>();
        // The level is written by hand and no frame runs before the checks, so a level worked out
        // from the distance cannot replace it.
        lod.currentLODLevel = 1;
        lod.LODLevelChanged();
        Assert.True(lod.audios.Enabled);
        Assert.False(car.Stability!.Enabled);
        Assert.False(lod.particles.Enabled);
        Assert.False(car.AllWheelColliders[0].drawSkid);

        lod.currentLODLevel = 7; // outside the levels: nothing changes
        lod.LODLevelChanged();
        Assert.False(car.Stability.Enabled);
        // Stability is still off from level 1 at this point, so its return comes from Reload
        // itself.
        lod.Reload();
        Assert.True(car.Stability.Enabled);
    }
}
