using System.Buffers;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Drift.Rooms.Protocol;
using Drift.Rooms.Streams;
using LiteNetLib;

namespace Drift.Rooms.Client;

/// <summary>
/// Client of the room service: connection, lobby, rooms, players, remote calls, networked objects, state streams
/// and the room's scene. Nothing happens on other threads as far as the game is concerned: the game calls
/// <see cref="Pump()"/> once per frame, which polls the socket and delivers every callback on the calling thread.
/// Failures are reported through callbacks and error lines, never thrown.
/// </summary>
public sealed partial class RoomClient : IDisposable
{
    /// <summary>View ids of actor n are n × this + 1 to n × this + 999; ids 1 to 999 are scene views.</summary>
    public const int ViewIdsPerActor = 1000;

    private readonly Listener listener;
    private readonly List<IRoomCallbacks> callbackTargets = new();
    private readonly ByteWriter writer = new(512);
    private readonly ByteReader reader = new();
    private readonly Queue<(byte[] Data, int Length)> deferred = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private NetManager? manager;
    private NetPeer? serverPeer;
    private bool welcomed;
    private bool inLobby;
    private DisconnectCause? pendingDisconnect;
    private double lastPumpSeconds;
    private bool disposed;

    public RoomClient(RoomClientSettings? settings = null)
    {
        Settings = settings ?? new RoomClientSettings();
        LocalPlayer = new RoomPlayer(this, 0, string.Empty, isLocal: true);
        listener = new Listener(this);
        LiteNetLogForwarder.Install();
    }

    /// <summary>The stored application settings used by <see cref="Connect"/>.</summary>
    public RoomClientSettings Settings { get; }

    public ClientState State { get; private set; } = ClientState.Disconnected;

    /// <summary>Name of <see cref="State"/> as declared ("InLobby"), for logs.</summary>
    public string StateName => StateNames[(int)State];

    private static readonly string[] StateNames = Enum.GetNames<ClientState>();

    /// <summary><see cref="State"/> as a player reads it ("Connected to lobby"), see <see cref="StatusTexts"/>.</summary>
    public string StatusText => StatusTexts.Of(State);

    /// <summary>Connected to the server (past the handshake), whatever the lobby or room state.</summary>
    public bool IsConnected => welcomed && serverPeer != null;

    /// <summary>Connected and not in the middle of connecting, joining or leaving: ready for the next request.</summary>
    public bool IsReady =>
        IsConnected && State is ClientState.ConnectedToMaster or ClientState.InLobby or ClientState.InRoom;

    public bool InLobby => inLobby && IsConnected;
    public bool InRoom => CurrentRoom != null && IsConnected;

    /// <summary>The room the client is in; null outside a room.</summary>
    public Room? CurrentRoom { get; private set; }

    /// <summary>The local player; exists before connecting so nickname and properties can be set early.</summary>
    public RoomPlayer LocalPlayer { get; }

    public bool IsMaster => InRoom && CurrentRoom!.MasterActorNumber == LocalPlayer.ActorNumber;

    /// <summary>Region code of the current connection; empty while disconnected.</summary>
    public string ConnectedRegion { get; private set; } = string.Empty;

    /// <summary>Players connected to the server, as last reported.</summary>
    public int PlayersOnline { get; private set; }

    /// <summary>Rooms on the server, as last reported.</summary>
    public int RoomsOnline { get; private set; }

    /// <summary>Round-trip time to the server in whole milliseconds; 0 while disconnected.</summary>
    public int LatencyMs => serverPeer?.RoundTripTime ?? 0;

    /// <summary>Bytes received and sent on the current connection (statistics of the socket layer).</summary>
    public long BytesReceived => manager?.Statistics.BytesReceived ?? 0;
    public long BytesSent => manager?.Statistics.BytesSent ?? 0;

    /// <summary>Game's object host for instantiated and scene views; without one nothing can be instantiated.</summary>
    public INetworkObjectHost? ObjectHost { get; set; }

    /// <summary>Game's scene loading for the room's synchronized scene.</summary>
    public ISceneLoader? SceneLoader { get; set; }

    /// <summary>When on, the master's scene loads reach this client (and the room's scene loads on joining). Default off.</summary>
    public bool FollowRoomScene { get; set; }

    /// <summary>State update packets sent per second; default 30. The lobby sets 50.</summary>
    public int StreamSendRate
    {
        get => streamSendRate;
        set => streamSendRate = Math.Clamp(value, 1, 100);
    }

    /// <summary>Times per second each owned view's components write their state; default 10. The lobby sets 50.</summary>
    public int StreamWriteRate
    {
        get => streamWriteRate;
        set => streamWriteRate = Math.Clamp(value, 1, 100);
    }

    private int streamSendRate = 30;
    private int streamWriteRate = 10;

    /// <summary>
    /// The local player's nickname, settable at any time; inside a room the other players see the change.
    /// At most 32 characters.
    /// </summary>
    public string Nickname
    {
        get => LocalPlayer.Nickname;
        set
        {
            value ??= string.Empty;
            if (value.Length > Limits.MaxNicknameChars)
            {
                RoomLog.Error($"Nickname longer than {Limits.MaxNicknameChars} characters refused.");
                return;
            }
            if (!TextRules.IsShowable(value))
            {
                RoomLog.Error("Nickname with control, format or separator characters refused.");
                return;
            }
            if (value == LocalPlayer.Nickname) return;
            LocalPlayer.Nickname = value;
            if (!IsConnected) return;
            Begin(MessageType.SetNickname).WriteString(value);
            SendReliable();
        }
    }

    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!callbackTargets.Contains(target)) callbackTargets.Add(target);
    }

    public void RemoveCallbackTarget(IRoomCallbacks target) => callbackTargets.Remove(target);

    /// <summary>Polls the connection with the real time since the last pump; call once per frame.</summary>
    public void Pump()
    {
        double now = clock.Elapsed.TotalSeconds;
        double delta = lastPumpSeconds == 0 ? 0 : now - lastPumpSeconds;
        lastPumpSeconds = now;
        Pump(delta);
    }

    /// <summary>
    /// Polls the connection and delivers every callback, then writes and sends state updates as due after
    /// <paramref name="deltaSeconds"/> more seconds (tests pass a fixed step).
    /// </summary>
    public void Pump(double deltaSeconds)
    {
        if (disposed) return;
        if (pendingDisconnect is { } cause)
        {
            pendingDisconnect = null;
            RaiseDisconnected(cause);
        }
        DrainDeferred();
        manager?.PollEvents();
        UpdateStreams(deltaSeconds);
    }

    public void Dispose()
    {
        if (disposed) return;
        manager?.Stop(true);
        manager = null;
        serverPeer = null;
        disposed = true;
    }

    private bool DispatchPaused => SceneLoader?.IsSceneLoading == true;

    private void DrainDeferred()
    {
        while (deferred.Count > 0 && !DispatchPaused)
        {
            var (data, length) = deferred.Dequeue();
            try
            {
                Dispatch(data, 0, length);
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(data);
            }
        }
    }

    private void OnReceive(NetPeer peer, NetPacketReader packet, DeliveryMethod method)
    {
        if (peer != serverPeer) return;
        int length = packet.AvailableBytes;
        if (length == 0) return;
        if (deferred.Count > 0 || DispatchPaused)
        {
            // State updates are stale by the time the scene is ready; reliable messages wait in order.
            if (method is DeliveryMethod.Sequenced or DeliveryMethod.Unreliable) return;
            var copy = ArrayPool<byte>.Shared.Rent(length);
            Buffer.BlockCopy(packet.RawData, packet.Position, copy, 0, length);
            deferred.Enqueue((copy, length));
            return;
        }
        Dispatch(packet.RawData, packet.Position, length);
    }

    private ByteWriter Begin(MessageType type)
    {
        writer.Reset();
        writer.WriteByte((byte)type);
        return writer;
    }

    private void SendReliable()
    {
        serverPeer?.Send(writer.Buffer, 0, writer.Length, Channels.Reliable, DeliveryMethod.ReliableOrdered);
        manager?.TriggerUpdate();
    }

    /// <summary>Sends raw bytes as they are; lets tests put malformed packets on the wire.</summary>
    internal void SendRawForTest(byte[] data, bool reliable) =>
        serverPeer?.Send(data, 0, data.Length, reliable ? Channels.Reliable : Channels.Stream,
            reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);

    private bool RequireConnected(string operation)
    {
        if (IsConnected) return true;
        RoomLog.Error($"{operation}: not connected to the room service.");
        return false;
    }

    private sealed class Listener(RoomClient client) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) => client.OnPeerConnected(peer);
        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo info) => client.OnPeerDisconnected(peer, info);
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            RoomLog.Warning($"Room client socket error {socketError} ({endPoint}).");
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod method) =>
            client.OnReceive(peer, reader, method);
        public void OnNetworkReceiveUnconnected(IPEndPoint endPoint, NetPacketReader reader, UnconnectedMessageType type) { }
        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }
        public void OnConnectionRequest(ConnectionRequest request) => request.Reject();
        public void OnMessageDelivered(NetPeer peer, object userData) { }
        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }
}
