/*
 * Checks how anchors, pivots, sizes and canvas scale turn into screen rectangles. The tests build
 * a canvas with one or two nested RectTransforms and compare the outcome with hand-worked pixels.
 * Corners and hit tests are read straight away, while the layout group and the transform placement
 * are read only after rig.Frames(). Apart from the test that sets 1280 × 720, the expected numbers
 * rest on a 1920 × 1080 screen with Y pointing up.
 */
using Drift.Engine.Rendering;
using System.Numerics;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;

namespace Drift.Engine.Tests.UI;

public class LayoutTests
{
    private readonly TestRig rig = new();

    /// <summary>
    /// The two ratios are blended as powers, not averaged: 3840 × 1080 gives 2 for width and 1 for
    /// height, and a match of 0.5 yields 2^0.5 × 1^0.5 = 1.4142, where a plain mean would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 1080, 0f, 2f)]
    [InlineData(3840, 1080, 1f, 1f)]
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void CanvasScaleBlendsWidthAndHeight(int w, int h, float match, float expected) =>
        Assert.Equal(expected, RectLayout.ScaleFactor(new Vector2(w, h), new Vector2(1920, 1080), match), 3);

    [Fact]
    public void AnchorsPivotAndScaleGiveScreenCorners()
    {
        Screen.SetSize(1280, 720);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.MatchWidthOrHeight = 0;
        var panel = new GameObject("panel");
        panel.Transform.SetParent(canvas.Transform, false);
        var rt = panel.AddComponent<RectTransform>();
        // Top-right corner, 200 × 100 canvas units, 20 in from both edges.
        rt.AnchorMin = rt.AnchorMax = Vector2.One;
        rt.Pivot = Vector2.One;
        rt.AnchoredPosition = new Vector2(-20, -20);
        rt.SizeDelta = new Vector2(200, 100);

        // Corner 0 is bottom-left and corner 2 top-right. With s = 2/3 the panel spans X 1133.33
        // to 1266.67 and Y 640 to 706.67, since offset and size both shrink with the canvas.
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        var s = 1280f / 1920f;
        AssertNear(new Vector2(1280 - 220 * s, 720 - 120 * s), corners[0]);
        AssertNear(new Vector2(1280 - 20 * s, 720 - 20 * s), corners[2]);

        var child = new GameObject("fill");
        child.Transform.SetParent(panel.Transform, false);
        var crt = child.AddComponent<RectTransform>();
        crt.Stretch();
        Assert.Equal(rt.ScreenRect.Min.X, crt.ScreenRect.Min.X, 3);
        Assert.Equal(rt.ScreenRect.Size.Y, crt.ScreenRect.Size.Y, 3);
    }

    [Fact]
    public void RotatedRectangleHitTestsInItsOwnFrame()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var wheel = new GameObject("wheel");
        wheel.Transform.SetParent(canvas.Transform, false);
        var rt = wheel.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(400, 20);
        // A quarter turn makes the 400 × 20 bar cover about X 950 to 970 and Y 340 to 740, so both
        // points below would give the opposite answer if the rotation were ignored.
        wheel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(rt.ContainsScreenPoint(new Vector2(960, 540 + 150)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(960 + 150, 540)));
    }

    [Fact]
    public void VerticalLayoutStacksChildrenAndFitsTheList()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var list = new GameObject("list");
        list.Transform.SetParent(canvas.Transform, false);
        var rt = list.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        // The height starts at 0 and has to come from FitContent; the rows likewise ask for width
        // 0 and have to get the list's 300 from the group.
        rt.SizeDelta = new Vector2(300, 0);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 10;
        layout.PaddingTop = 5;
        layout.FitContent = true;
        var rows = new RectTransform[3];
        for (var i = 0; i < 3; i++)
        {
            var row = new GameObject("row" + i);
            row.Transform.SetParent(list.Transform, false);
            rows[i] = row.AddComponent<RectTransform>();
            rows[i].SizeDelta = new Vector2(0, 40);
        }
        rig.Frames();
        // The height is 5 + 120 + 20 = 145, and the row tops fall at 1075 and 1025, one row plus
        // one gap apart.
        Assert.Equal(5 + 3 * 40 + 2 * 10, rt.Rect.Height, 3);
        Assert.Equal(1080 - 5, rows[0].ScreenRect.YMax, 3);
        Assert.Equal(1080 - 5 - 40 - 10, rows[1].ScreenRect.YMax, 3);
        Assert.Equal(300, rows[2].ScreenRect.Width, 3);
    }

    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
    }
}

public class LayoutFrameTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void EveryFramePlacesTransformsFromAnchors()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var knob = new GameObject("knob");
        knob.Transform.SetParent(canvas.Transform, false);
        var rt = knob.AddComponent<RectTransform>();
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(300, 200);
        // The position is read from the Transform, not the RectTransform, so a frame has to run to
        // carry the layout result across.
        rig.Frames();
        Assert.Equal(new Vector3(300, 200, 0), knob.Transform.Position);
    }
}
