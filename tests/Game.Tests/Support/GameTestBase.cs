using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Game.Tests.Support;

/// <summary>A fresh engine context (its own scenes, content cache and event subscriptions), a fresh preference file
/// and a capturing log for every test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly CapturingLogSink LogLines = new();
    private readonly string prefsFile;
    private readonly ILogSink previousSink;

    protected GameTestBase()
    {
        GameLoop.Reset();
        // The package registers into the fresh context, as the game does at start-up.
        KX_Package.Register();
        prefsFile = Path.Combine(Path.GetTempPath(), "drift-game-tests-" + Guid.NewGuid().ToString("N") + ".json");
        Preferences.UseFile(prefsFile);
        previousSink = Log.Sink;
        Log.Sink = LogLines;
    }

    public virtual void Dispose()
    {
        Log.Sink = previousSink;
        GameLoop.Reset();
        try { File.Delete(prefsFile); } catch (IOException) { }
    }
}
