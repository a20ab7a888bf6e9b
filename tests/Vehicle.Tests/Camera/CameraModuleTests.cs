/*
 * Tests the camera rig on a driven car: which mode a change ends in, what the rig is attached to,
 * and how field of view and position follow the speed. Follow starts the car and returns the rig
 * that the scene manager holds for it. The tests change the mode, let the driver run some frames
 * so the rig can update, and then read it. Expected speed-dependent values come from
 * MVK_CameraMath with the car's current speed.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Camera;

public class CameraModuleTests : VehicleTestBase
{
    /// <summary>The track's camera rig, following the spawned player car.</summary>
    static (TestTrackDriver driver, MVK_Camera camera) Follow(string car)
    {
        var driver = TestTrackDriver.Start(car, TestTrackScene.PadPosition);
        var camera = MVK_SceneManager.Instance.activePlayerCamera!;
        Assert.Same(driver.Car, camera.Vehicle);
        return (driver, camera);
    }

    /// <summary>Takes away the cockpit's own hood viewpoint, so the test decides whether the car has one.</summary>
    static void RemoveHoodMount(MVK_CarController car)
    {
        // Inactive mounts are included, and they are destroyed at once rather than at the end of
        // the frame, so the next mode change already finds none.
        foreach (var hood in car.GetComponentsInChildren<MVK_HoodCamera>(true)) EngineObject.DestroyImmediate(hood.GameObject);
    }

    [Fact]
    public void MountModesWithoutAMountFallBackToThirdPerson()
    {
        var (driver, camera) = Follow(PlayerCarTemplates.Cruiser);
        RemoveHoodMount(driver.Car);
        camera.ChangeCamera(MVK_Camera.CameraMode.FPS);
        Assert.Equal(MVK_Camera.CameraMode.TPS, camera.cameraMode);
        camera.ChangeCamera(MVK_Camera.CameraMode.WHEEL);
        Assert.Equal(MVK_Camera.CameraMode.TPS, camera.cameraMode);
        driver.Run(0.1f);
        // After falling back, the rig must stay free in the scene and not hang on the car.
        Assert.Null(camera.Transform.Parent);

        // With every optional mode switched off the cycle stays in third person.
        camera.useHoodCameraMode = camera.useWheelCameraMode = camera.useFixedCameraMode = camera.useCinematicCameraMode = false;
        camera.useTopCameraMode = false;
        // The mode counter wraps after six, so seven changes cover a full cycle and one more.
        for (int i = 0; i < 7; i++)
        {
            camera.ChangeCamera();
            Assert.Equal(MVK_Camera.CameraMode.TPS, camera.cameraMode);
        }
    }

    [Fact]
    public void HoodMountTakesTheRigAndItsFieldOfView()
    {
        var (driver, camera) = Follow(PlayerCarTemplates.Cruiser);
        RemoveHoodMount(driver.Car);
        var hood = new GameObject("Hood Camera");
        hood.Transform.SetParent(driver.Car.Transform, false);
        hood.Transform.LocalPosition = new Vector3(0f, 1.3f, 0.5f);
        hood.AddComponent<MVK_HoodCamera>();
        camera.hoodCameraFOV = 70f;
        // The change without an argument steps on from third person, and with a mount present it
        // must stop at the hood view.
        camera.ChangeCamera();
        Assert.Equal(MVK_Camera.CameraMode.FPS, camera.cameraMode);
        driver.Run(0.1f);
        Assert.Same(hood.Transform, camera.Transform.Parent);
        Assert.Equal(70f, camera.targetFieldOfView);
        Assert.Equal(70f, camera.actualCamera!.FieldOfView, 2);
    }

    [Fact]
    public void ThirdPersonFieldOfViewAndTopViewFollowTheSpeed()
    {
        var (driver, camera) = Follow(PlayerCarTemplates.Racer);
        // 75 km/h is half of the 150 km/h at which the view is widest, so the angle is near 50,
        // midway between 40 and 60. The range below leaves room for the speed reached.
        Assert.True(driver.AccelerateTo(75f));
        driver.Run(0.02f);
        Assert.Equal(MVK_CameraMath.ThirdPersonFov(40f, 60f, driver.Car.absoluteSpeed), camera.targetFieldOfView, 3);
        Assert.InRange(camera.targetFieldOfView, 49f, 52f);
        // Behind the car, above it.
        var local = driver.Car.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.True(local.Z < -2f && local.Y > 0.5f, $"rig at {local} in the car's frame");

        camera.useTopCameraMode = true;
        camera.ChangeCamera(MVK_Camera.CameraMode.TOP);
        driver.Set(0.5f, 0f, 0f, 0f);
        driver.Run(0.1f);
        // The size is compared with the rig; the lead is only checked for range, where 5
        // corresponds to 50 km/h and 10 is the maximum.
        var (lead, size) = MVK_CameraMath.TopView(driver.Car.absoluteSpeed, 10f, 10f, 20f);
        Assert.Equal(size, camera.targetFieldOfView, 1);
        Assert.Equal(-100f, camera.pivot!.Transform.LocalPosition.Z, 3);
        Assert.InRange(lead, 5f, 10f);
    }
}
