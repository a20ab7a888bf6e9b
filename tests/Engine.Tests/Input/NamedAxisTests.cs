/*
 * Tests the axis, button and key queries that are looked up by name or key on the static Input
 * class. Device state is set on rig.Backend and takes effect when rig.Frames advances the loop.
 * The key-driven axis moves by 0.3 in each simulated frame, so the expected values follow from
 * counting frames.
 */
using System.Numerics;
using Drift.Engine.Input;
using In = Drift.Engine.Input.Input;

namespace Drift.Engine.Tests.Input;

public class NamedAxisTests
{
    private readonly TestRig rig = new();

    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 0.6f)]
    [InlineData(5, 1f)] // clamped at full travel
    public void HeldKeyRisesAtSensitivity(int frames, float expected)
    {
        rig.Backend.SetKey(Key.D, true);
        rig.Frames(frames);
        // One frame gives 0.3 and two give 0.6; five would give 1.5 and are cut to 1. The raw axis
        // skips the ramp and is 1 at once.
        Assert.Equal(expected, In.GetAxis("Horizontal"), 4);
        Assert.Equal(1f, In.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void ReleasedKeyFallsAtGravityAndOppositeKeySnapsThroughZero()
    {
        rig.Backend.SetKey(Key.D, true);
        rig.Frames(5);
        rig.Backend.SetKey(Key.D, false);
        // From 1, two frames of falling by 0.3 leave 0.4.
        rig.Frames(2);
        Assert.Equal(0.4f, In.GetAxis("Horizontal"), 4);

        rig.Backend.SetKey(Key.A, true);
        rig.Frames();
        // Snap: the value jumps to 0 before rising toward -1.
        Assert.Equal(-0.3f, In.GetAxis("Horizontal"), 4);
    }

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-1.4f, -1f)]
    [InlineData(0.1f, 0f)] // inside the dead zone
    public void StickAxisIsClampedAndDeadZoned(float stick, float expected)
    {
        rig.Backend.AddGamepad();
        rig.Backend.SetSticks(new Vector2(stick, 0), Vector2.Zero);
        rig.Frames();
        Assert.Equal(expected, In.GetAxis("Horizontal"), 4);
    }

    [Fact]
    public void KeyDownAndSubmitFireOnTheFirstFrameOnly()
    {
        rig.Backend.SetKey(Key.Enter, true);
        rig.Frames();
        Assert.True(In.GetKeyDown(Key.Enter));
        Assert.True(In.GetButtonDown("Submit"));
        rig.Frames();
        Assert.False(In.GetKeyDown(Key.Enter));
        Assert.False(In.GetButtonDown("Submit"));
        Assert.True(In.GetKey(Key.Enter));
        // Enter is let go before the gamepad is used, so that the South button produces a fresh
        // press of Submit.
        rig.Backend.SetKey(Key.Enter, false);
        rig.Frames();
        Assert.True(In.GetKeyUp(Key.Enter));

        rig.Backend.AddGamepad();
        rig.Backend.SetGamepadButton(GamepadButton.South, true);
        rig.Frames();
        Assert.True(In.GetButtonDown("Submit"));
    }

    [Fact]
    public void MouseAxesAreRawDeltaTimesSensitivity()
    {
        // The first position only sets the starting point. The next one differs by (30, -10),
        // which a sensitivity of 0.1 turns into 3 and -1.
        rig.Backend.SetMousePosition(new Vector2(100, 100));
        rig.Frames();
        rig.Backend.SetMousePosition(new Vector2(130, 90));
        rig.Frames();
        Assert.Equal(3f, In.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-1f, In.GetAxis("Mouse Y"), 4);
        rig.Frames();
        Assert.Equal(0f, In.GetAxis("Mouse X"));
    }

    [Fact]
    public void UnknownAxisReadsZeroAndIsReportedOnce()
    {
        rig.Frames();
        Assert.Equal(0f, In.GetAxis("NoSuchAxis"));
        // The repeated read is deliberate: it must return 0 again without adding a second error.
        Assert.Equal(0f, In.GetAxis("NoSuchAxis"));
        Assert.Single(rig.Logs.Errors, e => e.Contains("NoSuchAxis"));
    }
}

public class InputSystemTests
{
    [Fact]
    public void ASecondInputSystemDoesNotSwallowPresses()
    {
        var rig = new TestRig();
        // Both systems run in the same frame. If the second advanced the key state again, the
        // press would already count as held and GetKeyDown would return false.
        GameLoop.AddSystem(new InputSystem());
        rig.Backend.SetKey(Key.Space, true);
        rig.Frames();
        Assert.True(Drift.Engine.Input.Input.GetKeyDown(Key.Space));
    }
}
