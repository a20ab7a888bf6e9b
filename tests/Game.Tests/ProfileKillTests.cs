/*
 * Starts the BankThenWait program as a separate process, waits for its "banked" line, kills it and
 * reads the preferences file it left behind. The file's path reaches the process through an
 * environment variable and lies in a temporary folder with a unique name, which Dispose deletes.
 * The points in the file must equal the points reported, and no .tmp file may remain.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Drift.Game.Tests;

/// <summary>A real game process killed with SIGKILL right after it banked a drift: the points are on the disk.</summary>
public sealed class ProfileKillTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "drift-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public async Task KilledAfterABankedDrift_TheFileHoldsItsPoints()
    {
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "preferences.json");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProbePath());
        start.Environment["DRIFT_PREFS_PATH"] = file;

        using var probe = Process.Start(start)!;
        // Reading starts at once, because a full error pipe would block the process before it
        // reports. The task ends only when the pipe closes, so it is awaited after the kill.
        Task<string> errors = probe.StandardError.ReadToEndAsync();
        // The probe reports after the banking frame has ended, then blocks: the bound only guards against a hang.
        string? line = await probe.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(3));
        if (!probe.HasExited) probe.Kill(); // SIGKILL: no exit hook, no finally
        await probe.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(line is not null && line.StartsWith("banked ", StringComparison.Ordinal), "the probe said: " + line + " / " + await errors);
        int points = int.Parse(line["banked ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(points > 0);
        using var saved = JsonDocument.Parse(File.ReadAllBytes(file));
        // Integers are stored by key inside an "ints" object.
        Assert.Equal(points, saved.RootElement.GetProperty("ints").GetProperty(KX_API.DriftPointsKey).GetInt32());
        Assert.Empty(Directory.GetFiles(folder, "*.tmp", SearchOption.AllDirectories));
    }

    // tests/Game.Tests/bin/<configuration>/<framework>/ → tests/BankThenWait/bin/<configuration>/<framework>/
    private static string ProbePath()
    {
        var framework = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var configuration = framework.Parent!;
        // The three steps up from the configuration folder are bin, Game.Tests and tests. The
        // probe has to be built with the same configuration and framework as this test.
        var tests = configuration.Parent!.Parent!.Parent!;
        string path = Path.Combine(tests.FullName, "BankThenWait", "bin", configuration.Name, framework.Name, "Drift.BankThenWait.dll");
        Assert.True(File.Exists(path), "missing " + path);
        return path;
    }
}
