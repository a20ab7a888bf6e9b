/*
 * Checks the showroom camera's orbit around a target, using plain objects instead of the menu
 * scene. Orbit builds the target and a camera without smoothing; a test then sets or drags the
 * angles, and a GameLoop.Tick applies them to the camera's position.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>The showroom camera's orbit: pitch limits, drags, parking.</summary>
public class ShowroomCameraTests : GameTestBase
{
    private const float Dt = 0.02f;

    /// <summary>
    /// Smoothing is off so that one tick gives the final position and exact values can be compared.
    /// </summary>
    private static KX_ShowroomCamera Orbit(out Transform target)
    {
        target = new GameObject("Spot").Transform;
        target.Position = new Vector3(1f, 0.5f, 2f);
        var camera = new GameObject("Camera").AddComponent<KX_ShowroomCamera>();
        camera.target = target;
        camera.isOrbiting = true;
        camera.smooth = false;
        camera.orbitingNow = false;
        return camera;
    }

    /// <summary>
    /// Wrapping adds or subtracts 360 once, then the limits of 5 and 35 apply: -400 becomes -40 and
    /// is raised to 5, 390 becomes 30 and stays, 50 is cut to 35.
    /// </summary>
    [Theory]
    [InlineData(50f, 35f)]
    [InlineData(-400f, 5f)]
    [InlineData(20f, 20f)]
    [InlineData(390f, 30f)]
    public void PitchIsWrappedOnceThenKeptWithinTheLimits(float pitch, float stored)
    {
        var camera = Orbit(out _);
        camera.orbitY = pitch;
        GameLoop.Tick(Dt);
        Assert.Equal(stored, camera.orbitY, 3);
    }

    [Fact]
    public void OrbitKeepsTheDistanceAndDragUpLowersThePitch()
    {
        var camera = Orbit(out var target);
        camera.orbitY = 20f;
        camera.Drag(new Vector2(50f, 25f)); // 0.2 degrees per pixel at the default drag speed
        // 50 pixels * 0.2 = 10 degrees of turn, and 20 - 25 * 0.2 = 15 degrees of pitch.
        Assert.Equal(10f, camera.orbitX, 3);
        Assert.Equal(15f, camera.orbitY, 3);
        GameLoop.Tick(Dt);
        Assert.Equal(camera.distance, Vector3.Distance(camera.Transform.Position, target.Position), 3);
        Assert.True(camera.Transform.Position.Y > target.Position.Y, "the camera looks down on the car");
    }

    [Fact]
    public void ParkedCameraIsLeftWhereItIs()
    {
        var camera = Orbit(out _);
        camera.isOrbiting = false;
        camera.Transform.Position = new Vector3(9f, 9f, 9f);
        GameLoop.Tick(Dt);
        Assert.Equal(new Vector3(9f, 9f, 9f), camera.Transform.Position);
    }
}
