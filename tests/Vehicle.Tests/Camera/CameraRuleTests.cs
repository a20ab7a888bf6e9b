/*
 * Pins the camera's pure formulas at their ends and midpoints, without a scene or a car.
 */
using Drift.Vehicle;

namespace Drift.Vehicle.Tests.Camera;

public class CameraRuleTests
{
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(75f, 50f)]
    [InlineData(150f, 60f)]
    [InlineData(260f, 60f)]
    public void ThirdPersonFieldOfViewBlendsWithSpeed(float speed, float fov) =>
        Assert.Equal(fov, MVK_CameraMath.ThirdPersonFov(40f, 60f, speed), 3);

    /// <summary>
    /// The 50 km/h case gives half of each range: lead 5 of 10, and size 15 between 10 and 20. At
    /// 180 km/h both stay at their maximum.
    /// </summary>
    [Fact]
    public void TopViewLeadAndSize()
    {
        Assert.Equal((5f, 15f), MVK_CameraMath.TopView(50f, 10f, 10f, 20f));
        Assert.Equal((10f, 20f), MVK_CameraMath.TopView(180f, 10f, 10f, 20f));
        Assert.Equal((0f, 10f), MVK_CameraMath.TopView(0f, 10f, 10f, 20f));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-50f, 0f)]
    [InlineData(50f, 0.5f)]
    [InlineData(140f, 1f)]
    public void ShakeOnlyWhenDrivingForward(float speed, float intensity) =>
        Assert.Equal(intensity, MVK_CameraMath.ShakeIntensity(speed), 4);

    [Fact]
    public void ModeCycleWrapsAtSix() => Assert.Equal(0, MVK_CameraMath.NextSwitch(5));
}
