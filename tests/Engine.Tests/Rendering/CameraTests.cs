/*
 * Checks how a camera maps world points to screen points and back, and which camera the static
 * Main and Current lookups return. MakeCamera builds a tagged camera on its own game object; a
 * test then changes its pose, projection or enabled state and reads the result. Expected pixels
 * assume the 1280 by 720 screen and 60° vertical view that are in force after the constructor's
 * resets, since no test sets them.
 */
using System.Numerics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// Half of the 60° vertical view: at depth d the top edge of the picture lies d * Tan30 above
    /// the view axis.
    /// </summary>
    private static readonly float Tan30 = MathF.Tan(MathF.PI / 6f);

    public CameraTests()
    {
        // Main and Current are static lookups, so cameras left by an earlier test could be found
        // instead of the ones made here.
        GameLoop.Reset();
        RenderingState.Reset();
    }

    [Theory]
    [InlineData(0f, 0f, 10f, 640f, 360f)]      // straight ahead: centre
    [InlineData(1f, 0f, 10f, 1280f, 360f)]     // right edge of a 60° vertical, 16:9 view
    [InlineData(-1f, 0f, 10f, 0f, 360f)]       // left edge
    [InlineData(0f, 1f, 10f, 640f, 720f)]      // top edge (y grows upward from the bottom)
    [InlineData(0f, -1f, 20f, 640f, 0f)]       // bottom edge, farther away
    public void WorldToScreenPointOfAnUnrotatedCamera(float edgeX, float edgeY, float depth, float expectedX, float expectedY)
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Undoes the projection: edge values of -1 to 1 become world offsets that grow with depth.
        // For edgeX = 1 at depth 10, X is 0.577 * 16 / 9 * 10 = 10.26, which must land on pixel
        // 1280.
        var point = new Vector3(edgeX * Tan30 * 16f / 9f * depth, edgeY * Tan30 * depth, depth);

        var screen = camera.WorldToScreenPoint(point);

        Assert.Equal(expectedX, screen.X, 2);
        Assert.Equal(expectedY, screen.Y, 2);
        Assert.Equal(depth, screen.Z, 4);
    }

    [Fact]
    public void RotatedAndMovedCameraSeesWhatIsAheadOfItInTheCentre()
    {
        // Turned 90° about Y: looking along +X, so +Z is to its left.
        var camera = MakeCamera(new Vector3(5f, 1f, 0f), Quaternion.CreateFromYawPitchRoll(MathF.PI / 2f, 0f, 0f));

        // The camera stands at X = 5 and looks along +X, so X = 15 is 10 units ahead. The point at
        // X = -5 is 10 units behind and is told apart by its negative Z.
        var ahead = camera.WorldToScreenPoint(new Vector3(15f, 1f, 0f));
        var leftSide = camera.WorldToScreenPoint(new Vector3(15f, 1f, 2f));
        var behind = camera.WorldToScreenPoint(new Vector3(-5f, 1f, 0f));

        Assert.Equal(640f, ahead.X, 2);
        Assert.Equal(360f, ahead.Y, 2);
        Assert.Equal(10f, ahead.Z, 4);
        Assert.True(leftSide.X < 640f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void OrthographicCameraMapsItsBoxToTheScreen()
    {
        var camera = MakeCamera(Vector3.Zero, Quaternion.Identity);
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;

        // OrthographicSize is half the height of the view, so the box reaches 5 up and 5 * 16 / 9
        // sideways. Depth does not scale the offset here, and still comes back in Z.
        var corner = camera.WorldToScreenPoint(new Vector3(5f * 16f / 9f, 5f, 3f));

        Assert.Equal(1280f, corner.X, 2);
        Assert.Equal(720f, corner.Y, 2);
        Assert.Equal(3f, corner.Z, 4);
    }

    [Theory]
    [InlineData(100f, 600f, 7f, false)]
    [InlineData(1200f, 40f, 30f, false)]
    [InlineData(300f, 300f, 12f, true)]
    public void ScreenPointsAndWorldPointsRoundTrip(float x, float y, float depth, bool orthographic)
    {
        var camera = MakeCamera(new Vector3(2f, 3f, -4f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.2f, 0f));
        camera.Orthographic = orthographic;

        var world = camera.ScreenToWorldPoint(new Vector3(x, y, depth));
        var back = camera.WorldToScreenPoint(world);
        var ray = camera.ScreenPointToRay(new Vector3(x, y, 0f));
        // Projects the world point onto the ray. This gives the nearest point only if Direction
        // has unit length, so the distance check below also covers that.
        var closest = ray.Origin + ray.Direction * Vector3.Dot(world - ray.Origin, ray.Direction);

        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        Assert.Equal(depth, back.Z, 3);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f);
    }

    [Fact]
    public void MainIsTheFirstEnabledCameraTaggedMainCamera()
    {
        var untagged = MakeCamera(Vector3.Zero, Quaternion.Identity);
        untagged.GameObject.Tag = "Untagged";
        Assert.Null(Camera.Main);
        // Current does not need the tag, so it still finds the camera that Main passes over.
        Assert.Same(untagged, Camera.Current);

        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);
        second.GameObject.SetActive(false);
        Assert.Null(Camera.Main);

        // The second camera is still inactive, so Main must pick up the re-enabled first one
        // again. Destroying that one then leaves no candidate, and Main must be null straight
        // away, without a frame in between.
        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(Camera.Main);
    }

    private static Camera MakeCamera(Vector3 position, Quaternion rotation)
    {
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, rotation);
        return go.AddComponent<Camera>();
    }
}
