using Drift.Engine.Input;

namespace Drift.Engine.Tests.Input;

/// <summary>Key events that arrive between two polls, through the input frame: none is lost, none counts twice.</summary>
public sealed class QueuedKeyTests
{
    private readonly TestRig rig = new();
    private readonly QueuedBackend backend = new();

    public QueuedKeyTests() => Engine.Input.Input.Backend = backend;

    [Fact]
    public void ATapBetweenTwoPollsIsPressedForOneFrameThenReleased()
    {
        backend.Keys.KeyDown(Key.Space);
        backend.Keys.KeyUp(Key.Space);

        Assert.Equal("down pressed", Frame(Key.Space));
        Assert.Equal("up released", Frame(Key.Space));
        Assert.Equal("up", Frame(Key.Space));
    }

    [Fact]
    public void TwoTapsBetweenTwoPollsCountOnceAndAHeldKeyCountsOnce()
    {
        backend.Keys.KeyDown(Key.A);
        backend.Keys.KeyUp(Key.A);
        backend.Keys.KeyDown(Key.A);
        backend.Keys.KeyUp(Key.A);
        backend.Keys.KeyDown(Key.W);

        Assert.Equal("down pressed", Frame(Key.A));
        Assert.True(Engine.Input.Input.GetKeyDown(Key.W));
        Assert.Equal("up released", Frame(Key.A));
        Assert.True(Engine.Input.Input.GetKey(Key.W));
        Assert.False(Engine.Input.Input.GetKeyDown(Key.W));
    }

    [Fact]
    public void AHeldKeyReleasedAndPressedAgainBetweenPollsShowsBoth()
    {
        backend.Keys.KeyDown(Key.Enter);
        Assert.Equal("down pressed", Frame(Key.Enter));

        backend.Keys.KeyUp(Key.Enter);
        backend.Keys.KeyDown(Key.Enter);
        Assert.Equal("up released", Frame(Key.Enter));
        Assert.Equal("down pressed", Frame(Key.Enter));
        Assert.Equal("down", Frame(Key.Enter));
    }

    [Fact]
    public void APressRepeatedWhileHeldMeansAReleaseWasMissed()
    {
        backend.Keys.KeyDown(Key.D);
        Frame(Key.D);

        backend.Keys.KeyDown(Key.D); // the window reported a new press but never the release before it
        Assert.Equal("up released", Frame(Key.D));
        Assert.Equal("down pressed", Frame(Key.D));
    }

    /// <summary>Runs one frame and describes the key: held or not, and the edge of this frame.</summary>
    private string Frame(Key key)
    {
        rig.Frames();
        string state = Engine.Input.Input.GetKey(key) ? "down" : "up";
        if (Engine.Input.Input.GetKeyDown(key)) state += " pressed";
        if (Engine.Input.Input.GetKeyUp(key)) state += " released";
        return state;
    }

    /// <summary>A backend whose keyboard is fed only by queued events, the way a window delivers them.</summary>
    private sealed class QueuedBackend : IInputBackend
    {
        public KeyEventFolder Keys { get; } = new();

        public void Poll(InputDevices devices) => Keys.ApplyTo(devices.Keyboard);
    }
}
