using Drift.Engine;
using Drift.Rooms.Client;
using Drift.Rooms.Server;

namespace Drift.Game.Tests.Support;

/// <summary>A room server in this process on a loopback port, and the clients a test makes against it, all stepped
/// frame by frame with the game loop.</summary>
public abstract class RoomServerTestBase : GameTestBase
{
    protected const float Dt = 0.02f;
    private double time;
    private readonly List<RoomClient> clients = new();

    protected RoomServerTestBase()
    {
        Server = new RoomServer(new RoomServerSettings { Port = 0, StatsIntervalSeconds = 0, ApplicationId = "drift-test", ApplicationVersion = "1" }, () => time);
        Assert.True(Server.Start(0));
    }

    protected RoomServer Server { get; }

    public override void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        Server.Dispose();
        base.Dispose();
    }

    /// <summary>A client on the loopback region of <see cref="Server"/>, pumped by every <see cref="Step"/>.</summary>
    protected RoomClient Client()
    {
        var client = new RoomClient(new RoomClientSettings
        {
            ApplicationId = "drift-test", ApplicationVersion = "1", FixedRegion = "eu", Regions = RoomClientSettings.LoopbackRegions(Server.Port),
        });
        clients.Add(client);
        return client;
    }

    protected void Step()
    {
        time += Dt;
        Server.Poll();
        foreach (var c in clients) c.Pump(Dt);
        GameLoop.Tick(Dt);
        Thread.Sleep(1); // lets the loopback sockets move the packets; every wait is a bounded number of steps
    }

    /// <summary>Steps until <paramref name="condition"/> holds, at most 500 frames; fails with the log otherwise.</summary>
    protected void Until(Func<bool> condition, string what)
    {
        for (int i = 0; i < 500 && !condition(); i++) Step();
        Assert.True(condition(), what + string.Join("\n", LogLines.Lines.Select(l => l.Message)));
    }
}
