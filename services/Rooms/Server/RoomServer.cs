using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Drift.Rooms.Protocol;
using LiteNetLib;

namespace Drift.Rooms.Server;

/// <summary>Counters of a running server.</summary>
public sealed class RoomServerStats
{
    /// <summary>Malformed or forbidden messages dropped.</summary>
    public long Faults { get; internal set; }

    /// <summary>Messages dropped because their client exceeded its rate.</summary>
    public long RateLimitedDrops { get; internal set; }

    /// <summary>Messages whose handling threw; should stay 0 (every decoder path checks its input).</summary>
    public long UnexpectedErrors { get; internal set; }

    /// <summary>Clients disconnected for repeated faults.</summary>
    public long FaultDisconnects { get; internal set; }

    /// <summary>Connection attempts refused: server full, or too many connections from one address.</summary>
    public long ConnectionsRefused { get; internal set; }

    /// <summary>Connections closed because no valid greeting came in time.</summary>
    public long GreetingTimeouts { get; internal set; }

    /// <summary>Refused forgeries: another player's view or view range, master-only requests from others.</summary>
    public long Forgeries { get; internal set; }

    /// <summary>Clients disconnected for forging faster than the tolerated rate.</summary>
    public long ForgeryDisconnects { get; internal set; }

    /// <summary>Buffered calls or instantiations refused because the sender's share or the room's cache was full.</summary>
    public long CacheRefusals { get; internal set; }

    /// <summary>Room-list update messages sent to lobby members (each one goes to every member).</summary>
    public long LobbyUpdatesSent { get; internal set; }

    /// <summary>Bytes of room-list updates each lobby member was sent, all updates together (full lists on joining
    /// the lobby aside).</summary>
    public long LobbyUpdateBytesPerMember { get; internal set; }
}

/// <summary>
/// The authoritative room server: lobby, rooms, matchmaking, relaying of calls, objects and state streams.
/// Runs in-process (tests, <see cref="Hosting.EmbeddedRoomHost"/>) or in the RoomServer program. All state is touched
/// only by <see cref="Poll"/>, called either by the owner or by the server's own thread (<see cref="StartThread"/>).
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly RoomServerSettings settings;
    private readonly Func<double> clock;
    private readonly NetManager manager;
    private readonly string connectionKey;
    private readonly WireLimits limits;
    private readonly Dictionary<int, ClientSession> sessions = new();
    private readonly ByteWriter output = new(1024);
    private readonly ByteReader input = new();
    private Thread? thread;
    private volatile bool threadRunning;
    private double lastStatsSeconds = double.NegativeInfinity;
    private bool flushDue;
    private (int Players, int Rooms) lastStats = (-1, -1);
    private readonly Dictionary<IPAddress, int> connectionsPerAddress = new();
    private readonly List<ClientSession> silentScratch = new();
    private double nextGreetingCheckSeconds;
    private readonly LogThrottle refusalLog = new(5, 10);
    private readonly LogThrottle forgeryLog = new(5, 10);
    private readonly LogThrottle cacheLog = new(5, 10);
    private readonly LogThrottle faultLog = new(10, 10);
    private readonly LogThrottle roomLog = new(20, 10);
    private readonly LogThrottle socketLog = new(5, 10);

    /// <param name="settings">Server settings; defaults when null.</param>
    /// <param name="clock">Seconds for rate limits and the stats interval; a monotonic wall clock when null (tests pass a stepped one).</param>
    public RoomServer(RoomServerSettings? settings = null, Func<double>? clock = null)
    {
        this.settings = settings ?? new RoomServerSettings();
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed.TotalSeconds;
        }
        this.clock = clock;
        LiteNetLogForwarder.Install();
        connectionKey = ConnectionKey.Derive(this.settings.ApplicationId, this.settings.ApplicationVersion);
        limits = new WireLimits(this.settings.MaxProperties, this.settings.MaxPropertyKeyChars, this.settings.MaxPropertyTextChars);
        manager = new NetManager(new Listener(this))
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            ChannelsCount = Channels.Count,
            DisconnectTimeout = Math.Max(1000, this.settings.DisconnectTimeoutMs),
        };
    }

    public RoomServerSettings Settings => settings;
    public RoomServerStats Stats { get; } = new();

    /// <summary>The port the server listens on, once started.</summary>
    public int Port => manager.LocalPort;

    public bool IsRunning => manager.IsRunning;
    public int ConnectedClients => sessions.Count;
    public int RoomCount => rooms.Count;

    /// <summary>Bytes the server sent, all clients together.</summary>
    public long BytesSent => manager.Statistics.BytesSent;

    /// <summary>Starts listening on <paramref name="port"/> (the settings' port when null; 0 picks a free one). False with an error line when the port is taken.</summary>
    public bool Start(int? port = null)
    {
        if (manager.IsRunning) return true;
        if (!IPAddress.TryParse(settings.BindAddress, out var address))
        {
            RoomLog.Error($"Room server: invalid bind address \"{settings.BindAddress}\".");
            return false;
        }
        int chosen = port ?? settings.Port;
        if (!manager.Start(address, IPAddress.IPv6Loopback, chosen))
        {
            RoomLog.Error($"Room server could not listen on {address}:{chosen}.");
            return false;
        }
        RoomLog.Info($"Room server listening on {address}:{manager.LocalPort} for {settings.ApplicationId} {settings.ApplicationVersion}.");
        return true;
    }

    /// <summary>Runs <see cref="Poll"/> on a background thread about every millisecond until <see cref="Stop"/>.</summary>
    public void StartThread()
    {
        if (thread != null) return;
        threadRunning = true;
        thread = new Thread(() =>
        {
            while (threadRunning)
            {
                Poll();
                Thread.Sleep(1);
            }
        }) { IsBackground = true, Name = "Room server" };
        thread.Start();
    }

    /// <summary>Handles every received packet and sends what is due (room list changes, online counts).</summary>
    public void Poll()
    {
        if (!manager.IsRunning) return;
        manager.PollEvents();
        CloseSilentConnections();
        FlushLobbyUpdates();
        BroadcastStatsIfDue();
        // Sends queued by this poll go out now rather than at the socket layer's next update tick.
        if (!flushDue) return;
        flushDue = false;
        manager.TriggerUpdate();
    }

    /// <summary>Tells every client the server is shutting down and closes the socket.</summary>
    public void Stop()
    {
        if (thread != null)
        {
            threadRunning = false;
            thread.Join();
            thread = null;
        }
        if (!manager.IsRunning) return;
        manager.DisconnectAll([(byte)ServerDisconnectReason.ServerShutdown]);
        manager.Stop(true);
        sessions.Clear();
        connectionsPerAddress.Clear();
        rooms.Clear();
        RoomLog.Info("Room server stopped.");
    }

    public void Dispose() => Stop();

    private double Now => clock();

    private void OnConnectionRequest(ConnectionRequest request)
    {
        var address = request.RemoteEndPoint.Address;
        string? refusal = sessions.Count >= settings.MaxConnections ? $"the server holds {settings.MaxConnections} connections"
            : connectionsPerAddress.GetValueOrDefault(address) >= settings.MaxConnectionsPerAddress
                ? $"{settings.MaxConnectionsPerAddress} connections from its address are open"
            : null;
        if (refusal != null)
        {
            Stats.ConnectionsRefused++;
            if (refusalLog.Allow(Now))
                RoomLog.Warning($"Room server refused {request.RemoteEndPoint}: {refusal}{refusalLog.TakeSuppressedNote()}.");
            request.RejectForce(ServerFullAnswer, 0, ServerFullAnswer.Length);
            return;
        }
        if (request.Data.TryGetString(out string key) && key == connectionKey)
        {
            // The session starts at acceptance, not at the connected event a poll later, so a burst of requests
            // handled in one poll is counted against both caps.
            if (request.Accept() is { } peer) AddSession(peer);
            return;
        }
        request.RejectForce(InvalidApplicationAnswer, 0, InvalidApplicationAnswer.Length);
        if (refusalLog.Allow(Now))
            RoomLog.Info($"Room server refused {request.RemoteEndPoint}: other application id or version{refusalLog.TakeSuppressedNote()}.");
    }

    // Refusals are sent once, without the lingering "reject peer" the socket library would otherwise keep for
    // each: such a peer has no channels, and datagrams that reach it while it lingers end in a
    // NullReferenceException inside the library's packet handling. It also keeps a connection flood from
    // costing a peer per attempt.
    private static readonly byte[] ServerFullAnswer = [(byte)ServerDisconnectReason.ServerFull];
    private static readonly byte[] InvalidApplicationAnswer = [(byte)ServerDisconnectReason.InvalidApplication];

    private void OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not ClientSession) AddSession(peer);
    }

    private void AddSession(NetPeer peer)
    {
        var session = new ClientSession(peer, settings, Now);
        peer.Tag = session;
        sessions[peer.Id] = session;
        var address = peer.Address;
        connectionsPerAddress[address] = connectionsPerAddress.GetValueOrDefault(address) + 1;
    }

    private void OnPeerDisconnected(NetPeer peer)
    {
        if (peer.Tag is not ClientSession session) return;
        flushDue = true;
        if (session.Room != null) LeaveRoom(session, inactive: false, LeaveReason.Requested, notify: false);
        sessions.Remove(peer.Id);
        var address = peer.Address;
        int left = connectionsPerAddress.GetValueOrDefault(address) - 1;
        if (left > 0) connectionsPerAddress[address] = left;
        else connectionsPerAddress.Remove(address);
        peer.Tag = null;
    }

    /// <summary>Closes connections that got in with the key but never greeted, so they cannot hold slots.</summary>
    private void CloseSilentConnections()
    {
        double now = Now;
        if (now < nextGreetingCheckSeconds) return;
        nextGreetingCheckSeconds = now + Math.Min(0.5, settings.GreetingTimeoutSeconds / 4);
        silentScratch.Clear();
        foreach (var s in sessions.Values)
            if (!s.Welcomed && !s.Disconnecting && now - s.ConnectedAtSeconds > settings.GreetingTimeoutSeconds) silentScratch.Add(s);
        foreach (var s in silentScratch)
        {
            Stats.GreetingTimeouts++;
            if (refusalLog.Allow(now))
                RoomLog.Warning($"Room server closes {s}: no greeting within {settings.GreetingTimeoutSeconds:0.#} s{refusalLog.TakeSuppressedNote()}.");
            Disconnect(s, ServerDisconnectReason.ProtocolViolation);
        }
        if (silentScratch.Count > 0) flushDue = true;
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, DeliveryMethod method)
    {
        if (peer.Tag is not ClientSession session || session.Disconnecting) return;
        flushDue = true;
        try
        {
            HandlePacket(session, packet.RawData, packet.Position, packet.AvailableBytes, method);
        }
        catch (Exception e)
        {
            Stats.UnexpectedErrors++;
            Fault(session, $"handling threw {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Drops a bad message with a warning; disconnects the client after repeated ones.</summary>
    private void Fault(ClientSession session, string what)
    {
        Stats.Faults++;
        session.Faults++;
        if (faultLog.Allow(Now)) RoomLog.Warning($"Room server dropped a message from {session}: {what}{faultLog.TakeSuppressedNote()}.");
        if (session.Faults < settings.MaxFaultsBeforeDisconnect || session.Disconnecting) return;
        Stats.FaultDisconnects++;
        if (faultLog.Allow(Now)) RoomLog.Warning($"Room server disconnects {session} after {session.Faults} faults{faultLog.TakeSuppressedNote()}.");
        Disconnect(session, ServerDisconnectReason.ProtocolViolation);
    }

    /// <summary>
    /// Counts a refused forgery (a request only another player or the master may make). A few are normal while
    /// ownership or the master changes under packets in flight; a client that keeps forging is disconnected.
    /// </summary>
    private void Forged(ClientSession session, string what)
    {
        Stats.Forgeries++;
        session.Forgeries++;
        if (forgeryLog.Allow(Now))
            RoomLog.Warning($"Room server refused from {session}: {what} ({session.Forgeries} so far){forgeryLog.TakeSuppressedNote()}.");
        if (session.ForgeryAllowance.TryTake(Now) || session.Disconnecting) return;
        Stats.ForgeryDisconnects++;
        if (forgeryLog.Allow(Now))
            RoomLog.Warning($"Room server disconnects {session} after {session.Forgeries} forgeries{forgeryLog.TakeSuppressedNote()}.");
        Disconnect(session, ServerDisconnectReason.ProtocolViolation);
    }

    private void Disconnect(ClientSession session, ServerDisconnectReason reason)
    {
        session.Disconnecting = true;
        if (session.Room != null) LeaveRoom(session, inactive: false, LeaveReason.Requested, notify: false);
        manager.DisconnectPeer(session.Peer, [(byte)reason]);
    }

    private void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
        if (socketLog.Allow(Now)) RoomLog.Warning($"Room server socket error {socketError} ({endPoint}){socketLog.TakeSuppressedNote()}.");
    }

    /// <summary>Room life lines (created, closed, kicks), at a limited rate: a client may create and leave rooms fast.</summary>
    private void LogRoom(string line)
    {
        if (roomLog.Allow(Now)) RoomLog.Info(line + roomLog.TakeSuppressedNote());
    }

    private ByteWriter Begin(MessageType type)
    {
        output.Reset();
        output.WriteByte((byte)type);
        return output;
    }

    private static void Send(ClientSession to, ByteWriter message) =>
        to.Peer.Send(message.Buffer, 0, message.Length, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    private static void Send(ClientSession to, byte[] payload) =>
        to.Peer.Send(payload, 0, payload.Length, Channels.Reliable, DeliveryMethod.ReliableOrdered);

    private static void SendToRoom(ServerRoom room, ByteWriter message, ClientSession? except)
    {
        foreach (var p in room.Players)
            if (p != except) Send(p, message);
    }

    private void Refuse(ClientSession to, MessageType request, string why)
    {
        Begin(MessageType.Refused).WriteByte((byte)request);
        output.WriteString(why);
        Send(to, output);
    }

    private void BroadcastStatsIfDue()
    {
        double now = Now;
        if (now - lastStatsSeconds < settings.StatsIntervalSeconds) return;
        var current = (CountWelcomed(), rooms.Count);
        if (current == lastStats) return;
        lastStats = current;
        lastStatsSeconds = now;
        WriteStats(MessageType.Stats);
        flushDue = true;
        foreach (var s in sessions.Values)
            if (s.Welcomed) Send(s, output);
    }

    private void WriteStats(MessageType type)
    {
        Begin(type).WriteInt(CountWelcomed());
        output.WriteInt(rooms.Count);
    }

    private int CountWelcomed()
    {
        int n = 0;
        foreach (var s in sessions.Values)
            if (s.Welcomed) n++;
        return n;
    }

    private sealed class Listener(RoomServer server) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) => server.OnPeerConnected(peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => server.OnPeerDisconnected(peer);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => server.OnNetworkError(endPoint, socketError);
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
            server.OnReceive(peer, reader, method);
        public void OnNetworkReceiveUnconnected(IPEndPoint endPoint, NetPacketReader reader, UnconnectedMessageType type) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => server.OnConnectionRequest(request);
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
