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

    /// <summary>
    /// Step budget of a wait: with the 1 ms sleep of each step at least 5 s, the socket layer's own disconnect
    /// timeout, so a loaded machine never runs out of it; a wait that can never succeed still fails within seconds.
    /// </summary>
    public const int MaxWaitSteps = 5000;
    private const string SyncKey = "syncMark";
    private readonly List<TestClient> clients = new();
    private int syncMarks;

    public RoomTestRig(Action<RoomServerSettings>? configure = null)
    {
        ServerSettings = new RoomServerSettings
        {
            Port = 0, StatsIntervalSeconds = 0, ApplicationId = "test-app", ApplicationVersion = "7",
            NetworkTemplates = [.. Templates],
        };
        configure?.Invoke(ServerSettings);
        Server = new RoomServer(ServerSettings, () => Time);
        Assert.True(Server.Start(0));
    }

    /// <summary>The templates the tests instantiate.</summary>
    public static readonly string[] Templates = ["Player Cars/Red", "Player Cars/Huge", "Net Vehicles/Van"];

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
        PollServer();
        foreach (var c in clients) c.Client.Pump(Step);
        // Lets the socket threads of server and clients move the packets; bounded by the step count of Until.
        Thread.Sleep(1);
    }

    /// <summary>The server's half of a step: advances the clock and polls the server (its rate limits run on this clock).</summary>
    public void PollServer()
    {
        Time += Step;
        Server.Poll();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test after <paramref name="maxSteps"/>.</summary>
    public void Until(Func<bool> condition, string what, int maxSteps = MaxWaitSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            StepOnce();
        }
        Assert.True(condition(), $"timed out waiting until {what}");
    }

    /// <summary>
    /// Round trip through the server: <paramref name="sender"/> sets a player property and this steps until the
    /// sender and every one of <paramref name="members"/> have seen it. The server handles a client's requests in
    /// order and sends to each client in order on one reliable channel, so afterwards every request the sender made
    /// before has been handled and every message the server sent those clients before has arrived.
    /// </summary>
    public void Sync(TestClient sender, params TestClient[] members)
    {
        int mark = ++syncMarks;
        sender.Client.LocalPlayer.SetProperties(new PropertyTable { [SyncKey] = mark });
        string seen = $"PlayerProps:{sender.Nickname}:{SyncKey}={mark}";
        Until(() => sender.Has(seen) && Array.TrueForAll(members, m => m.Has(seen)), $"{sender.Nickname}'s sync mark {mark} is seen");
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
