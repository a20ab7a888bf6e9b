/*
 * Runs the game's shutdown path in process against a temporary preference file and reads the
 * outcome from the captured log. One test covers a save that works, the other a save that fails.
 * Log sink and preference path are process-wide, so both are remembered before a test and put back
 * after it.
 */
using Drift.App;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;

namespace Drift.Host.Tests;

public sealed class GameShutdownTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), $"drift-shutdown-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private readonly CapturingLogSink logs = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the sink that was in place
    /// before the capturing one replaces it.
    /// </summary>
    private readonly ILogSink previousSink = Log.Sink;
    private readonly string previousFile = Preferences.FilePath;

    public GameShutdownTests()
    {
        Directory.CreateDirectory(folder);
        Log.Sink = logs;
    }

    [Fact]
    public void SavesTheProfileThenStopsTheServices()
    {
        string file = Path.Combine(folder, "preferences.json");
        Preferences.UseFile(file);
        Preferences.SetString("GameShutdownTests", "kept");

        GameShutdown.Run(new OnlineServicesStarter(() => { }));

        Assert.Contains("kept", File.ReadAllText(file));
        var infos = logs.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();
        // Compares the whole list, so a swapped order or an extra info line fails as well.
        Assert.Equal([GameShutdown.SavedLine, GameShutdown.StoppedLine], infos);
    }

    [Fact]
    public void AProfileThatCannotBeWrittenIsNotReportedSavedAndTheServicesStillStop()
    {
        // A file where the profile's folder should be: the save cannot create its file.
        string blocker = Path.Combine(folder, "not-a-folder");
        File.WriteAllText(blocker, "");
        Preferences.UseFile(Path.Combine(blocker, "preferences.json"));
        Preferences.SetString("GameShutdownTests", "lost");

        GameShutdown.Run(new OnlineServicesStarter(() => { }));

        // The failed save must leave an error in the log, yet must not keep the services from
        // being stopped.
        Assert.NotEmpty(logs.Errors);
        var infos = logs.Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message).ToList();
        Assert.DoesNotContain(GameShutdown.SavedLine, infos);
        Assert.Contains(GameShutdown.StoppedLine, infos);
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        Preferences.UseFile(previousFile);
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
