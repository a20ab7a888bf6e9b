using System.Runtime.InteropServices;
using Drift.Leaderboard.Service;

// Standalone leaderboard service. Settings: see services/Leaderboard/README.md (command line over environment).
var options = LeaderboardServiceOptions.FromSettings(args, Environment.GetEnvironmentVariable, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"leaderboard: {error}");
    Console.Error.WriteLine("options: --url http://127.0.0.1:5780 | --port N, --data FOLDER, --board-key KEY, --rate-limit N, --rate-window-seconds S, --quiet");
    return 2;
}

LeaderboardHost host;
try
{
    host = await LeaderboardHost.StartAsync(options);
}
catch (Exception e)
{
    Console.Error.WriteLine($"leaderboard: cannot start on {options.Url} with data in {options.DataFolder}: {e.Message}");
    return 1;
}

// The host leaves console signals alone; this process stops cleanly on Ctrl+C and SIGTERM. The handlers are in place
// before "listening on" is printed, so a supervisor that signals as soon as it reads that line never kills the
// process mid-start.
var stop = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
void OnSignal(PosixSignalContext context)
{
    context.Cancel = true;
    stop.TrySetResult();
}
using (PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal))
using (PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal))
{
    Console.WriteLine($"leaderboard: listening on {host.Address}, database {host.DatabasePath}" +
        (string.IsNullOrEmpty(options.BoardKey) ? "" : ", board key required"));
    await stop.Task;
}
Console.WriteLine("leaderboard: stopping");
await host.StopAsync();
return 0;
