using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Server;

namespace Drift.Services.Tests.Rooms;

/// <summary>
/// One server on an ephemeral loopback port and its clients, stepped together: each step advances a fixed 20 ms of
/// simulated time, polls the server and pumps every client. Waiting is a bounded loop of steps until a condition holds.
/// </summary>
internal sealed class RoomTestRig : IDisposable
{
    public const double Step = 0.02;
    private readonly List<TestClient> clients = new();

    public RoomTestRig(Action<RoomServerSettings>? configure = null)
    {
        ServerSettings = new RoomServerSettings { Port = 0, StatsIntervalSeconds = 0, ApplicationId = "test-app", ApplicationVersion = "7" };
        configure?.Invoke(ServerSettings);
        Server = new RoomServer(ServerSettings, () => Time);
        Assert.True(Server.Start(0));
    }

    public RoomServerSettings ServerSettings { get; }
    public RoomServer Server { get; }

    /// <summary>Simulated seconds, the server's clock.</summary>
    public double Time { get; private set; }

    public RoomClientSettings ClientSettings(string version = "7") => new()
    {
        ApplicationId = "test-app",
        ApplicationVersion = version,
        Regions = RoomClientSettings.LoopbackRegions(Server.Port),
        FixedRegion = "eu",
    };

    /// <summary>A client with that nickname, connected to the master server.</summary>
    public TestClient Connect(string nickName)
    {
        var client = AddClient(nickName, ClientSettings());
        Assert.True(client.Client.Connect());
        Until(() => client.Client.IsReady, $"{nickName} connects");
        return client;
    }

    public TestClient AddClient(string nickName, RoomClientSettings settings)
    {
        var client = new TestClient(new RoomClient(settings)) { };
        client.Client.Nickname = nickName;
        clients.Add(client);
        return client;
    }

    /// <summary>A connected client in the lobby.</summary>
    public TestClient InLobby(string nickName)
    {
        var c = Connect(nickName);
        c.Client.JoinLobby();
        Until(() => c.Client.InLobby, $"{nickName} joins the lobby");
        return c;
    }

    /// <summary>A connected client that created (or joined, when it exists) the named room.</summary>
    public TestClient InRoom(string nickName, string roomName, RoomSettings? options = null)
    {
        var c = Connect(nickName);
        c.Client.JoinOrCreate(roomName, options);
        Until(() => c.Client.InRoom, $"{nickName} joins {roomName}");
        return c;
    }

    public void StepOnce()
    {
        Time += Step;
        Server.Poll();
        foreach (var c in clients) c.Client.Pump(Step);
        // Lets the socket threads of server and clients move the packets; bounded by the step count of Until.
        Thread.Sleep(1);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxSteps"/>.</summary>
    public void Until(Func<bool> condition, string what, int maxSteps = 2000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            StepOnce();
        }
        Assert.True(condition(), $"timed out waiting until {what}");
    }

    /// <summary>Steps a fixed number of times (to show that something does not happen).</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) StepOnce();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Client.Dispose();
        Server.Dispose();
    }
}
