/*
 * Starts the stand-alone server as a child process, waits for its "listening on" line, sends it a
 * Unix signal and checks that it stops in an orderly way. Its standard output serves both as the
 * ready signal and as the record of the shutdown.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drift.Services.Tests.Leaderboard;

public class LeaderboardServerProcessTests
{
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(2)]  // SIGINT, as Ctrl+C sends it
    [InlineData(15)] // SIGTERM
    public async Task TheStandAloneServerStopsCleanlyOnAConsoleSignal(int signal)
    {
        // `kill` comes from libc, so on other systems the test returns early and counts as passed.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var folder = new TempFolder();
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Drift.LeaderboardServer.dll"), "--port", "0", "--data", folder.Path, "--quiet" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        try
        {
            using var startup = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line;
            do line = await process.StandardOutput.ReadLineAsync(startup.Token);
            while (line is not null && !line.Contains("listening on", StringComparison.Ordinal));
            // A null line means the output ended before the server reported that it was listening.
            Assert.NotNull(line);

            Assert.Equal(0, kill(process.Id, signal));
            using var exit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            // Reading to the end before waiting for exit keeps a full output pipe from blocking
            // the child.
            string rest = await process.StandardOutput.ReadToEndAsync(exit.Token);
            await process.WaitForExitAsync(exit.Token);
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("stopping", rest);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }
}
