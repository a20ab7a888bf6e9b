/*
 * Starts a separate probe process, waits until it prints that it is ready, sends it a signal and
 * checks its output, exit code and saved file. Output from both streams is gathered in one list,
 * which is locked wherever it is touched. The temporary folder holds the preference file and the
 * leaderboard data and is removed after the test.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Drift.Host.Tests;

/// <summary>
/// SIGINT and SIGTERM sent to a running game process (the probe runs the game's shutdown path with the real online
/// services hosted in it): the process saves the profile, then stops the services, then exits with code 0.
/// </summary>
public sealed partial class StopSignalTests : IDisposable
{
    // A bound on a hang, not a wait for something to happen: every wait below ends on the process's own output or exit.
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(60);

    private readonly string folder = Path.Combine(Path.GetTempPath(), $"drift-stop-{Environment.ProcessId}-{Guid.NewGuid():N}");

    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(2)] // SIGINT
    public async Task StopSignalSavesTheProfileThenStopsTheServicesAndExitsCleanly(int signal)
    {
        // On other systems the test returns at once and passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        Directory.CreateDirectory(folder);
        string prefs = Path.Combine(folder, "preferences.json");
        using var probe = StartProbe(prefs);
        try
        {
            await SignalAndCheck(probe, signal, prefs);
        }
        finally
        {
            if (!probe.HasExited) probe.Kill(entireProcessTree: true); // a failed run leaves nothing behind
        }
    }

    private static async Task SignalAndCheck(Process probe, int signal, string prefs)
    {
        var output = new List<string>();
        // The result is set from an output callback; without this option the rest of the test
        // could run inside that callback and hold up reading.
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        DataReceivedEventHandler collect = (_, e) =>
        {
            // A null line marks the end of a stream, not output.
            if (e.Data is null) return;
            // The two streams are read independently, so their callbacks can run at the same time.
            lock (output) output.Add(e.Data);
            // Either line ends the wait, so a probe that does not host the board fails at once
            // with its own message instead of after the limit.
            if (e.Data is "ready" or "not hosting the leaderboard") ready.TrySetResult(e.Data);
        };
        probe.OutputDataReceived += collect;
        probe.ErrorDataReceived += collect;
        probe.BeginOutputReadLine();
        probe.BeginErrorReadLine();

        var exited = probe.WaitForExitAsync();
        // Waiting for the exit too means a probe that dies at start-up is reported with its output
        // rather than as a timeout.
        var first = await Task.WhenAny(ready.Task, exited).WaitAsync(HangLimit);
        Assert.True(first == ready.Task, "the probe ended before it was ready:\n" + Joined(output));
        Assert.True(await ready.Task == "ready", "the probe is not hosting the leaderboard:\n" + Joined(output));

        // A result of 0 means the signal was sent; how the probe reacts is checked below.
        Assert.Equal(0, Kill(probe.Id, signal));
        await exited.WaitAsync(HangLimit);
        probe.WaitForExit(); // drains the redirected output

        string log = Joined(output);
        Assert.Equal(0, probe.ExitCode);
        int saved = IndexOf(output, "Profile saved.");
        int stopped = IndexOf(output, "Online services stopped.");
        int exiting = IndexOf(output, "exiting");
        // A missing line has index -1, so the first one is tested explicitly; a missing later line
        // breaks the chain by itself. Indexes 3, 4, 5 pass, and 3, -1, 5 fail.
        Assert.True(saved >= 0 && saved < stopped && stopped < exiting, "expected save, stop, exit in that order:\n" + log);
        Assert.Contains("saved-by-shutdown", File.ReadAllText(prefs));
    }

    public void Dispose()
    {
        try
        {
            // The folder exists only if the test got past the system check.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Process StartProbe(string prefs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Drift.ShutdownProbe.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "exec", dll, FreeUdpPort().ToString(), FreeTcpPort().ToString(), Path.Combine(folder, "board") })
            start.ArgumentList.Add(arg);
        start.Environment["DRIFT_PREFS_PATH"] = prefs;
        return Process.Start(start)!;
    }

    private static int FreeTcpPort()
    {
        // Port 0 lets the system choose; the listener closes on return, which frees the port for
        // the probe to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static int FreeUdpPort()
    {
        using var socket = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.Client.LocalEndPoint!).Port;
    }

    private static int IndexOf(List<string> lines, string text)
    {
        lock (lines) return lines.FindIndex(l => l.Contains(text, StringComparison.Ordinal));
    }

    private static string Joined(List<string> lines)
    {
        lock (lines) return string.Join('\n', lines);
    }

    /// <summary>
    /// Process.Kill ends a Unix process with SIGKILL, which no program can handle, so the signals
    /// under test go through the C library.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
