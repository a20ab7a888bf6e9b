using Drift.Leaderboard.Service;
using Drift.Rooms.Client;
using Drift.Rooms.Hosting;
using Drift.Rooms.Server;

namespace Drift.Services.Embedded;

/// <summary>Where the game expects its services and what an in-process copy of them uses.</summary>
public sealed class EmbeddedServicesSettings
{
    /// <summary>The room client's settings: its fixed (or first) region's loopback endpoint, application id and version.</summary>
    public RoomClientSettings Rooms { get; set; } = new();

    /// <summary>Leaderboard address; only a loopback http:// URL is ever hosted. Default http://127.0.0.1:5780.</summary>
    public string LeaderboardUrl { get; set; } = LeaderboardServiceOptions.DefaultUrl;

    /// <summary>Board key of a hosted board; null for none.</summary>
    public string? LeaderboardKey { get; set; }

    /// <summary>Folder of a hosted board's database; null or empty uses the service's default data folder.</summary>
    public string? LeaderboardDataFolder { get; set; }

    /// <summary>Receives the hosted leaderboard's warnings and errors, one line each; called from its threads.</summary>
    public Action<string>? OnError { get; set; }
}

/// <summary>
/// The room and leaderboard services hosted inside the game when nothing answers at their loopback endpoints.
/// <see cref="StartIfNoneRunning"/> returns at once; the port checks, the leaderboard probe and the start-up run on
/// the thread pool, so the caller's thread never waits for them.
/// </summary>
public sealed class EmbeddedServices : IAsyncDisposable
{
    private readonly Task<RoomServer?> rooms;
    private readonly Task<EmbeddedLeaderboardResult> board;
    private int stopped;

    private EmbeddedServices(EmbeddedServicesSettings settings)
    {
        rooms = Task.Run(() => EmbeddedRoomHost.StartIfNoneRunning(settings.Rooms));
        board = Task.Run(() => EmbeddedLeaderboard.EnsureAsync(LeaderboardOptions(settings)));
        LeaderboardAddress = AddressOf(board, settings.OnError);
        HostsRooms = rooms.ContinueWith(t => t.IsCompletedSuccessfully && t.Result is not null, TaskScheduler.Default);
        HostsLeaderboard = board.ContinueWith(t => t.IsCompletedSuccessfully && t.Result.Host is not null, TaskScheduler.Default);
    }

    /// <summary>Starts, in the background, whichever of the two services does not answer yet.</summary>
    public static EmbeddedServices StartIfNoneRunning(EmbeddedServicesSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        return new EmbeddedServices(settings);
    }

    /// <summary>Completes with the leaderboard's address (the running one, or the one hosted here, which differs from
    /// the configured URL when another program holds that port), or null when none could be reached or hosted.</summary>
    public Task<Uri?> LeaderboardAddress { get; }

    /// <summary>Completes once the room server is up or known to be running elsewhere; true when it is hosted here.</summary>
    public Task<bool> HostsRooms { get; }

    /// <summary>Completes once the leaderboard is settled; true when it is hosted here.</summary>
    public Task<bool> HostsLeaderboard { get; }

    /// <summary>Why the leaderboard could not be reached or hosted, once settled; null when it is available.</summary>
    public string? LeaderboardError => board.IsCompletedSuccessfully ? board.Result.Error : board.Exception?.GetBaseException().Message;

    /// <summary>Stops whatever was hosted here (after its start-up finished). Safe to call twice; a start-up that
    /// failed left nothing to stop.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref stopped, 1) != 0) return;
        await Task.WhenAll(rooms, board).ContinueWith(static _ => { }, TaskScheduler.Default).ConfigureAwait(false);
        if (rooms.IsCompletedSuccessfully) rooms.Result?.Stop();
        if (board.IsCompletedSuccessfully) await board.Result.DisposeAsync().ConfigureAwait(false);
    }

    private static LeaderboardServiceOptions LeaderboardOptions(EmbeddedServicesSettings settings)
    {
        var options = new LeaderboardServiceOptions { Url = settings.LeaderboardUrl, BoardKey = settings.LeaderboardKey, OnError = settings.OnError };
        if (!string.IsNullOrEmpty(settings.LeaderboardDataFolder)) options.DataFolder = settings.LeaderboardDataFolder;
        return options;
    }

    private static async Task<Uri?> AddressOf(Task<EmbeddedLeaderboardResult> board, Action<string>? onError)
    {
        string error;
        try
        {
            var result = await board.ConfigureAwait(false);
            if (result.Success) return result.Address;
            error = result.Error ?? "unknown reason";
        }
        catch (Exception e)
        {
            error = e.Message; // EnsureAsync reports failures in its result; this is only the unforeseen.
        }
        onError?.Invoke($"leaderboard: neither reachable nor hosted here: {error}");
        return null;
    }
}
