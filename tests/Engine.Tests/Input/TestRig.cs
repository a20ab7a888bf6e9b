using Drift.Engine.Rendering;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Engine.Tests.Input;

/// <summary>A reset loop with the input system fed by a scripted backend and a 1920 × 1080 screen.</summary>
internal sealed class TestRig
{
    public const float Dt = 0.1f;

    public TestRig()
    {
        GameLoop.Reset();
        Engine.Input.Input.Reset();
        Engine.Input.Input.Backend = Backend;
        InputSystem.EnsureInstalled();
        Screen.SetSize(1920, 1080);
        Log.Sink = Logs;
    }

    public TestInputBackend Backend { get; } = new();
    public CapturingLogSink Logs { get; } = new();

    public void Frames(int n = 1) => GameLoop.RunFrames(n, Dt);
}
