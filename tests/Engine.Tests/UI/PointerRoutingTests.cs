/*
 * Drives simulated touches and a mouse through the UI and checks which object hears about them, in
 * what order. A test lays out boxes in screen pixels, feeds pointer states to rig.Backend and runs
 * frames so that the event system turns state changes into enter, down, drag, up, click and exit
 * calls. PointerRecorder components write these calls as "tag:event:pointer" lines into one shared
 * list, which the assertions read; the button test counts OnClick calls instead. A press and its
 * release need frames between them, or the press would be overwritten before it was seen.
 */
using System.Numerics;
using Drift.Engine.Tests.Input;
using Drift.Engine.UI;
using static Drift.Engine.Tests.UI.UiFixture;

namespace Drift.Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>
    /// Initialisers run from top to bottom, so the rig exists before Canvas() creates the first
    /// GameObject. xUnit builds a new instance for each test, so log and canvas start fresh.
    /// </summary>
    private readonly TestRig rig = new();
    private readonly List<string> log = new();
    private readonly Canvas canvas = Canvas();

    /// <summary>
    /// Recorders share the same list, so the order of entries also shows the order of calls between
    /// objects and between components.
    /// </summary>
    private PointerRecorder Recorder(GameObject go, string tag)
    {
        var r = go.AddComponent<PointerRecorder>();
        r.Log = log;
        r.Tag2 = tag;
        return r;
    }

    /// <summary>
    /// The release is sent at the point of the press, so both hit the same object and can make a
    /// click.
    /// </summary>
    private void Tap(int pointer, Vector2 at)
    {
        rig.Backend.SetPointer(pointer, at, true);
        rig.Frames();
        rig.Backend.SetPointer(pointer, at, false);
        rig.Frames();
    }

    [Fact]
    public void TopmostRaycastTargetTakesTheClick()
    {
        var back = Box(canvas, "back", new(100, 100), new(400, 400));
        back.AddComponent<Image>();
        Recorder(back, "back");
        var front = Box(canvas, "front", new(200, 200), new(500, 500));
        var frontImage = front.AddComponent<Image>();
        Recorder(front, "front");

        // The point lies in the overlap of the two boxes, X and Y 200 to 400, and front was added
        // later under the same canvas, so it is on top.
        Tap(1, new(300, 300));
        Assert.Contains("front:click:1", log);
        Assert.DoesNotContain("back:click:1", log);

        // Without clearing, the Contains checks below could be met by entries from an earlier tap.
        log.Clear();
        frontImage.RaycastTarget = false;
        Tap(1, new(300, 300));
        Assert.Contains("back:click:1", log);

        log.Clear();
        frontImage.RaycastTarget = true;
        // RaycastTarget is switched on again first, so that only the group can be what lets the
        // tap through to back.
        front.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Tap(1, new(300, 300));
        Assert.Contains("back:click:1", log);
        Assert.DoesNotContain("front:click:1", log);
    }

    [Fact]
    public void HigherCanvasWinsAndMissesGoNowhere()
    {
        var low = Box(canvas, "low", new(0, 0), new(600, 600));
        low.AddComponent<Image>();
        Recorder(low, "low");
        var top = Canvas();
        top.SortingOrder = 5;
        var high = Box(top, "high", new(0, 0), new(300, 300));
        high.AddComponent<Image>();
        Recorder(high, "high");

        rig.Backend.SetMousePosition(new(1900, 1000)); // the mouse (pointer 0) stays out of the way
        Tap(1, new(100, 100));
        Tap(1, new(1000, 1000));
        // The full list is compared: the first tap reaches high alone although low also covers
        // (100, 100), and the second, outside both boxes, adds nothing. The exit comes last, once
        // the released touch is gone.
        Assert.Equal(new[] { "high:enter:1", "high:down:1", "high:up:1", "high:click:1", "high:exit:1" }, log);
    }

    [Fact]
    public void HandlersRunInComponentOrderAndEventsBubbleFromChildren()
    {
        var button = Box(canvas, "button", new(100, 100), new(300, 200));
        button.AddComponent<Image>();
        Recorder(button, "first");
        Recorder(button, "second");
        // Box takes screen pixels even for a nested object: it subtracts the parent's corner, so
        // this label sits at (20, 20) inside the button.
        var label = Box(button.GetComponent<RectTransform>()!, "label", new(120, 120), new(280, 180));
        label.AddComponent<Text>().Value = "OK";

        Tap(2, new(150, 150)); // on the label, which has no handlers
        Assert.Equal(new[] { "first:click:2", "second:click:2" }, log.Where(l => l.Contains("click")));
        Assert.Equal(new[] { "first:down:2", "second:down:2" }, log.Where(l => l.Contains("down")));
    }

    [Fact]
    public void ReleaseOverAnotherObjectIsNoClick()
    {
        var a = Box(canvas, "a", new(0, 0), new(100, 100));
        a.AddComponent<Image>();
        Recorder(a, "a");
        var b = Box(canvas, "b", new(200, 0), new(300, 100));
        b.AddComponent<Image>();
        Recorder(b, "b");
        rig.Backend.SetPointer(1, new(50, 50), true);
        rig.Frames();
        // The touch jumps and lifts in one step. The up still goes to a, which took the press, but
        // a click needs press and release over the same object.
        rig.Backend.SetPointer(1, new(250, 50), false);
        rig.Frames();
        Assert.Contains("a:up:1", log);
        Assert.DoesNotContain(log, l => l.Contains("click"));
    }

    [Fact]
    public void DragReportsPerFrameDeltasPerPointer()
    {
        var pad = Box(canvas, "pad", new(0, 0), new(500, 500));
        pad.AddComponent<Image>();
        Recorder(pad, "pad");
        rig.Backend.SetPointer(3, new(100, 100), true);
        rig.Frames();
        rig.Backend.SetPointer(3, new(102, 100), true); // under the drag threshold
        rig.Frames();
        // The drag starts here, 12 px from the press, yet the first delta is 10 because it is
        // measured from the previous frame's 102, not from the press at 100.
        rig.Backend.SetPointer(3, new(112, 100), true);
        rig.Frames();
        rig.Backend.SetPointer(3, new(132, 95), true);
        rig.Frames();
        rig.Backend.SetPointer(3, new(132, 95), false);
        rig.Frames();

        // Enter, exit and click entries are dropped so that the exact comparison covers only the
        // press and drag sequence, in which the up precedes the end of the drag.
        var drag = log.Where(l => !l.Contains("enter") && !l.Contains("exit")).ToArray();
        Assert.Equal(new[] { "pad:down:3", "pad:begin:3", "pad:drag:3:10,0", "pad:drag:3:20,-5", "pad:up:3", "pad:end:3" },
            drag.Where(l => !l.Contains("click")));
    }

    [Fact]
    public void MouseIsPointerZeroAndButtonsRespectInteractable()
    {
        var go = Box(canvas, "button", new(100, 100), new(300, 200));
        go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        rig.Backend.SetMousePosition(new(150, 150));
        rig.Backend.SetMouseButton(Engine.Input.MouseButton.Left, true);
        rig.Frames();
        rig.Backend.SetMouseButton(Engine.Input.MouseButton.Left, false);
        rig.Frames();
        Assert.Equal(1, clicks);
        Assert.True(EventSystem.Current.IsPointerOverGameObject(0));

        button.Interactable = false;
        rig.Backend.SetMouseButton(Engine.Input.MouseButton.Left, true);
        rig.Frames();
        rig.Backend.SetMouseButton(Engine.Input.MouseButton.Left, false);
        rig.Frames();
        // A direct Press() is tried besides the mouse click, so the count staying at 1 shows that
        // Interactable blocks both routes.
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Equal(SelectionState.Disabled, button.State);
    }
}

public class PointerLifetimeTests
{
    [Fact]
    public void ReleasedTouchIsReportedOnceThenLeavesItsTarget()
    {
        var rig = new TestRig();
        var log = new List<string>();
        var canvas = Canvas();
        var pad = Box(canvas, "pad", new(0, 0), new(500, 500));
        pad.AddComponent<Image>();
        var r = pad.AddComponent<PointerRecorder>();
        r.Log = log;
        r.Tag2 = "pad";
        rig.Backend.SetMousePosition(new(1900, 1000));
        rig.Backend.SetPointer(4, new(100, 100), true);
        rig.Frames();
        rig.Backend.SetPointer(4, new(100, 100), false);
        rig.Frames();
        // The released touch has to stay listed for the frame of its release, so that the up can
        // be seen, and be gone after further frames; its target then gets a single exit.
        var devices = Engine.Input.Input.Devices;
        Assert.True(devices.Pointers.TryGet(4, out var released) && released.WasReleasedThisFrame);
        rig.Frames(2);
        Assert.False(devices.Pointers.TryGet(4, out _));
        Assert.Equal(new[] { "pad:enter:4", "pad:down:4", "pad:up:4", "pad:click:4", "pad:exit:4" }, log);
    }
}
