using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;
using Drift.Engine.Threading;
using Drift.Leaderboard;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Hosting;
using Drift.Rooms.Server;

namespace Drift.Game.Online;

/// <summary>
/// The game's connection to its online services: one room client, pumped at the start of every frame, and one
/// leaderboard client. When the configured endpoints are on this machine and nothing answers there, the services
/// are hosted in-process, so online play and the leaderboard work with no set-up.
/// </summary>
public static class KX_OnlineServices
{
    private static RoomServer? embeddedRooms;
    private static EmbeddedLeaderboardResult? embeddedBoard;
    private static bool started;

    /// <summary>The room client (not connected until the lobby connects it); none before <see cref="Start"/>.</summary>
    public static RoomClient? Rooms { get; private set; }

    /// <summary>The leaderboard client; none until the service has been found or hosted.</summary>
    public static LeaderboardClient? Leaderboard { get; private set; }

    /// <summary>Raised on the main thread once the leaderboard client exists.</summary>
    public static event Action? LeaderboardReady
    {
        add => leaderboardReadyHandlers.Add(value);
        remove => leaderboardReadyHandlers.Remove(value);
    }
    private static readonly ContextEvent<Action> leaderboardReadyHandlers = new();

    public static bool IsHostingRooms => embeddedRooms is not null;
    public static bool IsHostingLeaderboard => embeddedBoard?.Host is not null;

    public static void Start(KX_OnlineSettings? settings = null)
    {
        if (started) return;
        started = true;
        settings ??= KX_OnlineSettings.Instance;
        RoomLog.Sink = ForwardRoomLog;

        var clientSettings = new RoomClientSettings
        {
            ApplicationId = settings.applicationId,
            ApplicationVersion = settings.applicationVersion,
            FixedRegion = settings.fixedRegion,
        };
        foreach (var region in clientSettings.Regions.Keys.ToArray())
            clientSettings.Regions[region] = new RegionEndpoint(settings.roomHost, settings.roomPort);
        if (settings.hostLocally) embeddedRooms = EmbeddedRoomHost.StartIfNoneRunning(clientSettings);
        Rooms = new RoomClient(clientSettings);
        GameLoop.FrameStarting += PumpRooms;

        StartLeaderboard(settings);
    }

    /// <summary>Disconnects and stops whatever was hosted here.</summary>
    public static void Stop()
    {
        if (!started) return;
        started = false;
        GameLoop.FrameStarting -= PumpRooms;
        Rooms?.Dispose();
        Rooms = null;
        Leaderboard?.Dispose();
        Leaderboard = null;
        embeddedRooms?.Stop();
        embeddedRooms = null;
        var board = embeddedBoard;
        embeddedBoard = null;
        if (board is not null)
        {
            // Shutting Kestrel down waits for its threads; bounded so quitting never hangs.
            if (!board.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3)))
                Log.Warning("The leaderboard service did not stop within 3 s.");
        }
    }

    private static void PumpRooms() => Rooms?.Pump(Time.UnscaledDeltaTime);

    private static void StartLeaderboard(KX_OnlineSettings settings)
    {
        if (!Uri.TryCreate(settings.leaderboardUrl, UriKind.Absolute, out var configured))
        {
            Log.Error($"The leaderboard address '{settings.leaderboardUrl}' is not a valid address.");
            return;
        }
        string? key = settings.leaderboardKey.Length > 0 ? settings.leaderboardKey : null;
        if (!settings.hostLocally)
        {
            CreateLeaderboardClient(configured, key, settings.leaderboardTimeoutSeconds);
            return;
        }
        var options = new LeaderboardServiceOptions { Url = settings.leaderboardUrl, BoardKey = key, OnError = Log.Error };
        if (settings.leaderboardDataFolder.Length > 0) options.DataFolder = settings.leaderboardDataFolder;
        _ = EmbeddedLeaderboard.EnsureAsync(options).ContinueWith(task =>
        {
            var result = task.IsCompletedSuccessfully ? task.Result : null;
            MainThreadDispatcher.Post(() =>
            {
                if (!started)
                {
                    _ = result?.DisposeAsync();
                    return;
                }
                if (result is null || !result.Success)
                {
                    Log.Error($"The leaderboard service could not be reached or hosted: {result?.Error ?? task.Exception?.GetBaseException().Message}");
                    CreateLeaderboardClient(configured, key, settings.leaderboardTimeoutSeconds); // every request then reports its own failure
                    return;
                }
                embeddedBoard = result;
                CreateLeaderboardClient(result.Address!, key, settings.leaderboardTimeoutSeconds);
            });
        }, TaskScheduler.Default);
    }

    private static void CreateLeaderboardClient(Uri address, string? key, float timeoutSeconds)
    {
        var timeout = TimeSpan.FromSeconds(float.IsFinite(timeoutSeconds) && timeoutSeconds > 0f ? timeoutSeconds : 5f);
        Leaderboard = new LeaderboardClient(new LeaderboardClientOptions { BaseAddress = address, BoardKey = key, Timeout = timeout, OnWarning = Log.Warning },
            new PreferenceUserIdStore(), MainThreadDispatcher.Post);
        leaderboardReadyHandlers.Handlers?.Invoke();
    }

    private static void ForwardRoomLog(RoomLogLevel level, string message)
    {
        switch (level)
        {
            case RoomLogLevel.Error: Log.Error(message); break;
            case RoomLogLevel.Warning: Log.Warning(message); break;
            default: Log.Info(message); break;
        }
    }

    /// <summary>Keeps the per-install leaderboard id in the preference store.</summary>
    private sealed class PreferenceUserIdStore : IUserIdStore
    {
        private const string Key = "LeaderboardUserId";

        public string? Get() => Preferences.HasKey(Key) ? Preferences.GetString(Key) : null;

        public void Set(string userId)
        {
            Preferences.SetString(Key, userId);
            Preferences.Save();
        }
    }
}
