/*
 * Covers mouse buttons and motion, composites built in code, lookup of a binding by its id, and
 * interactive rebinding. Input is simulated on rig.Backend and becomes visible to queries, actions
 * and a running rebind once rig.Frames has run. The rebinding test works on its own fresh driving
 * set, so the override it leaves behind stays local.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using In = Drift.Engine.Input.Input;

namespace Drift.Engine.Tests.Input;

public class PointerAndActionQueryTests
{
    private readonly TestRig rig = new();

    [Fact]
    public void MouseButtonIsDownOnTheFirstFrameHeldAfterAndUpOnRelease()
    {
        rig.Backend.SetMouseButton(MouseButton.Right, true);
        rig.Frames();
        // Index 1 is the right button, and index 0 must stay unaffected by it.
        Assert.True(In.GetMouseButtonDown(1));
        Assert.True(In.GetMouseButton(1));
        Assert.False(In.GetMouseButton(0));
        rig.Frames();
        Assert.False(In.GetMouseButtonDown(1));
        Assert.True(In.GetMouseButton(1));
        rig.Backend.SetMouseButton(MouseButton.Right, false);
        rig.Frames();
        Assert.True(In.GetMouseButtonUp(1));
        Assert.False(In.GetMouseButton(1));
    }

    [Fact]
    public void RelativeMouseMotionDrivesTheMouseAxesAndResetZeroesThem()
    {
        rig.Backend.AddMouseDelta(new Vector2(20, -10));
        rig.Frames();
        // A relative delta needs no earlier position: (20, -10) times 0.1 gives 2 and -1.
        Assert.Equal(2f, In.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-1f, In.GetAxisRaw("Mouse Y"), 4);
        // The reset takes effect at once, without another frame.
        In.ResetInputAxes();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
    }

    [Fact]
    public void ACompositeBuiltInCodeReadsBothSidesAndButtonQueriesFollowIt()
    {
        var asset = new InputActionAsset("Test_Composite");
        var lean = asset.AddActionMap("Rider").AddAction("Lean", InputActionType.Value, "Axis");
        lean.AddCompositeBinding("1DAxis").With("negative", "<Keyboard>/q").With("positive", "<Keyboard>/e");
        var asButton = new List<bool>();
        // Performed fires for -1 as well as for 1, so the button reading has to go by magnitude
        // and not by sign.
        lean.Performed += c => asButton.Add(c.ReadValueAsButton());
        asset.Enable();

        rig.Backend.SetKey(Key.Q, true);
        rig.Frames();
        Assert.Equal(-1f, lean.ReadValue<float>());
        Assert.True(lean.WasPerformedThisFrame());
        rig.Frames();
        Assert.False(lean.WasPerformedThisFrame());
        // Both keys change before the same frame, so the action goes straight from -1 to 1.
        rig.Backend.SetKey(Key.Q, false);
        rig.Backend.SetKey(Key.E, true);
        rig.Frames();
        Assert.Equal(1f, lean.ReadValue<float>());
        // Assert.All passes on an empty list, so this check makes sure the handler ran at all.
        Assert.NotEmpty(asButton);
        Assert.All(asButton, Assert.True);
    }

    [Fact]
    public void ABindingIsFoundByItsIdAnywhereInTheSet()
    {
        var asset = DrivingActions.Create();
        var horn = asset.FindAction("Horn")!;
        Assert.True(asset.TryFindBinding(horn.Bindings[1].Id, out var found, out var index));
        Assert.Same(horn, found);
        // The index counts within the found action's own bindings, not across the set.
        Assert.Equal(1, index);
        // The out variables still hold the earlier match, so a failed lookup has to overwrite them
        // with null and -1.
        Assert.False(asset.TryFindBinding(Guid.NewGuid(), out found, out index));
        Assert.Null(found);
        Assert.Equal(-1, index);
    }

    [Fact]
    public void ARebindCanceledThroughAnotherKeyKeepsTheBindingAndEscapeIsThenCaptured()
    {
        var horn = DrivingActions.Create().FindAction("Horn")!;
        var canceled = false;
        using (var op = horn.PerformInteractiveRebinding(0).WithCancelingThrough("<Keyboard>/backspace").OnCancel(_ => canceled = true).Start())
        {
            // The tap comes after Start, so the running operation sees Backspace and ends as
            // canceled without storing it as the new binding.
            rig.Backend.TapKey(Key.Backspace);
            rig.Frames();
        }
        Assert.True(canceled);
        Assert.False(horn.Bindings[0].HasOverride);

        using (var op = horn.PerformInteractiveRebinding(0).WithCancelingThrough("<Keyboard>/backspace").Start())
        {
            // With Backspace as the cancel control, Escape is an ordinary candidate and becomes
            // the new binding.
            rig.Backend.TapKey(Key.Escape);
            rig.Frames();
            Assert.True(op.Completed);
        }
        Assert.Equal("<Keyboard>/escape", horn.Bindings[0].EffectivePath);
    }
}
