using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Camera;

public class CameraOcclusionTests : VehicleTestBase
{
    /// <summary>
    /// A static wall across the track 3 m behind the car, between it and the chase camera: a tall one that the line
    /// from the car to the camera meets, and a low track barrier (0.8 m, as on the Circuit) that the line passes over.
    /// </summary>
    [Theory]
    [InlineData(4f)]
    [InlineData(0.8f)]
    public void ChaseViewStaysOnTheCarsSideOfAWallBehindIt(float wallHeight)
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition);
        var camera = MVK_SceneManager.Instance.activePlayerCamera!;
        driver.Run(0.5f);
        var car = driver.Car.Transform.Position;
        Assert.True(camera.actualCamera!.Transform.Position.Z < car.Z - 4f, "the camera should start well behind the car");

        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(car.X, wallHeight / 2f, car.Z - 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(12f, wallHeight, 1f);
        driver.Run(0.2f);

        float wallFace = car.Z - 2.5f;
        var eye = camera.actualCamera.Transform.Position;
        Assert.True(eye.Z > wallFace, $"camera at z {eye.Z:0.00} is beyond the wall face at z {wallFace:0.00}");
        Assert.True(eye.Y > 0.5f, $"camera at height {eye.Y:0.00}");
    }

    [Fact]
    public void ChaseViewDoesNotMistakeTheCarForAnObstacle()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition);
        var camera = MVK_SceneManager.Instance.activePlayerCamera!;
        driver.Run(2.5f);
        var local = driver.Car.Transform.InverseTransformPoint(camera.Transform.Position);
        Assert.InRange(-local.Z, camera.TPSDistance - 1f, camera.TPSDistance + 1f);
    }
}
