/*
 * Decodes messages from the room server and applies them to the client. Dispatch points the shared
 * reader at one payload and picks a handler by the type byte; the handler reads its fields in wire
 * order, updates the client and then raises callbacks, which therefore see the new state.
 * Returning false means the message could not be read or accepted and logs a warning. A
 * well-formed message that no longer applies, such as a player update after the room was left,
 * returns true and is dropped silently.
 */
using Drift.Rooms.Protocol;

namespace Drift.Rooms.Client;

public sealed partial class RoomClient
{
    private readonly List<RoomListEntry> roomListScratch = new();

    /// <summary>
    /// Handles one message of length bytes starting at offset. An empty payload is ignored without
    /// a log line, while an unknown type counts as malformed.
    /// </summary>
    private void Dispatch(byte[] data, int offset, int length)
    {
        reader.Reset(data, offset, length);
        if (!reader.TryReadByte(out byte type)) return;
        bool ok = (MessageType)type switch
        {
            MessageType.Welcome => OnWelcome(),
            MessageType.Stats => ReadStats(),
            MessageType.LobbyJoined => OnLobbyJoined(),
            MessageType.LobbyLeft => OnLobbyLeft(),
            MessageType.RoomList => OnRoomList(),
            MessageType.OperationFailed => OnOperationFailed(),
            MessageType.RoomJoined => OnRoomJoined(),
            MessageType.RoomLeft => OnRoomLeft(),
            MessageType.PlayerEntered => OnPlayerEntered(),
            MessageType.PlayerLeft => OnPlayerLeft(),
            MessageType.PlayerProperties => OnPlayerProperties(),
            MessageType.PlayerNickname => OnPlayerNickname(),
            MessageType.RoomProperties => OnRoomProperties(),
            MessageType.MasterSwitched => OnMasterSwitched(),
            MessageType.RemoteCallFrom => OnRemoteCall(),
            MessageType.InstantiateFrom => OnInstantiate(),
            MessageType.DestroyView => OnDestroyView(),
            MessageType.LoadSceneFrom => OnLoadScene(),
            MessageType.StreamBatchFrom => OnStreamBatch(),
            MessageType.Refused => OnRefused(),
            _ => false,
        };
        if (!ok) RoomLog.Warning($"Dropped a malformed message from the room server (type {type}).");
    }

    /// <summary>
    /// Calls one callback on a snapshot of the receivers; an exception from one is logged and the
    /// rest still run. Data travels through state so that the lambdas can be static and capture
    /// nothing; callers with no data pass 0.
    /// </summary>
    private void Raise<TState>(Action<IRoomCallbacks, TState> action, TState state)
    {
        var targets = RentTargets(out int n);
        for (int i = 0; i < n; i++)
        {
            try { action(targets[i], state); }
            catch (Exception e) { ReportCallbackFault(e); }
        }
        ReturnTargets(targets, n);
    }

    /// <summary>
    /// Serves both the Stats message and the body of Welcome. Both numbers are read before either
    /// is stored, so a truncated message leaves the old counts in place.
    /// </summary>
    private bool ReadStats()
    {
        if (!reader.TryReadInt(out int players) || !reader.TryReadInt(out int rooms)) return false;
        PlayersOnline = players;
        RoomsOnline = rooms;
        return true;
    }

    private bool OnWelcome()
    {
        if (!ReadStats()) return false;
        welcomed = true;
        State = ClientState.ConnectedToMaster;
        Raise(static (t, _) => t.OnConnected(), 0);
        return true;
    }

    private bool OnLobbyJoined()
    {
        // Remembered even when State does not change below, because OnOperationFailed and
        // OnRoomLeft use it to choose the state to return to.
        inLobby = true;
        // The two states form one pattern, so the CurrentRoom test covers both. In any other
        // state, such as during a room join, State is left alone.
        if (CurrentRoom == null && State is ClientState.ConnectedToMaster or ClientState.JoiningLobby)
            State = ClientState.InLobby;
        Raise(static (t, _) => t.OnLobbyJoined(), 0);
        return true;
    }

    private bool OnLobbyLeft()
    {
        inLobby = false;
        // Only a lobby state falls back, so a client that has already moved on to another
        // operation keeps its state.
        if (State is ClientState.InLobby or ClientState.JoiningLobby) State = ClientState.ConnectedToMaster;
        Raise(static (t, _) => t.OnLobbyLeft(), 0);
        return true;
    }

    private bool OnRoomList()
    {
        if (!reader.TryReadBool(out _) || !reader.TryReadUShort(out ushort count)) return false;
        // The same list is refilled for each message. If an entry cannot be read, the method
        // returns before Raise, so receivers never get a partly read list.
        roomListScratch.Clear();
        for (int i = 0; i < count; i++)
        {
            if (!RoomWire.TryReadRoomInfo(reader, out var info)) return false;
            roomListScratch.Add(info);
        }
        Raise(static (t, list) => t.OnRoomListChanged(list), (IReadOnlyList<RoomListEntry>)roomListScratch);
        return true;
    }

    private bool OnOperationFailed()
    {
        if (!reader.TryReadByte(out byte op) || !reader.TryReadByte(out byte cause) || !reader.TryReadString(512, out string message))
            return false;
        // The failed operation is over, so the client returns to where it can start another: the
        // lobby if it is still in one, otherwise ConnectedToMaster. This happens before the
        // callback, which may retry.
        State = inLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
        // The cast gives the first element no name, hence Item1 in the lambdas, while message
        // keeps its own.
        var state = ((OperationFailure)cause, message);
        switch ((RoomOperation)op)
        {
            case RoomOperation.CreateRoom: Raise(static (t, s) => t.OnRoomCreateFailed(s.Item1, s.message), state); break;
            case RoomOperation.JoinRoom: Raise(static (t, s) => t.OnRoomJoinFailed(s.Item1, s.message), state); break;
            case RoomOperation.QuickJoin: Raise(static (t, s) => t.OnQuickJoinFailed(s.Item1, s.message), state); break;
            default: return false;
        }
        return true;
    }

    /// <summary>
    /// Builds the room aside and publishes it as CurrentRoom only once everything has been read.
    /// With local actor 3 and listed players 1 and 3, actor 1 gets a new RoomPlayer and actor 3
    /// maps to the existing LocalPlayer.
    /// </summary>
    private bool OnRoomJoined()
    {
        if (!reader.TryReadBool(out bool created) || !reader.TryReadInt(out int actor)
            || !reader.TryReadString(Limits.MaxRoomNameChars, out string name)
            || !reader.TryReadBool(out bool open) || !reader.TryReadBool(out bool visible)
            || !reader.TryReadByte(out byte max) || !reader.TryReadBool(out bool cleanup)
            || !WireValues.TryReadTable(reader, WireLimits.Client, out var props)
            || !WireValues.TryReadStrings(reader, 255, 255, out var listed)
            || !reader.TryReadInt(out int master) || !reader.TryReadInt(out int sceneIndex)
            || !reader.TryReadString(Limits.MaxSceneNameChars, out string sceneName)
            || !reader.TryReadByte(out byte playerCount)) return false;

        var room = new Room(name)
        {
            IsOpen = open, IsVisible = visible, MaxPlayers = max, RemoveLeaverObjects = cleanup, Table = props,
            LobbyKeys = listed, MasterActorNumber = master,
            Scene = new SceneLoadRequest(sceneIndex, sceneName.Length == 0 ? null : sceneName),
        };
        for (int i = 0; i < playerCount; i++)
        {
            if (!TryReadPlayer(out var player, actor)) return false;
            room.AddPlayer(player);
        }
        // The player list must contain the local actor, otherwise LocalPlayer would not belong to
        // the room and the join is rejected.
        if (room.GetPlayer(actor) is not { IsLocal: true }) return false;

        CurrentRoom = room;
        // Joining a room ends lobby membership, so leaving it later leads to ConnectedToMaster
        // unless a new LobbyJoined has arrived.
        inLobby = false;
        State = ClientState.InRoom;
        if (created) Raise(static (t, _) => t.OnRoomCreated(), 0);
        Raise(static (t, _) => t.OnRoomJoined(), 0);
        // Runs after the callbacks, so receivers learn of the join before the scene load starts.
        // The master is skipped here, unlike in OnLoadScene.
        if (FollowRoomScene && room.Scene.IsSet && !IsMaster) StartSceneLoad(room.Scene);
        return true;
    }

    /// <summary>
    /// Reads one player record. The local actor is written into the existing LocalPlayer, so
    /// references to it stay valid across rooms; others get a new object. Nothing is assigned until
    /// the whole record has been read, and the table then replaces the previous one instead of
    /// merging.
    /// </summary>
    private bool TryReadPlayer(out RoomPlayer player, int localActor)
    {
        player = null!;
        if (!reader.TryReadInt(out int actor) || !reader.TryReadString(Limits.MaxNicknameChars, out string nick)
            || !reader.TryReadBool(out bool inactive) || !WireValues.TryReadTable(reader, WireLimits.Client, out var props))
            return false;
        if (actor == localActor)
        {
            player = LocalPlayer;
            LocalPlayer.ActorNumber = actor;
            LocalPlayer.Nickname = nick;
        }
        else
        {
            player = new RoomPlayer(this, actor, nick, isLocal: false);
        }
        player.IsInactive = inactive;
        player.Table = props;
        return true;
    }

    private bool OnRoomLeft()
    {
        if (!reader.TryReadByte(out byte reason)) return false;
        // No room to leave, for example because it was already forgotten locally, so no callback
        // is raised.
        if (CurrentRoom == null) return true;
        LeaveRoomLocally();
        State = inLobby ? ClientState.InLobby : ClientState.ConnectedToMaster;
        if ((LeaveReason)reason == LeaveReason.Kicked)
        {
            RoomLog.Info("Kicked from the room by the master client.");
            Raise(static (t, _) => t.OnKicked(), 0);
        }
        Raise(static (t, _) => t.OnRoomLeft(), 0);
        return true;
    }

    /// <summary>Forgets the room: destroys instantiated objects, drops the actor number and the server's "pNr".</summary>
    private void LeaveRoomLocally()
    {
        // Must come before CurrentRoom is cleared, because a view's Owner, and the owner number of
        // scene views, are looked up through it.
        DestroyAllInstantiated();
        CurrentRoom = null;
        LocalPlayer.ActorNumber = 0;
        LocalPlayer.IsInactive = false;
        // The other local properties stay, so they go out again with the Hello of a later
        // connection.
        LocalPlayer.Table.Remove(RoomPlayer.PlayerNumberKey);
        ResetStreams();
    }

    private bool OnPlayerEntered()
    {
        if (CurrentRoom is not { } room) return true;
        if (!TryReadPlayer(out var player, LocalPlayer.ActorNumber)) return false;
        // AddPlayer inserts without checking for duplicates, so a known actor has to be stopped
        // here. A record for the local actor has already refreshed LocalPlayer and needs no
        // callback.
        if (player.IsLocal || room.GetPlayer(player.ActorNumber) != null) return true;
        room.AddPlayer(player);
        Raise(static (t, p) => t.OnPlayerJoined(p), player);
        return true;
    }

    private bool OnPlayerLeft()
    {
        if (!reader.TryReadInt(out int actor) || !reader.TryReadBool(out bool inactive)) return false;
        // No match means there is no room or the actor is unknown. The local player is excluded
        // because its own departure arrives as RoomLeft.
        if (CurrentRoom?.GetPlayer(actor) is not { IsLocal: false } player) return true;
        player.IsInactive = inactive;
        // An inactive player is removed from the list as well; receivers can tell the cases apart
        // by IsInactive, set just before.
        CurrentRoom.RemovePlayer(player);
        Raise(static (t, p) => t.OnPlayerLeft(p), player);
        return true;
    }

    private bool OnPlayerProperties()
    {
        if (!reader.TryReadInt(out int actor) || !WireValues.TryReadTable(reader, WireLimits.Client, out var changes)) return false;
        if (CurrentRoom?.GetPlayer(actor) is not { } player) return true;
        // The table is merged first, so receivers can read the full result from the player and
        // just the differences from changes. The local player's own updates take the same path.
        player.Table.Merge(changes);
        Raise(static (t, s) => t.OnPlayerPropertiesChanged(s.player, s.changes), (player, changes));
        return true;
    }

    private bool OnPlayerNickname()
    {
        if (!reader.TryReadInt(out int actor) || !reader.TryReadString(Limits.MaxNicknameChars, out string nick)) return false;
        // The name changes without a callback, so displays have to read Nickname again.
        if (CurrentRoom?.GetPlayer(actor) is { } player) player.Nickname = nick;
        return true;
    }

    private bool OnRoomProperties()
    {
        if (!reader.TryReadBool(out bool open) || !reader.TryReadBool(out bool visible)
            || !WireValues.TryReadTable(reader, WireLimits.Client, out var changes)) return false;
        if (CurrentRoom is not { } room) return true;
        // Both flags come with every such message and are stored even if the table of changes is
        // empty.
        room.IsOpen = open;
        room.IsVisible = visible;
        room.Table.Merge(changes);
        Raise(static (t, c) => t.OnRoomPropertiesChanged(c), changes);
        return true;
    }

    private bool OnMasterSwitched()
    {
        if (!reader.TryReadInt(out int actor)) return false;
        if (CurrentRoom is not { } room) return true;
        room.MasterActorNumber = actor;
        // The new master's number is kept even when that actor is not in the player list, but the
        // callback needs a player object and is then skipped.
        if (room.GetPlayer(actor) is { } master) Raise(static (t, p) => t.OnMasterChanged(p), master);
        return true;
    }

    private bool OnLoadScene()
    {
        if (!reader.TryReadInt(out int index) || !reader.TryReadString(Limits.MaxSceneNameChars, out string name)) return false;
        if (CurrentRoom is not { } room) return true;
        var request = new SceneLoadRequest(index, name.Length == 0 ? null : name);
        // Stored even when the client does not follow the room's scene, so Room.Scene still shows
        // the master's latest choice. An empty name on the wire becomes null.
        room.Scene = request;
        if (FollowRoomScene) StartSceneLoad(request);
        return true;
    }

    private void StartSceneLoad(SceneLoadRequest request)
    {
        if (SceneLoader == null)
        {
            RoomLog.Warning("The room asked for a scene load but no scene loader is set.");
            return;
        }
        // Scene views are cleared before loading so that the new scene can register its own.
        // Without a loader the method has already returned and the current views stay.
        ClearSceneViews();
        try { SceneLoader.LoadScene(request); }
        catch (Exception e) { ReportCallbackFault(e); }
    }

    /// <summary>
    /// Only logs the refusal; State is not touched. The op byte is the type of the refused message,
    /// and a value with no enum name is printed as its number.
    /// </summary>
    private bool OnRefused()
    {
        if (!reader.TryReadByte(out byte op) || !reader.TryReadString(512, out string message)) return false;
        RoomLog.Error($"The room server refused {(MessageType)op}: {message}");
        return true;
    }
}
