/*
 * Scrolls a masked list by touch drag, by code and by mouse wheel, and checks the content offset
 * after each. The view is 300 px high and ten rows of 100 px make the content 1000 px, which
 * leaves a range of 700 px. The steps build on one another, so the offset left by one is the start
 * of the next.
 */
using System.Numerics;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

public class ScrollRectTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void DragAndWheelScrollAListWithinItsBounds()
    {
        var canvas = Canvas();
        var view = Box(canvas, "view", new(100, 100), new(400, 400));
        view.AddComponent<Image>();
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var crt = content.AddComponent<RectTransform>();
        // The content spans the view's width and hangs from its top edge. With the pivot at the
        // top it grows downwards, and AnchoredPosition.Y equals the distance scrolled.
        crt.AnchorMin = new Vector2(0, 1);
        crt.AnchorMax = new Vector2(1, 1);
        crt.Pivot = new Vector2(0.5f, 1);
        crt.SizeDelta = new Vector2(0, 0);
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.FitContent = true;
        for (var i = 0; i < 10; i++)
        {
            var row = new GameObject("row" + i);
            row.Transform.SetParent(content.Transform, false);
            row.AddComponent<RectTransform>().SizeDelta = new Vector2(0, 100);
        }
        scroll.Content = crt;
        // A frame has to run first so that FitContent sets the content height; 1 then means the
        // top of the list.
        rig.Frames();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        // Drag the list up by 200 px: 200 of the 700 hidden below come into view.
        rig.Backend.SetPointer(1, new(250, 200), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(250, 300), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(250, 400), true);
        rig.Frames();
        rig.Backend.SetPointer(1, new(250, 400), false);
        rig.Frames();
        Assert.Equal(200f, crt.AnchoredPosition.Y, 3);

        // The request is far beyond the 500 px still left, so it stops at the bottom: offset 700,
        // normalized position 0.
        scroll.ScrollBy(new Vector2(0, 5000));
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 4);
        Assert.Equal(700f, crt.AnchoredPosition.Y, 3);

        // The wheel acts on what the mouse is over, so the pointer is placed inside the view. A
        // positive step scrolls back towards the top and lowers the offset.
        rig.Backend.SetMousePosition(new(250, 250));
        rig.Backend.SetScroll(new Vector2(0, 2));
        rig.Frames();
        Assert.Equal(700f - 2 * scroll.ScrollSensitivity, crt.AnchoredPosition.Y, 3);
    }
}
