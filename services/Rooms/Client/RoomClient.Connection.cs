/*
 * Opens and closes the client's link to the room server over LiteNetLib and turns transport events
 * into client state. Connect starts a NetManager and leaves the client in Connecting;
 * OnPeerConnected then sends Hello, and the server's Welcome completes the handshake. Disconnect
 * and OnPeerDisconnected both end in Finish, which clears the session and either raises
 * OnDisconnected at once or stores the cause in pendingDisconnect. RentTargets and ReturnTargets
 * give callback loops a pooled snapshot of the registered receivers.
 */
using System.Buffers;
using Drift.Rooms.Protocol;
using LiteNetLib;

namespace Drift.Rooms.Client;

public sealed partial class RoomClient
{
    /// <summary>
    /// Connects with <see cref="Settings"/>: the fixed region's endpoint (the first region when empty) and the key
    /// derived from application id and version. Returns false when the connect cannot start; an unknown region
    /// then reports <see cref="DisconnectCause.InvalidRegion"/> through OnDisconnected on the next pump.
    /// </summary>
    public bool Connect()
    {
        if (State != ClientState.Disconnected)
        {
            RoomLog.Warning($"Connect ignored: the client is {StateName}.");
            return false;
        }
        string region = Settings.FixedRegion ?? string.Empty;
        RegionEndpoint endpoint;
        if (region.Length == 0)
        {
            using var first = Settings.Regions.GetEnumerator();
            if (!first.MoveNext())
            {
                RoomLog.Error("No region is configured.");
                pendingDisconnect = DisconnectCause.InvalidRegion;
                return false;
            }
            (region, endpoint) = (first.Current.Key, first.Current.Value);
        }
        else if (!Settings.Regions.TryGetValue(region, out endpoint))
        {
            RoomLog.Error($"Unknown region \"{region}\".");
            pendingDisconnect = DisconnectCause.InvalidRegion;
            return false;
        }

        // AutoRecycle hands a packet's reader back to LiteNetLib after the receive event, so
        // payload bytes needed later must be copied. The timeout has a floor of one second: a
        // setting of 200 becomes 1000, while 5000 stays 5000.
        manager = new NetManager(listener)
        {
            AutoRecycle = true,
            IPv6Enabled = false,
            EnableStatistics = true,
            ChannelsCount = Channels.Count,
            DisconnectTimeout = Math.Max(1000, Settings.DisconnectTimeoutMs),
        };
        if (!manager.Start())
        {
            RoomLog.Error("The room client could not open a socket.");
            manager = null;
            pendingDisconnect = DisconnectCause.NetworkError;
            return false;
        }
        serverPeer = manager.Connect(endpoint.Host, endpoint.Port,
            ConnectionKey.Derive(Settings.ApplicationId, Settings.ApplicationVersion));
        if (serverPeer == null)
        {
            RoomLog.Error($"Could not connect to {endpoint.Host}:{endpoint.Port}.");
            // The manager is already running here, so it must be stopped to release its socket
            // before the reference is dropped.
            manager.Stop();
            manager = null;
            pendingDisconnect = DisconnectCause.ConnectionFailed;
            return false;
        }
        // State changes only after every step has succeeded, so a failed attempt leaves the client
        // Disconnected and Connect can be called again.
        ConnectedRegion = region;
        State = ClientState.Connecting;
        return true;
    }

    /// <summary>Ends the connection; OnDisconnected follows with <see cref="DisconnectCause.ClientRequest"/>.</summary>
    public void Disconnect()
    {
        if (manager == null) return;
        manager.Stop(true);
        manager = null;
        // With no serverPeer, a late event from the old peer fails the check in OnPeerDisconnected
        // and cannot finish the session twice.
        serverPeer = null;
        Finish(DisconnectCause.ClientRequest, raiseNow: false);
    }

    /// <summary>
    /// Starts the handshake with the nickname followed by the local player's properties. State
    /// stays Connecting until OnWelcome runs; events from any peer but the current one are ignored.
    /// </summary>
    private void OnPeerConnected(NetPeer peer)
    {
        if (peer != serverPeer) return;
        Begin(MessageType.Hello).WriteString(LocalPlayer.Nickname);
        WireValues.WriteTable(writer, LocalPlayer.Table);
        SendReliable();
    }

    /// <summary>
    /// Handles an end the caller did not ask for. Stop(false) sends no disconnect message, since
    /// the peer is already gone.
    /// </summary>
    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != serverPeer) return;
        var cause = MapCause(info);
        manager?.Stop(false);
        manager = null;
        serverPeer = null;
        Finish(cause, raiseNow: true);
    }

    /// <summary>
    /// Resets the session before anyone is told. State is Disconnected and manager already null
    /// when the callbacks run, so OnDisconnected may call Connect. Deferred messages are discarded
    /// so they cannot reach the next session, and their rented buffers go back to the pool.
    /// </summary>
    private void Finish(DisconnectCause cause, bool raiseNow)
    {
        LeaveRoomLocally();
        while (deferred.Count > 0) ArrayPool<byte>.Shared.Return(deferred.Dequeue().Data);
        welcomed = false;
        inLobby = false;
        ConnectedRegion = string.Empty;
        State = ClientState.Disconnected;
        if (raiseNow) RaiseDisconnected(cause);
        else pendingDisconnect = cause;
    }

    private void RaiseDisconnected(DisconnectCause cause)
    {
        if (cause != DisconnectCause.ClientRequest) RoomLog.Warning($"Disconnected from the room service: {cause}.");
        var targets = RentTargets(out int n);
        for (int i = 0; i < n; i++)
        {
            try { targets[i].OnDisconnected(cause); }
            catch (Exception e) { ReportCallbackFault(e); }
        }
        ReturnTargets(targets, n);
    }

    /// <summary>
    /// Combines LiteNetLib's reason with the optional first byte of the server's payload, which
    /// stays 0 when none was sent. A rejection carrying ServerFull maps to ServerFull, for example,
    /// and one with any other byte to InvalidApplication.
    /// </summary>
    private static DisconnectCause MapCause(DisconnectInfo info)
    {
        byte detail = 0;
        if (info.AdditionalData != null && info.AdditionalData.AvailableBytes >= 1) detail = info.AdditionalData.PeekByte();
        return info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ConnectionFailed,
            DisconnectReason.Timeout => DisconnectCause.ServerTimeout,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.ClientRequest,
            DisconnectReason.ConnectionRejected => detail == (byte)ServerDisconnectReason.ServerFull
                ? DisconnectCause.ServerFull
                : DisconnectCause.InvalidApplication,
            DisconnectReason.RemoteConnectionClose => (ServerDisconnectReason)detail switch
            {
                ServerDisconnectReason.ServerShutdown => DisconnectCause.ServerShutdown,
                ServerDisconnectReason.ProtocolViolation => DisconnectCause.ProtocolViolation,
                ServerDisconnectReason.ServerFull => DisconnectCause.ServerFull,
                _ => DisconnectCause.ServerClosedConnection,
            },
            DisconnectReason.NetworkUnreachable or DisconnectReason.HostUnreachable => DisconnectCause.NetworkError,
            _ => DisconnectCause.ServerClosedConnection,
        };
    }

    /// <summary>
    /// Copies the receivers so that a callback may add or remove targets while the loop runs. The
    /// pool may return a longer array than requested, so callers must stop at count, not at the
    /// array's length.
    /// </summary>
    private IRoomCallbacks[] RentTargets(out int count)
    {
        count = callbackTargets.Count;
        var array = System.Buffers.ArrayPool<IRoomCallbacks>.Shared.Rent(Math.Max(1, count));
        callbackTargets.CopyTo(array);
        return array;
    }

    private static void ReturnTargets(IRoomCallbacks[] array, int count)
    {
        // Clears the used slots so the pooled array does not keep receivers alive.
        Array.Clear(array, 0, count);
        System.Buffers.ArrayPool<IRoomCallbacks>.Shared.Return(array);
    }

    private static void ReportCallbackFault(Exception e) =>
        RoomLog.Error($"A room callback failed: {e.GetType().Name}: {e.Message}");
}
