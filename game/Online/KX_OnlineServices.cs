using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;
using Drift.Engine.Threading;
using Drift.Leaderboard;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Game.Online;

/// <summary>Services the application hosts on this machine for the kit (see <see cref="KX_LocalServiceStarter"/>).</summary>
/// <param name="LeaderboardAddress">Completes with the leaderboard's address, or null when none could be reached or hosted.</param>
/// <param name="HostsRooms">Completes with true when the room server runs in this process.</param>
/// <param name="HostsLeaderboard">Completes with true when the leaderboard runs in this process.</param>
/// <param name="Hosted">Stops whatever was hosted.</param>
public sealed record KX_LocalServices(Task<Uri?> LeaderboardAddress, Task<bool> HostsRooms, Task<bool> HostsLeaderboard, IAsyncDisposable Hosted);

/// <summary>
/// Starts the services on this machine when nothing answers at their loopback endpoints. Supplied by the application,
/// which holds the hosting libraries; must return at once and do its waiting in the background.
/// </summary>
public delegate KX_LocalServices KX_LocalServiceStarter(KX_OnlineSettings settings, RoomClientSettings rooms);

/// <summary>
/// The game's connection to its online services: one room client, pumped at the start of every frame, and one
/// leaderboard client. The kit hosts nothing itself: with <see cref="KX_OnlineSettings.hostLocally"/> on, the
/// application's <see cref="KX_LocalServiceStarter"/> hosts the services when nothing answers, and the clients use them.
/// </summary>
public static class KX_OnlineServices
{
    private static KX_LocalServices? local;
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

    /// <summary>True once the room server is known to run in this process.</summary>
    public static bool IsHostingRooms => local?.HostsRooms is { IsCompletedSuccessfully: true, Result: true };

    /// <summary>True once the leaderboard is known to run in this process.</summary>
    public static bool IsHostingLeaderboard => local?.HostsLeaderboard is { IsCompletedSuccessfully: true, Result: true };

    /// <summary>Creates the clients; with <paramref name="hostLocally"/> given and the settings' hostLocally on, first has
    /// the services started on this machine where nothing answers. Returns without waiting for either.</summary>
    public static void Start(KX_OnlineSettings? settings = null, KX_LocalServiceStarter? hostLocally = null)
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
        if (settings.hostLocally && hostLocally is not null)
        {
            try
            {
                local = hostLocally(settings, clientSettings);
            }
            catch (Exception e)
            {
                // The clients still work against services started elsewhere.
                Log.Error($"The online services could not be hosted here: {e.Message}");
            }
        }
        Rooms = new RoomClient(clientSettings);
        GameLoop.FrameStarting += PumpRooms;

        StartLeaderboard(settings, local?.LeaderboardAddress);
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
        var hosted = local;
        local = null;
        if (hosted is not null)
        {
            // Shutting Kestrel down waits for its threads; bounded so quitting never hangs.
            if (!hosted.Hosted.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3)))
                Log.Warning("The services hosted in this process did not stop within 3 s.");
        }
    }

    private static void PumpRooms() => Rooms?.Pump(Time.UnscaledDeltaTime);

    private static void StartLeaderboard(KX_OnlineSettings settings, Task<Uri?>? localAddress)
    {
        if (!Uri.TryCreate(settings.leaderboardUrl, UriKind.Absolute, out var configured))
        {
            Log.Error($"The leaderboard address '{settings.leaderboardUrl}' is not a valid address.");
            return;
        }
        string? key = settings.leaderboardKey.Length > 0 ? settings.leaderboardKey : null;
        if (localAddress is null)
        {
            CreateLeaderboardClient(configured, key, settings.leaderboardTimeoutSeconds);
            return;
        }
        _ = localAddress.ContinueWith(task =>
        {
            var address = task.IsCompletedSuccessfully ? task.Result : null;
            MainThreadDispatcher.Post(() =>
            {
                if (!started) return;
                if (address is null)
                {
                    Log.Error("The leaderboard service could not be reached or hosted.");
                    address = configured; // every request then reports its own failure
                }
                CreateLeaderboardClient(address, key, settings.leaderboardTimeoutSeconds);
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
