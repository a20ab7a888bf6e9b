/*
 * Runs the room server and the leaderboard inside the test process, uses both through their
 * clients, and checks that the room server accepts each showroom car as a template.
 * KX_OnlineServices.Start receives HostInProcess as the callback that starts the embedded
 * services. Waits go through RunUntil, which ticks frames until a condition holds. GameLoop and
 * KX_OnlineServices are static state, so the constructor resets the one and Dispose stops the
 * other.
 */
using System.Net;
using System.Net.Sockets;
using Drift.Engine;
using Drift.Game.Online;
using Drift.Leaderboard;
using Drift.Rooms.Client;
using Drift.Services.Embedded;

namespace Drift.Game.Tests.Online;

[Collection(RunsAlone.Name)]
public class OnlineServicesTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), $"drift-online-{Guid.NewGuid():N}");

    public OnlineServicesTests() => GameLoop.Reset();

    public void Dispose()
    {
        // Stopped before the delete, because the hosted leaderboard was given this folder for its
        // data. A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException and so is ignored too.
        KX_OnlineServices.Stop();
        try { Directory.Delete(dataFolder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void HostsBothServicesInProcessWhenNothingAnswersAndTheClientsUseThem()
    {
        var settings = new KX_OnlineSettings
        {
            roomPort = FreePort(SocketType.Dgram, ProtocolType.Udp),
            leaderboardUrl = $"http://127.0.0.1:{FreePort(SocketType.Stream, ProtocolType.Tcp)}",
            leaderboardDataFolder = dataFolder,
            leaderboardTimeoutSeconds = 30f, // a freshly started service on a loaded machine may answer slowly
        };
        KX_OnlineServices.Start(settings, HostInProcess);
        Assert.True(RunUntil(() => KX_OnlineServices.IsHostingRooms), "room server never hosted");

        var rooms = KX_OnlineServices.Rooms!;
        Assert.True(rooms.Connect());
        Assert.True(RunUntil(() => rooms.IsReady), $"room client stuck in {rooms.StateName}");

        Assert.True(RunUntil(() => KX_OnlineServices.Leaderboard is not null), "leaderboard never became ready");
        Assert.True(KX_OnlineServices.IsHostingLeaderboard);
        // Null means the callback has not run yet, which keeps a refused upload (false) apart from
        // one still under way.
        bool? uploaded = null;
        KX_OnlineServices.Leaderboard!.Upload("Ace", 1234, (ok, _) => uploaded = ok);
        Assert.True(RunUntil(() => uploaded is not null));
        Assert.True(uploaded);
        IReadOnlyList<LeaderboardEntry>? entries = null;
        // A failed download yields an empty list, so the wait ends at once and Assert.Single
        // reports the failure.
        KX_OnlineServices.Leaderboard.Download((ok, list, _) => entries = ok ? list : []);
        Assert.True(RunUntil(() => entries is not null));
        var mine = Assert.Single(entries!);
        Assert.Equal(("Ace", 1234, true), (mine.UserName, mine.Score, mine.IsMine));
    }

    [Fact]
    public void EveryShowroomCarIsATemplateTheRoomServerInstantiates()
    {
        GameScenes.RegisterAll();
        KX_PlayerCars.ClearCache();
        var cars = KX_PlayerCars.Instance!.playerCars;
        var server = new Drift.Rooms.Server.RoomServerSettings();
        Assert.NotEmpty(cars);
        // The path the race spawns an online car with.
        Assert.All(cars, c => Assert.True(server.IsTemplateAllowed(GameScenes.PlayerCarsFolder + c.CarName), c.CarName));
    }

    /// <summary>What the application's composition root hands the kit.</summary>
    private static KX_LocalServices HostInProcess(KX_OnlineSettings settings, RoomClientSettings rooms)
    {
        var hosted = EmbeddedServices.StartIfNoneRunning(new EmbeddedServicesSettings
        {
            Rooms = rooms, LeaderboardUrl = settings.leaderboardUrl, LeaderboardDataFolder = settings.leaderboardDataFolder,
        });
        return new KX_LocalServices(hosted.LeaderboardAddress, hosted.HostsRooms, hosted.HostsLeaderboard, hosted);
    }

    /// <summary>Runs frames until the condition holds; the services answer on their own threads, so this is a bounded poll.</summary>
    private static bool RunUntil(Func<bool> condition)
    {
        // At 10 ms of sleep per frame, 4000 frames wait at least about 40 s, longer than the 30 s
        // leaderboard timeout set above.
        for (int i = 0; i < 4000; i++)
        {
            GameLoop.Tick(0.02f);
            if (condition()) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private static int FreePort(SocketType type, ProtocolType protocol)
    {
        // Binding to port 0 makes the system pick an unused port; the socket closes on return so
        // that a service can bind that number.
        using var socket = new Socket(AddressFamily.InterNetwork, type, protocol);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }
}
