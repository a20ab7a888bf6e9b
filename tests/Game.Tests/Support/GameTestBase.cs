using Drift.Engine;
using Drift.Engine.Content;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Game.Tests.Support;

/// <summary>A clean engine, a fresh preference file and the shipped content for every test.</summary>
public abstract class GameTestBase : IDisposable
{
    protected readonly CapturingLogSink LogLines = new();
    private readonly string prefsFile;
    private readonly ILogSink previousSink;

    protected GameTestBase()
    {
        KX_Package.Register();
        GameLoop.Reset();
        prefsFile = Path.Combine(Path.GetTempPath(), "drift-game-tests-" + Guid.NewGuid().ToString("N") + ".json");
        Preferences.UseFile(prefsFile);
        ContentAssets.ClearCache();
        KX_Settings.ClearCache();
        KX_PlayerCars.ClearCache();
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
