using System.Globalization;
using Drift.App;
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Game.Online;

// The game's own shutdown path without a window: the real online services (hosted here on the given ports), a
// change in the profile that only a save puts on disk, the game's signal handling and a headless frame loop.
// Writes "ready" once the hosted leaderboard answers; the tests then signal it. Everything goes to standard error,
// the stream the log lines use, so the order of the lines is the order of the steps.
// usage: Drift.ShutdownProbe ROOM_PORT LEADERBOARD_PORT DATA_FOLDER
int roomPort = int.Parse(args[0], CultureInfo.InvariantCulture);
int boardPort = int.Parse(args[1], CultureInfo.InvariantCulture);
var settings = new KX_OnlineSettings
{
    roomPort = roomPort,
    leaderboardUrl = $"http://127.0.0.1:{boardPort}",
    leaderboardDataFolder = args[2],
};

Preferences.SetString(ProbeKeys.Key, ProbeKeys.Value);
bool closeRequested = false;
var services = new OnlineServicesStarter(() => { });
KX_OnlineServices.LeaderboardReady += () =>
    Console.Error.WriteLine(KX_OnlineServices.IsHostingLeaderboard ? ProbeKeys.Ready : "not hosting the leaderboard");

using var signals = new StopSignals(() => Volatile.Write(ref closeRequested, true));
GameLoop.Tick(1f / 60f); // the first frame: makes this the main thread before the services start
services.Begin(settings);
try
{
    while (!Volatile.Read(ref closeRequested))
    {
        GameLoop.Tick(1f / 60f);
        Thread.Sleep(5); // frame pacing, like the window's frame cap
    }
}
finally
{
    GameShutdown.Run(services);
}
Console.Error.WriteLine(ProbeKeys.Exiting);
return 0;

internal static class ProbeKeys
{
    public const string Key = "ShutdownProbe";
    public const string Value = "saved-by-shutdown";
    public const string Ready = "ready";
    public const string Exiting = "exiting";
}
