/*
 * Checks interactive rebinding from start to finish: each test starts an operation on one binding
 * index of an action, injects input through the rig's scripted backend, runs frames and then reads
 * the binding back. Injected input reaches the operation only when the rig runs a frame, so each
 * press is followed by one. xUnit builds a new instance of the class per test, so the rig's reset
 * and a fresh asset come before each one.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;

namespace Drift.Engine.Tests.Input;

public class RebindingTests
{
    private readonly TestRig rig = new();
    /// <summary>
    /// Field initialisers run in textual order, so the rig has already reset the input system when
    /// this asset is created.
    /// </summary>
    private readonly InputActionAsset asset = DrivingActions.Create();

    [Fact]
    public void NextKeyBecomesTheOverride()
    {
        var horn = asset.FindAction("Horn")!;
        var changed = 0;
        // The event is static and reports other actions and changes too, hence the filter. The
        // finally block has to unsubscribe, or the handler would stay attached during later tests.
        Action<object, InputActionChange> onChange = (o, c) => { if (c == InputActionChange.BoundControlsChanged && o == horn) changed++; };
        InputActionSystem.ActionChange += onChange;
        string? completed = null;
        try
        {
            using var op = horn.PerformInteractiveRebinding(0).OnComplete(o => completed = o.SelectedControlPath).Start();
            rig.Frames(2); // nothing pressed: still waiting
            Assert.False(op.Completed);
            rig.Backend.TapKey(Key.K);
            rig.Frames();
            Assert.True(op.Completed);
        }
        finally { InputActionSystem.ActionChange -= onChange; }
        Assert.Equal("<Keyboard>/k", completed);
        Assert.Equal("<Keyboard>/k", horn.Bindings[0].EffectivePath);
        Assert.Equal(1, changed);
    }

    [Fact]
    public void EscapeCancelsWithoutChangingTheBinding()
    {
        var horn = asset.FindAction("Horn")!;
        var canceled = false;
        var completed = false;
        using var op = horn.PerformInteractiveRebinding(0).OnCancel(_ => canceled = true).OnComplete(_ => completed = true).Start();
        rig.Backend.TapKey(Key.Escape);
        rig.Frames();
        // A second key after the cancel shows that the operation has stopped listening; otherwise
        // J would become the override.
        rig.Backend.TapKey(Key.J);
        rig.Frames();
        Assert.True(canceled);
        Assert.False(completed);
        Assert.False(horn.Bindings[0].HasOverride);
    }

    [Fact]
    public void PadButtonIsCapturedWithThePadsOwnLayout()
    {
        rig.Backend.AddGamepad(GamepadLayoutFamily.PlayStation);
        rig.Frames();
        var horn = asset.FindAction("Horn")!;
        using var op = horn.PerformInteractiveRebinding(1).Start();
        rig.Backend.SetGamepadButton(GamepadButton.South, true);
        rig.Frames();
        // The captured path names the concrete pad layout instead of a generic gamepad, and that
        // lets the display string say "Cross" for the south button.
        Assert.Equal("<DualSenseGamepadHID>/buttonSouth", horn.Bindings[1].EffectivePath);
        Assert.Equal("Cross", horn.GetBindingDisplayString(1));
    }

    [Fact]
    public void ControlTypeFilterSkipsKeysForVectorActions()
    {
        rig.Backend.AddGamepad();
        rig.Frames();
        var look = asset.FindAction("Look")!;
        using var op = look.PerformInteractiveRebinding(1).WithExpectedControlType("Vector2").Start();
        rig.Backend.TapKey(Key.W);
        rig.Frames();
        Assert.False(op.Completed);
        // W is a plain button, so it left the operation waiting. A stick yields a Vector2 and
        // completes it.
        rig.Backend.SetSticks(new Vector2(0.9f, 0), Vector2.Zero);
        rig.Frames();
        Assert.True(op.Completed);
        Assert.Equal("<XInputController>/leftStick", look.Bindings[1].EffectivePath);
    }

    [Fact]
    public void ExcludedDevicesAreIgnored()
    {
        var horn = asset.FindAction("Horn")!;
        using var op = horn.PerformInteractiveRebinding(0).WithControlsExcluding("<Mouse>").Start();
        rig.Backend.SetMouseButton(MouseButton.Left, true);
        rig.Frames();
        Assert.False(op.Completed);
        rig.Backend.TapKey(Key.G);
        rig.Frames();
        Assert.Equal("<Keyboard>/g", horn.Bindings[0].EffectivePath);
    }
}
