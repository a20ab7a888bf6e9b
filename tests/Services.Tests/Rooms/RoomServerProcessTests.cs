/*
 * Starts the built room server as a separate process to check what its launcher relies on: a first
 * output line that begins with "listening ", exit code 0 after a console signal, and exit code 2
 * with a reason on standard error for a bad limit. The runs pass port 0, so the system picks a
 * free port and parallel runs do not collide. Reads are bounded by a 60-second token, so a hanging
 * server fails the test instead of blocking it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drift.Services.Tests.Rooms;

public class RoomServerProcessTests
{
    /// <summary>
    /// Process.Kill ends a process by force, so a signal that the server can handle has to be sent
    /// through libc. The result is 0 on success.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [Theory]
    [InlineData(2)]  // SIGINT
    [InlineData(15)] // SIGTERM
    public async Task TheServerStopsCleanlyOnAConsoleSignal(int signal)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        using var process = Start("--port", "0");
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            // Waiting for this line ensures that the server is up before the signal is sent.
            Assert.StartsWith("listening ", line);
            // Reading starts before the signal, so a full pipe cannot stall the server while it
            // shuts down.
            var errors = process.StandardError.ReadToEndAsync(timeout.Token);
            Assert.Equal(0, kill(process.Id, signal));
            await process.WaitForExitAsync(timeout.Token);
            Assert.Equal(0, process.ExitCode);
            Assert.Contains("Room server stopped.", await errors);
        }
        finally
        {
            // Reached with a live process when an assert or the timeout failed; it keeps the
            // server from outliving the test.
            if (!process.HasExited) process.Kill();
        }
    }

    private static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Drift.RoomServer.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>
    /// The cases are a name without "=", an empty value, a fraction for a whole-number limit and an
    /// unknown name.
    /// </summary>
    [Theory]
    [InlineData("max-rooms")]
    [InlineData("max-rooms=")]
    [InlineData("max-rooms=1.5")]
    [InlineData("no-such-limit=3")]
    public async Task ABadLimitStopsTheProgramWithAReason(string limit)
    {
        using var process = Start("--port", "0", "--limit", limit);
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        string error = await process.StandardError.ReadToEndAsync(timeout.Token);
        await process.WaitForExitAsync(timeout.Token);
        Assert.Equal(2, process.ExitCode);
        Assert.Contains("limit", error);
    }

    [Fact]
    public async Task GoodLimitsFromTheCommandLineAndTheEnvironmentStartTheServer()
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Drift.RoomServer.dll"));
        foreach (var a in new[] { "--port", "0", "--limit", "max-connections-per-address=4" }) info.ArgumentList.Add(a);
        // The variable holds several limits separated by semicolons, and a fraction is accepted
        // for a limit in seconds. Start offers no way to set it, hence the separate start info.
        info.Environment["DRIFT_ROOMS_LIMITS"] = "greeting-timeout-seconds=2.5; lobby-bytes-per-second=8192";
        using var process = Process.Start(info)!;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            string? line = await process.StandardOutput.ReadLineAsync(timeout.Token);
            Assert.StartsWith("listening ", line);
        }
        finally
        {
            process.Kill();
            await process.WaitForExitAsync();
        }
    }
}
