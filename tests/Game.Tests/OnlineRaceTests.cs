using Drift.Engine;
using Drift.Game.Tests.Support;
using Drift.Rooms.Client;
using Drift.Rooms.Server;

namespace Drift.Game.Tests;

/// <summary>
/// The online start on loopback: a room server and two clients in this process, stepped with the frame loop.
/// Client A is this game; client B's copies of A's car live in the same scene, as they would on B's machine.
/// </summary>
[Collection(RunsAlone.Name)]
public class OnlineRaceTests : RaceTestBase
{
    private double time;
    private RoomServer? server;
    private RoomClient? a, b;

    public override void Dispose()
    {
        KX_RaceNetwork.Current = null;
        a?.Dispose();
        b?.Dispose();
        server?.Dispose();
        base.Dispose();
    }

    private void Step()
    {
        time += Dt;
        server!.Poll();
        a!.Pump(Dt);
        b!.Pump(Dt);
        Thread.Sleep(1); // lets the loopback sockets move the packets; every wait below is a bounded number of steps
    }

    private void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 400 && !condition(); i++) Step();
        Assert.True(condition(), what);
    }

    [Fact]
    public void OnlineStartSpawnsAtThePlayerNumberAnnouncesTheCarAndStreamsItsState()
    {
        server = new RoomServer(new RoomServerSettings { Port = 0, StatsIntervalSeconds = 0, ApplicationId = "drift-test", ApplicationVersion = "1" }, () => time);
        Assert.True(server.Start(0));
        var settings = new RoomClientSettings
        {
            ApplicationId = "drift-test", ApplicationVersion = "1", FixedRegion = "eu",
            Regions = RoomClientSettings.LoopbackRegions(server.Port),
        };
        a = new RoomClient(settings) { Nickname = "Ann", StreamWriteRate = 50, StreamSendRate = 50 };
        b = new RoomClient(settings) { Nickname = "Bob" };
        var netA = new KX_RoomRaceNetwork(a);
        _ = new KX_RoomRaceNetwork(b);
        Assert.True(a.Connect() && b.Connect());
        Until(() => a.IsReady && b.IsReady, "both connect");
        b.JoinOrCreate("race");
        Until(() => b.InRoom, "Bob opens the room");
        a.JoinOrCreate("race");
        Until(() => a.InRoom && a.LocalPlayer.PlayerNumber == 1, "Ann joins as player 1");

        KX_RaceNetwork.Current = netA;
        KX_API.SetPlayerName("Ann\u0001ette");
        KX_API.SetMultiplayer(true);
        KX_API.SetGameType(0);
        SceneManager.LoadScene(1);
        for (int i = 0; i < 150 && !(KX_GameplayManager.Instance?.raceStarted ?? false); i++) { Frame(); Step(); }
        Assert.True(Race.raceStarted, string.Join(" | ", LogLines.Errors));
        Assert.False(Race.offlineMode);

        var own = Car;
        Assert.Equal("Annette", own.nickName);
        var spawn = Race.spawnPoints[1].Position;
        Assert.InRange(new System.Numerics.Vector2(own.Transform.Position.X - spawn.X, own.Transform.Position.Z - spawn.Z).Length(), 0f, 1f);
        Assert.Single(Race.allNetworkPlayers);
        Assert.Same(own, Race.allNetworkPlayersInOrder[0]);

        // Bob's copy of Ann's car takes the streamed nickname and points.
        KX_PlayerManager? copy = null;
        Until(() => (copy = FindCopy(own)) is not null, "Bob's copy of the car exists");
        // On Bob's machine the copy is alone; here it would sit inside Ann's car, so it is moved aside.
        copy!.Transform.Position = own.Transform.Position + new System.Numerics.Vector3(30f, 0f, 0f);
        for (int i = 0; i < 10; i++) { Frame(); Step(); }
        own.totalDriftPoints = 750f;
        own.currentDriftPoints = 120f;
        own.totalDriftTime = 2.5f; // in its grace time: not banked during the check
        for (int i = 0; i < 100 && copy!.n_totalDriftPoints != 750f; i++) { Frame(); Step(); }
        Frame(); // the next physics step copies what arrived
        Assert.Equal("Annette", copy!.nickName);
        Assert.Equal(750f, copy.n_totalDriftPoints);
        Assert.Equal(120f, copy.n_currentDriftPoints);
        Assert.Equal(750f, copy.totalDriftPoints); // copied each physics step on a remote copy
        Assert.Equal(750f, own.totalDriftPoints);  // the owner's own values are not overwritten

        // Quitting leaves the room, and the left-room callback returns to the menu.
        Race.Quit();
        for (int i = 0; i < 200 && SceneManager.ActiveScene.BuildIndex != GameScenes.MenuIndex; i++) { Frame(); Step(); }
        Assert.Equal(GameScenes.MenuIndex, SceneManager.ActiveScene.BuildIndex);
    }

    private static KX_PlayerManager? FindCopy(KX_PlayerManager own)
    {
        foreach (var car in Objects.FindObjectsOfType<KX_PlayerManager>())
            if (car != own) return car;
        return null;
    }
}
