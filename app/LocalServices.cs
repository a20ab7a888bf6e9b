using Drift.Engine.Diagnostics;
using Drift.Game.Online;
using Drift.Rooms.Client;
using Drift.Services.Embedded;

namespace Drift.App;

/// <summary>The composition root's part of online play: hosts the room and leaderboard services in this process when
/// nothing answers at the configured loopback endpoints, and hands them to the kit.</summary>
internal static class LocalServices
{
    /// <summary>A <see cref="KX_LocalServiceStarter"/>; returns at once, the probes and start-up run in the background.</summary>
    public static KX_LocalServices StartIfNoneRunning(KX_OnlineSettings settings, RoomClientSettings rooms)
    {
        var hosted = EmbeddedServices.StartIfNoneRunning(new EmbeddedServicesSettings
        {
            Rooms = rooms,
            LeaderboardUrl = settings.leaderboardUrl,
            LeaderboardKey = settings.leaderboardKey.Length > 0 ? settings.leaderboardKey : null,
            LeaderboardDataFolder = settings.leaderboardDataFolder,
            OnError = Log.Error,
        });
        return new KX_LocalServices(hosted.LeaderboardAddress, hosted.HostsRooms, hosted.HostsLeaderboard, hosted);
    }
}
