/*
 * Places a camera, another player's car and a name tag, lets two frames pass and compares the
 * centre of the tag's screen rectangle with the car's point as the camera projects it.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Online;

public sealed class NameTagTests : GameTestBase
{
    private const float Dt = 0.02f;

    /// <summary>
    /// The screen size is static, so it is reset here; otherwise later tests would run with this
    /// one's window.
    /// </summary>
    public override void Dispose()
    {
        Screen.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(1280, 720, 3f, 2f, 20f)]  // above and right of the view's centre
    [InlineData(640, 360, -4f, -1.5f, 12f)] // below and left, in a small window
    public void TheTagSitsOnTheCarsProjectedPoint(int width, int height, float x, float y, float z)
    {
        Screen.SetSize(width, height);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        var car = new GameObject("Other Car").AddComponent<KX_PlayerManager>();
        car.Transform.Position = new Vector3(x, y, z);
        var hud = KX_UIFactory.Canvas("HUD", sortingOrder: 10);
        var layer = KX_UIFactory.Group(hud.Transform, "Name Tags");
        var tag = KX_NameTagLayer.MakeTag(layer.Transform, car);
        GameLoop.Tick(Dt);
        GameLoop.Tick(Dt);

        // The tag's offset is added in world space before projecting, so the target is a point by
        // the car and not its origin.
        Vector3 expected = camera.WorldToScreenPoint(car.Transform.Position + tag.offset);
        Assert.True(expected.Z > 0f, "the car is in front of the camera");
        var center = tag.GetComponent<RectTransform>()!.ScreenRect.Center;
        // Compares in pixels and allows a distance of one, which leaves room for rounding in the
        // layout.
        Assert.InRange(Vector2.Distance(center, new Vector2(expected.X, expected.Y)), 0f, 1f);
    }
}
