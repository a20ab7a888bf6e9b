/*
 * Plays misbehaving clients against a real server and checks that the harm stays limited and other
 * players are still served. The cases cover connection slots, deceptive text, cached calls, lobby
 * traffic, template names, forged messages and stray datagrams. Most tests set one limit low
 * through the rig's settings and raise the message rate, so that the limit under test is the one
 * that acts. SendRawForTest and SilentPeer get past the normal client where it would not send such
 * input itself. The log tests swap static loggers, so they sit in a collection that does not run
 * in parallel.
 */
using System.Net;
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Protocol;
using LiteNetLib;

namespace Drift.Services.Tests.Rooms;

/// <summary>A bare socket-layer peer that connects with the right key and then says nothing (a slot holder).</summary>
internal sealed class SilentPeer : IDisposable
{
    private readonly NetManager manager;
    private readonly NetPeer peer;

    public SilentPeer(RoomTestRig rig)
    {
        var listener = new EventBasedNetListener();
        // The library raises this event from PollEvents, so Disconnected changes only while the
        // test keeps calling Poll.
        listener.PeerDisconnectedEvent += (_, _) => Disconnected = true;
        manager = new NetManager(listener) { ChannelsCount = 3 };
        manager.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
        peer = manager.Connect("127.0.0.1", rig.Server.Port, ConnectionKey.Derive("test-app", "7"));
    }

    public bool Connected => peer.ConnectionState == ConnectionState.Connected;
    public bool Disconnected { get; private set; }

    public void Poll() => manager.PollEvents();

    /// <summary>
    /// Passing false stops the manager without sending disconnect messages to the server.
    /// </summary>
    public void Dispose() => manager.Stop(false);
}

public class HostileClientTests
{
    [Fact]
    public void SlotHoldersAreCappedPerAddressAndClosedWhenTheyNeverGreet()
    {
        using var rig = new RoomTestRig(s =>
        {
            s.MaxConnectionsPerAddress = 2;
            s.GreetingTimeoutSeconds = 2;
        });
        // Four at once: the requests arrive in one poll, and still only two get in.
        var holders = new List<SilentPeer>();
        for (int i = 0; i < 4; i++) holders.Add(new SilentPeer(rig));
        // Polls all the peers before testing any of them. TrueForAll stops at the first failure,
        // so polling inside it would starve the peers further down the list.
        bool PollAll(Func<SilentPeer, bool> each) { holders.ForEach(h => h.Poll()); return holders.TrueForAll(h => each(h)); }
        rig.Until(() => PollAll(h => h.Connected || h.Disconnected), "slot holders answered");
        Assert.Equal(2, holders.Count(h => h.Connected));
        Assert.Equal(2, rig.Server.Stats.ConnectionsRefused);

        // An ordinary client from the same address meets the same cap, because the two silent
        // peers still hold both slots. It becomes the third refusal and is told ServerFull.
        var refused = rig.AddClient("Refused", rig.ClientSettings());
        refused.Client.Connect();
        rig.Until(() => PollAll(_ => true) && refused.Disconnects.Count == 1, "a player's connection refused");
        Assert.Equal(DisconnectCause.ServerFull, refused.Disconnects[0]);
        Assert.Equal(3, rig.Server.Stats.ConnectionsRefused);

        // Two of the four were refused earlier and already count as disconnected, so this waits
        // for the two that got in. Those two are the greeting time-outs counted next.
        rig.Until(() => PollAll(h => h.Disconnected), "silent peers closed");
        Assert.Equal(2, rig.Server.Stats.GreetingTimeouts);
        Assert.True(rig.Time >= 2, $"closed after {rig.Time} s, before the time-out");
        // With the silent peers gone their slots are free again, so a real player from that
        // address gets in.
        var player = rig.Connect("Player");
        Assert.True(player.Client.IsReady);
        holders.ForEach(h => h.Dispose());
    }

    /// <summary>
    /// Only the line feed and the escape character are control characters. The direction override,
    /// zero-width space, byte order mark and line separator belong to other Unicode categories, so
    /// a check for control characters alone would let those four through.
    /// </summary>
    public static TheoryData<string> HiddenTexts => new() { "two\nlines", "\u001b[31mred", "\u202Eevil", "zero\u200Bwidth", "\uFEFFbom", "line\u2028sep" };

    [Theory]
    [MemberData(nameof(HiddenTexts))]
    public void TextsThatWouldForgeOrHideWhatOthersSeeAreRefused(string text)
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var viewB = b.Client.RegisterSceneView(1)!;
        b.LogCall(viewB, "RPCChat", ValueKind.Text, ValueKind.Text);
        var viewA = a.Client.RegisterSceneView(1)!;

        viewA.Call("RPCChat", CallTarget.Others, "A", text);
        // The nickname goes out as a raw message, which skips the client's own checks and leaves
        // the decision to the server.
        var w = new ByteWriter();
        w.WriteByte((byte)MessageType.SetNickname);
        w.WriteString(text);
        a.Client.SendRawForTest(w.AsSpan().ToArray(), reliable: true);
        // Sent last as a marker. Once it has arrived and both clients are synced, a bad line that
        // had been let through would be in B's log too, and the count below would exceed one.
        viewA.Call("RPCChat", CallTarget.Others, "A", "plain");
        rig.Until(() => b.Has("RPCChat(A:A,plain)"), "the plain line");
        rig.Sync(a, b);
        Assert.Equal(1, b.Log.Count(e => e.StartsWith("RPCChat", StringComparison.Ordinal)));
        // A entered the room first and is player 1; the name B sees must be unchanged by the raw
        // message.
        Assert.Equal("A", b.Client.CurrentRoom!.GetPlayer(1)!.Nickname);

        var c = rig.Connect("C");
        // A bad room name is reported through the failure callback, while the bad property key
        // below is refused at once by the return value.
        c.Client.CreateRoom(text);
        rig.Until(() => c.Failures.Count == 1, "room name refused");
        Assert.Equal(OperationFailure.InvalidRequest, c.Failures[0]);
        Assert.False(c.Client.LocalPlayer.SetProperties(new PropertyTable { [text] = 1 }));
        Assert.Equal(0, rig.Server.Stats.UnexpectedErrors);
    }

    [Fact]
    public void LogLinesEscapeWhatCouldForgeALine()
    {
        Assert.Equal("Room \"x\\u000A[warn] forged\\u202E\" created", TextRules.Escape("Room \"x\n[warn] forged\u202E\" created"));
        const string clean = "Room \"Desert\" created";
        // Text with nothing to escape comes back as the same instance, so no new string is built
        // for it.
        Assert.Same(clean, TextRules.Escape(clean));
    }

    [Fact]
    public void OnePlayerCannotFillTheBufferedCacheForEveryoneElse()
    {
        using var rig = new RoomTestRig(s =>
        {
            s.MaxBufferedCallsPerPlayer = 4;
            s.MaxBufferedCallBytesPerPlayer = 400;
            // Raised so that the burst of 50 calls meets the cache limits and not the message rate
            // limit.
            s.ReliableMessagesPerSecond = 10_000;
        });
        var filler = rig.InRoom("Filler", "Room");
        var fillerView = filler.Client.RegisterSceneView(1)!;
        // Only four of these 50 calls fit the filler's share; the other 46 are refused for the
        // cache.
        for (int i = 0; i < 50; i++) fillerView.Call("RPCChat", CallTarget.AllBuffered, "F", $"spam {i}");
        // Over the byte share: 2 x ~260 bytes do not fit 400 even though the count would.
        var other = rig.InRoom("Other", "Room");
        var otherView = other.Client.RegisterSceneView(1)!;
        otherView.Call("RPCChat", CallTarget.AllBuffered, "O", new string('o', 250));
        otherView.Call("RPCChat", CallTarget.AllBuffered, "O", new string('p', 250));
        // Both cars are spawned after the filler's call share is used up. They must still reach
        // the late joiner, so the cap on calls must not block instantiations.
        var fillerCar = filler.Spawn();
        var secondCar = filler.Spawn();
        var otherCar = other.Spawn();
        rig.Sync(filler);
        rig.Sync(other);

        var late = rig.Connect("Late");
        // The handler is registered before joining, so that it is in place when the cached calls
        // are replayed.
        late.LogCall(late.Client.RegisterSceneView(1)!, "RPCChat", ValueKind.Text, ValueKind.Text);
        late.Client.JoinRoom("Room");
        rig.Until(() => late.Client.InRoom, "late joiner in");
        rig.Sync(late);

        Assert.Equal(4, late.Log.Count(e => e.StartsWith("RPCChat(Filler:F,", StringComparison.Ordinal)));
        Assert.Equal(1, late.Log.Count(e => e.StartsWith("RPCChat(Other:O,", StringComparison.Ordinal)));
        Assert.Equal(3, late.Created.Count);
        Assert.Contains(late.Created, v => v.ViewId == fillerCar.ViewId);
        Assert.Contains(late.Created, v => v.ViewId == secondCar.ViewId);
        Assert.Contains(late.Created, v => v.ViewId == otherCar.ViewId);
        // 46 refusals for the filler plus one for the second long text make 47.
        Assert.Equal(47, rig.Server.Stats.CacheRefusals);
    }

    [Fact]
    public void LobbyUpdatesAreMergedPerRoomAndPaced()
    {
        using var rig = new RoomTestRig(s =>
        {
            s.ReliableMessagesPerSecond = 10_000;
            s.LobbyUpdateIntervalSeconds = 0.25;
        });
        var toggler = rig.InRoom("Toggler", "Room");
        var watcher = rig.InLobby("Watcher");
        rig.Until(() => watcher.RoomCache.ContainsKey("Room"), "full list");
        // The baselines are taken after the full list has arrived, so only the toggling is
        // measured.
        int before = watcher.RoomListUpdates.Count;
        long bytesBefore = rig.Server.Stats.LobbyUpdateBytesPerMember;
        double start = rig.Time;

        // 500 toggles over 50 steps (1 s of server time), ending closed.
        for (int step = 0; step < 50; step++)
        {
            // The parity depends on i alone: i = 0 closes the room and i = 9 opens it, so each
            // step ends with it open. The extra call after the loop is what leaves it closed.
            for (int i = 0; i < 10; i++) toggler.Client.SetRoomOpen((step * 10 + i) % 2 == 1);
            rig.StepOnce();
        }
        toggler.Client.SetRoomOpen(false);
        rig.Until(() => !watcher.RoomCache.ContainsKey("Room"), "the last state arrives");
        // Twenty more steps give a surplus update time to show up before the count is taken.
        rig.Steps(20);

        double seconds = rig.Time - start;
        int updates = watcher.RoomListUpdates.Count - before;
        // One update per 0.25 s is allowed, with two to spare for the edges of the measured time.
        // A run of 1.5 s, for example, may bring at most 6 + 2 = 8 updates.
        Assert.InRange(updates, 1, (int)(seconds / 0.25) + 2);
        long bytes = rig.Server.Stats.LobbyUpdateBytesPerMember - bytesBefore;
        // The bytes are held against the number of updates and not the 500 toggles, so sending
        // each toggle, even packed into few updates, would break the limit.
        Assert.True(bytes < 100 * updates, $"{bytes} bytes in {updates} updates for 500 toggles");
    }

    [Fact]
    public void LobbyBytesPerMemberStayWithinTheBudget()
    {
        const int budget = 4000;
        using var rig = new RoomTestRig(s =>
        {
            s.ReliableMessagesPerSecond = 10_000;
            s.LobbyBytesPerSecond = budget;
            // An interval this short leaves the byte budget as the limit that holds the traffic
            // back.
            s.LobbyUpdateIntervalSeconds = 0.02;
        });
        var hosts = new List<TestClient>();
        // The note is listed in LobbyKeys, so each room's lobby entry carries its 200 characters.
        // A change to all twelve rooms then costs more than 2400 bytes, over half of one second's
        // budget.
        for (int i = 0; i < 12; i++)
            hosts.Add(rig.InRoom($"H{i}", $"Room {i}", new RoomSettings
            {
                Properties = new PropertyTable { ["note"] = new string('n', 200) }, LobbyKeys = ["note"],
            }));
        var watcher = rig.InLobby("Watcher");
        rig.Until(() => watcher.RoomCache.Count == 12, "full list");
        rig.Steps(50); // the budget refills from the room announcements of the set-up
        long bytesBefore = rig.Server.Stats.LobbyUpdateBytesPerMember;
        double start = rig.Time;
        for (int step = 0; step < 100; step++)
        {
            foreach (var h in hosts) h.Client.SetRoomOpen(step % 2 == 0);
            rig.StepOnce();
        }
        double seconds = rig.Time - start;
        // The bound allows one extra second of budget and 300 bytes more. Over about 2 s that is
        // 4000 x 3 + 300 = 12,300 bytes, against some 276,000 without pacing.
        long bytes = rig.Server.Stats.LobbyUpdateBytesPerMember - bytesBefore;
        // Unpaced, 12 rooms changing every step would send about 12 x 230 bytes x 50 per second.
        Assert.InRange(bytes, 1, budget * (seconds + 1) + 300);
        // The last step, 99, is odd and closed the rooms. Opening them all again checks that
        // pacing delays a room's final state but does not lose it.
        foreach (var h in hosts) h.Client.SetRoomOpen(true);
        rig.Until(() => watcher.RoomCache.Count == 12, "every room still arrives");
    }

    /// <summary>
    /// Each path is close to an allowed name but differs in dot segments, percent encoding, a
    /// trailing line feed, letter case or an empty segment. One would even become "Player Cars/Red"
    /// if its dots were resolved, so the name has to be compared as it is, without any normalising.
    /// </summary>
    [Theory]
    [InlineData("Player Cars/./Red")]
    [InlineData("Player Cars/%2e%2e/x")]
    [InlineData("Player Cars/../Player Cars/Red")]
    [InlineData("Player Cars/Red\n")]
    [InlineData("player cars/red")]
    [InlineData("Player Cars/")]
    [InlineData("Player Cars//Red")]
    public void OnlyExactTemplateNamesAreInstantiated(string path)
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        // The object exists on A at once, under a view id of its own. The server's refusal shows
        // up later as its destruction on A.
        var rogue = a.Spawn(path);
        var car = a.Spawn();
        // The allowed car is spawned after the refused one, so its arrival at B gives meaning to
        // the check that the other never appeared.
        rig.Until(() => a.Destroyed.Contains(rogue.ViewId) && b.Client.FindView(car.ViewId) != null, "refusal and allowed car");
        Assert.Null(b.Client.FindView(rogue.ViewId));
    }

    [Theory]
    [InlineData("stream")]
    [InlineData("master-only")]
    public void AClientThatKeepsForgingIsDisconnected(string kind)
    {
        using var rig = new RoomTestRig(s =>
        {
            // The allowance is 5 forgeries and refills by one every 2 s. The first 3 fit within
            // it; 20 more soon after do not.
            s.ForgeryBurst = 5;
            s.ForgeriesPerSecond = 0.5;
            s.ReliableMessagesPerSecond = 10_000;
            s.StreamPacketsPerSecond = 10_000;
        });
        var owner = rig.InRoom("Owner", "Room");
        var forger = rig.InRoom("Forger", "Room");
        var car = owner.Spawn();
        rig.Until(() => forger.Client.FindView(car.ViewId) != null, "forger sees the car");

        var w = new ByteWriter();
        if (kind == "stream")
        {
            w.WriteByte((byte)MessageType.StreamBatch);
            // The batch names the owner's car, which the forger's client did not spawn.
            w.WriteByte(1); w.WriteInt(car.ViewId); w.WriteUShort(1); w.WriteUShort(3);
            w.WriteByte(1); w.WriteByte((byte)ValueKind.Byte); w.WriteByte(7);
        }
        else
        {
            // Owner created the room and Forger only joined it, so this flag change comes from a
            // player who is not the master.
            w.WriteByte((byte)MessageType.SetRoomFlags);
            w.WriteByte(1); w.WriteBool(false); w.WriteBool(true);
        }
        byte[] forged = w.AsSpan().ToArray();

        // A few, as during a hand-over, are tolerated.
        for (int i = 0; i < 3; i++) forger.Client.SendRawForTest(forged, reliable: true);
        rig.Until(() => rig.Server.Stats.Forgeries == 3, "forgeries counted");
        // Syncing both clients gives a disconnect time to arrive, so the check that the forger is
        // still connected is not made too early.
        rig.Sync(forger, owner);
        Assert.True(forger.Client.IsConnected);

        for (int i = 0; i < 20; i++) forger.Client.SendRawForTest(forged, reliable: true);
        rig.Until(() => forger.Disconnects.Count == 1, "forger disconnected");
        Assert.Equal(DisconnectCause.ProtocolViolation, forger.Disconnects[0]);
        Assert.Equal(1, rig.Server.Stats.ForgeryDisconnects);
        rig.Until(() => owner.Has("Left:Forger"), "room cleaned up");
        Assert.True(owner.Client.CurrentRoom!.IsOpen);
    }
}

/// <summary>Tests that replace the process-wide log sink; they run one at a time.</summary>
[CollectionDefinition(nameof(RoomLogSinkCollection), DisableParallelization = true)]
public sealed class RoomLogSinkCollection;

/// <summary>
/// Both tests save the static logger they replace and put it back in a finally block, so that a
/// failed assertion does not leave it in place for later tests.
/// </summary>
[Collection(nameof(RoomLogSinkCollection))]
public class SocketLayerLogTests
{
    /// <summary>Counts the socket library's lines that report an exception.</summary>
    private sealed class ExceptionCounter : INetLogger
    {
        public int Exceptions;

        public void WriteNet(NetLogLevel level, string str, params object[] args)
        {
            // Only the format string is searched, so an exception that is mentioned just in args
            // is not counted. The increment is interlocked because the library may log from its
            // own threads.
            if (str.Contains("Exception", StringComparison.Ordinal)) Interlocked.Increment(ref Exceptions);
        }
    }

    [Fact]
    public void DatagramsAfterARefusedConnectionCrashNothingInTheSocketLayer()
    {
        using var rig = new RoomTestRig();
        var previous = NetDebug.Logger;
        var counter = new ExceptionCounter();
        NetDebug.Logger = counter;
        try
        {
            // A connection request with another key, from a peer that never acknowledges the refusal ...
            var m = new NetManager(new EventBasedNetListener());
            m.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            // Read before Stop, because the raw socket below has to bind to the same port to send
            // from the refused peer's address.
            int port = m.LocalPort;
            m.Connect("127.0.0.1", rig.Server.Port, "another application");
            m.Stop(false);
            rig.Steps(5);

            // ... then channeled datagrams from its address for every connection number and channel.
            using var raw = new System.Net.Sockets.UdpClient(new IPEndPoint(IPAddress.Loopback, port));
            var server = new IPEndPoint(IPAddress.Loopback, rig.Server.Port);
            for (int step = 0; step < 20; step++)
            {
                for (int connection = 0; connection < 4; connection++)
                    for (byte channel = 0; channel < 3; channel++)
                    {
                        // The connection number sits in the bits from 5 up, so the first byte is
                        // 1, 33, 65 or 97. The next two bytes carry the step as a little-endian
                        // sequence number, followed by the channel. The loops send 20 x 4 x 3 =
                        // 240 datagrams.
                        byte[] datagram = [(byte)(1 | connection << 5), (byte)step, 0, channel, 1, 2, 3, 4];
                        raw.Send(datagram, datagram.Length, server);
                    }
                rig.StepOnce();
            }
            // A normal connection afterwards shows that the server still handles traffic, which a
            // count of zero exceptions alone would not prove.
            var probe = rig.Connect("Still served");
            Assert.True(probe.Client.IsReady);
            Assert.Equal(0, counter.Exceptions);
        }
        finally
        {
            NetDebug.Logger = previous;
        }
    }

    [Fact]
    public void TheSocketLibrarysLinesReachOurLogAtALimitedRate()
    {
        var lines = new List<string>();
        var previous = RoomLog.Sink;
        RoomLog.Sink = (_, line) => { lock (lines) lines.Add(line); };
        try
        {
            // The server is only constructed, not started; that is enough for lines written to
            // NetDebug.Logger to reach RoomLog.Sink.
            using var server = new Drift.Rooms.Server.RoomServer(new Drift.Rooms.Server.RoomServerSettings { Port = 0 });
            for (int i = 0; i < 1000; i++) NetDebug.Logger!.WriteNet(NetLogLevel.Warning, "DataReceived: bad!\n[info] forged");
            lock (lines)
            {
                var fromSocket = lines.Where(l => l.StartsWith("Socket layer:", StringComparison.Ordinal)).ToList();
                // 10 lines per 10 s window; the loop may straddle the start of a new window.
                Assert.InRange(fromSocket.Count, 1, 20);
                // The message holds a line feed followed by "[info] forged". If it were passed on
                // unchanged, the rest would look like a separate log line.
                Assert.All(fromSocket, l => Assert.DoesNotContain('\n', l));
            }
        }
        finally
        {
            RoomLog.Sink = previous;
        }
    }
}
