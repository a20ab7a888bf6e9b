namespace Drift.Engine.Input;

/// <summary>
/// Runs the input frame at the start of every frame (before physics and behaviours): the backend is polled into
/// the devices, named axes are smoothed on real time and actions evaluated. Add it once per engine context.
/// </summary>
public sealed class InputSystem : IEngineSystem
{
    private sealed class LastPoll
    {
        public int Frame = -1;
    }

    // Per context: a second input system in the same loop must see that this frame was polled.
    private static readonly ContextLocal<LastPoll> lastPoll = new(static () => new LastPoll());

    public int Order => -1000;

    /// <summary>Adds an input system to the loop unless one is there.</summary>
    public static void EnsureInstalled()
    {
        if (!GameLoop.HasSystem<InputSystem>()) GameLoop.AddSystem(new InputSystem());
    }

    public void BeginFrame()
    {
        // Two input systems in one loop would poll twice and lose this frame's presses.
        var last = lastPoll.Value;
        if (Time.FrameCount == last.Frame) return;
        last.Frame = Time.FrameCount;
        Input.Update(Time.UnscaledDeltaTime);
    }

    public void Reset()
    {
        lastPoll.Value.Frame = -1;
        Input.Reset();
    }
}
