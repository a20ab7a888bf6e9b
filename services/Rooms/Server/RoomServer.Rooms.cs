/*
 * Runs the lobby, room creation, joining, matchmaking and leaving for connected clients. The On…
 * handlers decode a request from the shared input and return Malformed when it cannot be read, or
 * null once it is dealt with; a request refused on its merits is answered through Fail or Refuse.
 * Entry into a room goes through Join and exit through LeaveRoom, and both mark the room dirty so
 * that FlushLobbyUpdates, called from Poll, can tell the lobby later. Replies are built in the one
 * shared output writer, so a message must be sent before Begin starts the next. There is no
 * locking; the code relies on running on the polling thread.
 */
using Drift.Rooms.Protocol;

namespace Drift.Rooms.Server;

public sealed partial class RoomServer
{
    /// <summary>
    /// Keyed by exact, case-sensitive name. TryCreate adds a room just before its first player
    /// joins, and LeaveRoom removes it with its last, so no empty room stays here between messages.
    /// </summary>
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept in the order of first change. A closed room stays here after it has left rooms, so that
    /// its removal can still be announced.
    /// </summary>
    private readonly List<ServerRoom> dirtyRooms = new();
    private readonly List<RoomListEntry> listScratch = new();
    private long roomOrder;
    private double nextLobbyFlushSeconds;
    private double lastLobbyRefillSeconds;
    /// <summary>
    /// Starts huge so that the first flush cuts it down to exactly one second's budget. It may go
    /// negative after an oversized update.
    /// </summary>
    private double lobbyAllowance = double.MaxValue;

    // Names are read up to this length so a too long one gets a failure callback rather than silence.
    private const int WireNameChars = 1024;

    /// <summary>
    /// The client gets LobbyJoined, then the full list, then the counts, in that order on the
    /// reliable channel. Joining again while already in the lobby sends nothing.
    /// </summary>
    private string? OnJoinLobby(ClientSession session)
    {
        if (session.Room != null)
        {
            Refuse(session, MessageType.JoinLobby, "a player in a room cannot join the lobby");
            return null;
        }
        if (session.InLobby) return null;
        session.InLobby = true;
        Send(session, Begin(MessageType.LobbyJoined));
        listScratch.Clear();
        foreach (var room in rooms.Values)
        {
            if (!room.IsVisible) continue;
            // The flag belongs to the room, not to a member. Without it, FlushLobbyUpdates would
            // skip the removed entry when this room is later hidden or closed.
            room.ListedInLobby = true;
            listScratch.Add(room.ToInfo(removed: false));
        }
        SendRoomList(session, full: true);
        // This resets the shared writer, so the list has to be sent before it.
        WriteStats(MessageType.Stats);
        Send(session, output);
        return null;
    }

    private string? OnLeaveLobby(ClientSession session)
    {
        if (!session.InLobby) return null;
        session.InLobby = false;
        Send(session, Begin(MessageType.LobbyLeft));
        return null;
    }

    private void SendRoomList(ClientSession to, bool full)
    {
        Begin(MessageType.RoomList).WriteBool(full);
        output.WriteUShort((ushort)listScratch.Count);
        foreach (var info in listScratch) RoomWire.WriteRoomInfo(output, info);
        Send(to, output);
    }

    /// <summary>
    /// A room already queued keeps its place. Its contents are read only at the flush, so the entry
    /// carries the latest state.
    /// </summary>
    private void MarkDirty(ServerRoom room)
    {
        if (!dirtyRooms.Contains(room)) dirtyRooms.Add(room);
    }

    /// <summary>
    /// Sends lobby members the rooms that changed, each room once however often it changed, at most every
    /// <see cref="RoomServerSettings.LobbyUpdateIntervalSeconds"/> and within
    /// <see cref="RoomServerSettings.LobbyBytesPerSecond"/>; rooms that do not fit wait, in order, for the next
    /// update. Hidden or removed rooms go out as removed entries. Every member gets the same message, so the budget
    /// holds per member.
    /// </summary>
    private void FlushLobbyUpdates()
    {
        if (dirtyRooms.Count == 0) return;
        double now = Now;
        if (now < nextLobbyFlushSeconds) return;
        double rate = settings.LobbyBytesPerSecond;
        // Refills by elapsed time, capped at one second's worth. With a rate of 1000 and 200 left,
        // half a second later gives min(1000, 200 + 500) = 700; a long idle time gives 1000 at
        // most.
        lobbyAllowance = Math.Min(rate, lobbyAllowance + Math.Max(0, now - lastLobbyRefillSeconds) * rate);
        lastLobbyRefillSeconds = now;
        // Returns before the next flush time is moved, so later polls retry as soon as the refill
        // brings the allowance above zero.
        if (lobbyAllowance <= 0) return;
        nextLobbyFlushSeconds = now + settings.LobbyUpdateIntervalSeconds;

        // With nobody in the lobby the loop still runs, without the byte limit, to empty the queue
        // and keep ListedInLobby right.
        bool anyMember = false;
        foreach (var s in sessions.Values)
            if (s.InLobby) { anyMember = true; break; }

        Begin(MessageType.RoomList).WriteBool(false);
        // The count is known only after the loop, so its place is held here and patched before
        // sending.
        int countAt = output.ReserveUShort();
        int written = 0, taken = 0;
        for (; taken < dirtyRooms.Count; taken++)
        {
            var room = dirtyRooms[taken];
            bool gone = room.Removed || !room.IsVisible;
            // The lobby never heard of this room, for example one created and closed between two
            // flushes, so there is nothing to take back. It still counts as taken and leaves the
            // queue.
            if (gone && !room.ListedInLobby) continue;
            int before = output.Length;
            RoomWire.WriteRoomInfo(output, room.ToInfo(gone));
            // The first entry goes out even when it exceeds the allowance; otherwise one large
            // room would block the queue for good. With 300 left and a 500-byte message the
            // allowance drops to -200, which holds back later updates until it is refilled.
            if (anyMember && written > 0 && output.Length > lobbyAllowance)
            {
                // Cuts off the entry that did not fit. The break skips taken++, so this room is
                // first in line next time.
                output.SetLength(before);
                break;
            }
            // Set only once the entry is kept; a room that was rolled back must keep its old flag
            // for the next attempt.
            room.ListedInLobby = !gone;
            written++;
        }
        dirtyRooms.RemoveRange(0, taken);
        if (written == 0 || !anyMember) return;
        output.PatchUShort(countAt, (ushort)written);
        // Charged once, not per recipient, because the budget is what a single member receives.
        lobbyAllowance -= output.Length;
        flushDue = true;
        Stats.LobbyUpdatesSent++;
        Stats.LobbyUpdateBytesPerMember += output.Length;
        foreach (var s in sessions.Values)
            if (s.InLobby) Send(s, output);
    }

    private string? OnCreateRoom(ClientSession session)
    {
        if (!input.TryReadString(WireNameChars, out string name) || !RoomWire.TryReadOptions(input, limits, out var options))
            return Malformed;
        if (CheckCanJoin(session, RoomOperation.CreateRoom)) TryCreate(session, name, options, RoomOperation.CreateRoom);
        return null;
    }

    private string? OnJoinRoom(ClientSession session)
    {
        if (!input.TryReadString(WireNameChars, out string name)) return Malformed;
        if (!CheckCanJoin(session, RoomOperation.JoinRoom)) return null;
        if (!rooms.TryGetValue(name, out var room))
        {
            Fail(session, RoomOperation.JoinRoom, OperationFailure.RoomNotFound, $"no room \"{name}\"");
            return null;
        }
        TryJoin(session, room, RoomOperation.JoinRoom);
        return null;
    }

    /// <summary>
    /// The options matter only if the name is free. An existing room that is closed or full is a
    /// failure, not a reason to create another, and failures are reported as JoinRoom even when
    /// creating.
    /// </summary>
    private string? OnJoinOrCreate(ClientSession session)
    {
        if (!input.TryReadString(WireNameChars, out string name) || !RoomWire.TryReadOptions(input, limits, out var options))
            return Malformed;
        if (!CheckCanJoin(session, RoomOperation.JoinRoom)) return null;
        if (rooms.TryGetValue(name, out var room)) TryJoin(session, room, RoomOperation.JoinRoom);
        else TryCreate(session, name, options, RoomOperation.JoinRoom);
        return null;
    }

    /// <summary>
    /// Name and options must be present and readable even when createIfNone is false, or the whole
    /// request is malformed.
    /// </summary>
    private string? OnJoinRandom(ClientSession session)
    {
        if (!WireValues.TryReadTable(input, limits, out var expected) || !input.TryReadByte(out byte maxPlayers)
            || !input.TryReadBool(out bool createIfNone) || !input.TryReadString(WireNameChars, out string name)
            || !RoomWire.TryReadOptions(input, limits, out var options)) return Malformed;
        if (!CheckCanJoin(session, RoomOperation.QuickJoin)) return null;

        // Fill mode: the matching room with the most players, the oldest among equals.
        ServerRoom? best = null;
        foreach (var room in rooms.Values)
        {
            // A maxPlayers of 0 accepts rooms of any size; otherwise the room's limit must be
            // equal, not merely large enough.
            if (!room.IsOpen || !room.IsVisible || room.IsFull || (maxPlayers != 0 && room.MaxPlayers != maxPlayers)) continue;
            if (!Matches(room, expected)) continue;
            // With rooms of 3, 5 and 5 players created in that order, the second wins: more
            // players than the first, older than the third.
            if (best == null || room.Players.Count > best.Players.Count
                || (room.Players.Count == best.Players.Count && room.CreationOrder < best.CreationOrder)) best = room;
        }
        if (best != null)
        {
            // Skips TryJoin because the loop has already ruled out closed and full rooms.
            Join(session, best, created: false);
            return null;
        }
        if (!createIfNone)
        {
            Fail(session, RoomOperation.QuickJoin, OperationFailure.NoMatchFound, "no open room matches");
            return null;
        }
        // The new room carries the expected properties, listed, so the next random join with them finds it.
        options.Properties.Merge(expected);
        // Matches ignores unlisted keys, so the expected ones are added to the room's own list,
        // without duplicates.
        var listed = new List<string>(options.LobbyKeys);
        foreach (var key in expected.Keys)
            if (!listed.Contains(key)) listed.Add(key);
        options.LobbyKeys = listed.ToArray();
        if (maxPlayers != 0) options.MaxPlayers = maxPlayers;
        // A name that was given but is taken fails with RoomNameTaken; only an empty one gets a
        // generated name.
        TryCreate(session, name.Length > 0 ? name : UniqueRoomName(), options, RoomOperation.QuickJoin);
        return null;
    }

    /// <summary>Matches on listed properties only; unlisted ones are private to the room.</summary>
    private static bool Matches(ServerRoom room, PropertyTable expected)
    {
        // An empty table matches every room. Equals compares type as well as value, so a byte 1
        // does not match an int 1.
        foreach (var (key, value) in expected)
        {
            if (!room.IsListedKey(key) || !room.Properties.TryGetValue(key, out var actual) || !Equals(actual, value))
                return false;
        }
        return true;
    }

    /// <summary>
    /// Draws numbers from 100000 to 999998, the upper bound being exclusive, until one is unused.
    /// </summary>
    private string UniqueRoomName()
    {
        string name;
        do name = "Room " + Random.Shared.Next(100000, 999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        while (rooms.ContainsKey(name));
        return name;
    }

    /// <summary>
    /// Sends the failure itself, so callers just stop on false. Being in the lobby is no obstacle,
    /// as Join ends that.
    /// </summary>
    private bool CheckCanJoin(ClientSession session, RoomOperation op)
    {
        if (session.Room == null) return true;
        Fail(session, op, OperationFailure.AlreadyInRoom, "already in a room");
        return false;
    }

    /// <summary>
    /// The first failed check sends its answer and returns before a room is made or a creation
    /// number used. The caller must already have passed CheckCanJoin.
    /// </summary>
    private void TryCreate(ClientSession session, string name, RoomSettings options, RoomOperation op)
    {
        if (string.IsNullOrWhiteSpace(name) || name.Length > Limits.MaxRoomNameChars)
        {
            Fail(session, op, OperationFailure.InvalidRequest, $"a room needs a name of 1 to {Limits.MaxRoomNameChars} characters");
            return;
        }
        if (!TextRules.IsShowable(name))
        {
            Fail(session, op, OperationFailure.InvalidRequest, "a room name may not hold control, format or separator characters");
            return;
        }
        if (rooms.ContainsKey(name))
        {
            Fail(session, op, OperationFailure.RoomNameTaken, $"a room \"{name}\" exists");
            return;
        }
        if (rooms.Count >= settings.MaxRooms)
        {
            Fail(session, op, OperationFailure.ServerFull, "the server holds its maximum number of rooms");
            return;
        }
        // Counted before the null entries are dropped below, so those count towards the limit too.
        if (options.Properties.Count > settings.MaxProperties)
        {
            Fail(session, op, OperationFailure.InvalidRequest, $"more than {settings.MaxProperties} room properties");
            return;
        }
        // With a server limit of 16, a request for 0 gives 16, 4 gives 4 and 40 gives 16.
        int max = options.MaxPlayers <= 0 ? settings.MaxPlayersPerRoom : Math.Min(options.MaxPlayers, settings.MaxPlayersPerRoom);
        var room = new ServerRoom(name, ++roomOrder)
        {
            IsOpen = options.IsOpen,
            IsVisible = options.IsVisible,
            MaxPlayers = max,
            RemoveLeaverObjects = options.RemoveLeaverObjects,
            Properties = options.Properties,
            ListedKeys = options.LobbyKeys,
        };
        room.Properties.Remove(string.Empty);
        // Walks a copy of the keys because entries are removed on the way.
        foreach (var key in room.Properties.Keys.ToList())
            if (room.Properties[key] == null) room.Properties.Remove(key);
        rooms[name] = room;
        LogRoom($"Room \"{name}\" created by {session} (at most {max} players).");
        Join(session, room, created: true);
    }

    /// <summary>
    /// Closed is tested first, so a room that is both closed and full is reported as closed.
    /// </summary>
    private void TryJoin(ClientSession session, ServerRoom room, RoomOperation op)
    {
        if (!room.IsOpen) Fail(session, op, OperationFailure.RoomClosed, $"room \"{room.Name}\" is closed");
        else if (room.IsFull) Fail(session, op, OperationFailure.RoomFull, $"room \"{room.Name}\" is full");
        else Join(session, room, created: false);
    }

    /// <summary>
    /// Answers a valid request that cannot be met; unlike Fault, it does not count against the
    /// client.
    /// </summary>
    private void Fail(ClientSession session, RoomOperation op, OperationFailure cause, string message)
    {
        Begin(MessageType.OperationFailed).WriteByte((byte)op);
        output.WriteByte((byte)cause);
        output.WriteString(message);
        Send(session, output);
    }

    /// <summary>
    /// Callers must have checked that the session is in no room and that this one has space;
    /// nothing is checked again here.
    /// </summary>
    private void Join(ClientSession session, ServerRoom room, bool created)
    {
        session.Room = room;
        // Stops lobby updates without a LobbyLeft message. LeaveRoom does not restore it, so the
        // client has to join the lobby again.
        session.InLobby = false;
        // Numbers rise and are not reused: if actor 2 of 3 leaves, the next to join is 4.
        session.ActorNumber = room.NextActorNumber++;
        session.PlayerNumber = room.LowestFreePlayerNumber();
        session.Properties[RoomPlayerKeys.PlayerNumber] = (byte)session.PlayerNumber;
        // Must come before the Add below, while a count of 0 still means this is the first player.
        if (room.Players.Count == 0) room.MasterActorNumber = session.ActorNumber;
        // Adding at the end keeps Players in ascending actor order, which LeaveRoom relies on to
        // choose the next master.
        room.Players.Add(session);

        Begin(MessageType.RoomJoined).WriteBool(created);
        output.WriteInt(session.ActorNumber);
        output.WriteString(room.Name);
        output.WriteBool(room.IsOpen);
        output.WriteBool(room.IsVisible);
        output.WriteByte((byte)room.MaxPlayers);
        output.WriteBool(room.RemoveLeaverObjects);
        WireValues.WriteTable(output, room.Properties);
        WireValues.WriteStrings(output, room.ListedKeys);
        output.WriteInt(room.MasterActorNumber);
        output.WriteInt(room.SceneIndex);
        output.WriteString(room.SceneName);
        // The list includes the joining player, who therefore gets no PlayerEntered below.
        output.WriteByte((byte)room.Players.Count);
        foreach (var p in room.Players) WritePlayer(p);
        Send(session, output);
        // Replayed after RoomJoined on the same ordered channel, so the client knows the room and
        // its players before the buffered events arrive.
        foreach (var cached in room.Cache.Events) Send(session, cached.Payload);

        Begin(MessageType.PlayerEntered);
        WritePlayer(session);
        SendToRoom(room, output, session);
        MarkDirty(room);
    }

    /// <summary>
    /// Appends to the message already begun, so RoomJoined and PlayerEntered describe a player in
    /// the same layout.
    /// </summary>
    private void WritePlayer(ClientSession p)
    {
        output.WriteInt(p.ActorNumber);
        output.WriteString(p.Nickname);
        output.WriteBool(false);
        WireValues.WriteTable(output, p.Properties);
    }

    private string? OnLeaveRoom(ClientSession session)
    {
        if (!input.TryReadBool(out bool inactive)) return Malformed;
        if (session.Room != null) LeaveRoom(session, inactive, LeaveReason.Requested, notify: true);
        return null;
    }

    /// <summary>
    /// Takes a player out of their room: with clean-up on, their objects are destroyed for everybody and their buffered
    /// calls and instantiations leave the cache; a leaving master hands over to the lowest remaining actor number.
    /// </summary>
    private void LeaveRoom(ClientSession session, bool inactive, LeaveReason reason, bool notify)
    {
        // The session must be in a room. Callers check this first, which also keeps a disconnect
        // from leaving twice.
        var room = session.Room!;
        // Saved because the session's number is reset below, while the clean-up and PlayerLeft
        // still need it.
        int actor = session.ActorNumber;
        // Removed first, so the room messages below go only to those who remain.
        room.Players.Remove(session);
        session.Room = null;
        session.ActorNumber = 0;
        session.PlayerNumber = -1;
        session.Properties.Remove(RoomPlayerKeys.PlayerNumber);

        if (room.Players.Count == 0)
        {
            rooms.Remove(room.Name);
            // The room is no longer in rooms, so this flag is how the next lobby flush knows to
            // send a removed entry.
            room.Removed = true;
            LogRoom($"Room \"{room.Name}\" closed: its last player left.");
        }
        else
        {
            if (room.RemoveLeaverObjects)
            {
                // Ids are collected first, so DestroyView can change ViewOwners without disturbing
                // the enumeration.
                var owned = new List<int>();
                foreach (var (viewId, owner) in room.ViewOwners)
                    if (owner == actor) owned.Add(viewId);
                foreach (int viewId in owned) DestroyView(room, viewId, except: null);
                room.Cache.RemoveSender(actor);
            }
            Begin(MessageType.PlayerLeft).WriteInt(actor);
            output.WriteBool(inactive);
            SendToRoom(room, output, null);
            if (room.MasterActorNumber == actor)
            {
                // The first entry has the lowest actor number: when 1 leaves 1, 3 and 4, the
                // master becomes 3. Clients hear of the departure before the switch.
                room.MasterActorNumber = room.Players[0].ActorNumber;
                Begin(MessageType.MasterSwitched).WriteInt(room.MasterActorNumber);
                SendToRoom(room, output, null);
            }
        }
        MarkDirty(room);
        // Disconnect paths pass false, since that client is going away.
        if (notify)
        {
            Begin(MessageType.RoomLeft).WriteByte((byte)reason);
            Send(session, output);
        }
    }
}
