/*
 * Takes a client's packet through the rate limit and the greeting check to the handler for its
 * type, which reads the body, changes session or room state and sends the result to the room. The
 * handlers share one reader, input, and one writer, output, so packets must be handled one at a
 * time and a message sent or copied before the next Begin. A handler returns a text when the
 * packet counts as a fault; a refused request normally returns null after Refuse. Attempts to act
 * as the server, the master or another player are also reported to Forged.
 */
using System.Numerics;
using Drift.Rooms.Protocol;
using LiteNetLib;

namespace Drift.Rooms.Server;

public sealed partial class RoomServer
{
    private void HandlePacket(ClientSession session, byte[] data, int offset, int length, DeliveryMethod method)
    {
        input.Reset(data, offset, length);
        if (!input.TryReadByte(out byte typeByte))
        {
            Fault(session, "empty packet");
            return;
        }
        var type = (MessageType)typeByte;
        bool stream = type == MessageType.StreamBatch;
        // The token is taken before any other check on the type, so refused packets cost one too.
        // State updates have their own bucket and cannot use up the allowance for requests. A
        // packet over the limit is dropped without counting as a fault.
        if (!(stream ? session.Stream : session.Reliable).TryTake(Now))
        {
            Stats.RateLimitedDrops++;
            // The old count is tested and the new one printed, so lines appear at drops 1, 101,
            // 201 and so on.
            if (session.RateLimitedDrops++ % 100 == 0)
                RoomLog.Warning($"Room server is rate-limiting {session} ({session.RateLimitedDrops} dropped).");
            return;
        }
        if (!session.Welcomed && type != MessageType.Hello)
        {
            Fault(session, $"{type} before the greeting");
            return;
        }
        // Server message numbers sent by a client, such as 64, end in the default case like any
        // unknown number.
        string? fault = type switch
        {
            MessageType.Hello => OnHello(session),
            MessageType.JoinLobby => OnJoinLobby(session),
            MessageType.LeaveLobby => OnLeaveLobby(session),
            MessageType.CreateRoom => OnCreateRoom(session),
            MessageType.JoinRoom => OnJoinRoom(session),
            MessageType.QuickJoin => OnJoinRandom(session),
            MessageType.JoinOrCreate => OnJoinOrCreate(session),
            MessageType.LeaveRoom => OnLeaveRoom(session),
            MessageType.SetNickname => OnSetNickname(session),
            MessageType.SetPlayerProperties => OnSetPlayerProperties(session),
            MessageType.SetRoomProperties => OnSetRoomProperties(session),
            MessageType.SetRoomFlags => OnSetRoomFlags(session),
            MessageType.RemoteCall => OnRemoteCall(session),
            MessageType.Instantiate => OnInstantiate(session),
            MessageType.Destroy => OnDestroy(session),
            MessageType.LoadScene => OnLoadScene(session),
            MessageType.KickPlayer => OnKick(session),
            MessageType.StreamBatch => OnStreamBatch(session),
            _ => $"unknown message type {typeByte}",
        };
        // Handlers must read their whole body even when they refuse or ignore the request, or the
        // leftover bytes would be counted here as a fault. The check comes after the handler, so
        // its effects already stand.
        if (fault == null && !input.AtEnd) fault = $"{input.Remaining} extra bytes after {type}";
        if (fault == null) return;
        // Only a failed Hello gets here without Welcomed. The count is raised to one below the
        // limit so that the fault reported next uses it up: with a limit of 5, 0 becomes 4.
        // Math.Max keeps a count that is already higher.
        if (!session.Welcomed && !session.Disconnecting)
        {
            // Without a valid greeting the client would wait forever; tell it at once.
            session.Faults = Math.Max(session.Faults, settings.MaxFaultsBeforeDisconnect - 1);
        }
        Fault(session, fault);
    }

    private const string Malformed = "malformed";

    private string? OnHello(ClientSession session)
    {
        if (session.Welcomed) return "second greeting";
        if (!input.TryReadString(Limits.MaxNicknameChars, out string nick) || !WireValues.TryReadTable(input, limits, out var props))
            return Malformed;
        // A hidden character is a fault here, while OnSetNickname only refuses it and keeps the
        // old name.
        if (!TextRules.IsShowable(nick)) return "nickname holds control, format or separator characters";
        // The server assigns this number, so a value in the greeting is dropped without a refusal
        // or a forgery count.
        props.Remove(RoomPlayerKeys.PlayerNumber);
        session.Nickname = nick;
        session.Properties = props;
        // Set after all checks have passed, since it opens the other requests to this client.
        session.Welcomed = true;
        WriteStats(MessageType.Welcome);
        Send(session, output);
        return null;
    }

    private string? OnSetNickname(ClientSession session)
    {
        if (!input.TryReadString(Limits.MaxNicknameChars, out string nick)) return Malformed;
        if (!TextRules.IsShowable(nick))
        {
            Refuse(session, MessageType.SetNickname, "a nickname may not hold control, format or separator characters");
            return null;
        }
        session.Nickname = nick;
        if (session.Room is { } room)
        {
            Begin(MessageType.PlayerNickname).WriteInt(session.ActorNumber);
            output.WriteString(nick);
            // Null excludes nobody, so the sender also receives the change and learns that it was
            // accepted.
            SendToRoom(room, output, null);
        }
        return null;
    }

    private string? OnSetPlayerProperties(ClientSession session)
    {
        if (!WireValues.TryReadTable(input, limits, out var changes)) return Malformed;
        // Only this key is taken out; the other changes in the same request still go through the
        // limit check and are merged.
        if (changes.Remove(RoomPlayerKeys.PlayerNumber))
        {
            Refuse(session, MessageType.SetPlayerProperties, "\"pNr\" is assigned by the server");
            Forged(session, "a \"pNr\" of its own");
        }
        if (!FitsLimit(session.Properties, changes))
        {
            Refuse(session, MessageType.SetPlayerProperties, $"more than {settings.MaxProperties} properties");
            return null;
        }
        session.Properties.Merge(changes);
        // Only the changes are sent, not the full table. Nothing goes out when the table is empty,
        // for example after its only key was removed above.
        if (session.Room is { } room && changes.Count > 0)
        {
            Begin(MessageType.PlayerProperties).WriteInt(session.ActorNumber);
            WireValues.WriteTable(output, changes);
            SendToRoom(room, output, null);
        }
        return null;
    }

    private string? OnSetRoomProperties(ClientSession session)
    {
        if (!WireValues.TryReadTable(input, limits, out var changes)) return Malformed;
        if (!IsMaster(session, MessageType.SetRoomProperties, out var room)) return null;
        // Checked before the merge, so a request over the limit changes nothing at all.
        if (!FitsLimit(room.Properties, changes))
        {
            Refuse(session, MessageType.SetRoomProperties, $"more than {settings.MaxProperties} properties");
            return null;
        }
        room.Properties.Merge(changes);
        // The lobby shows listed keys only, so other changes leave the room list as it is; one
        // listed key is enough to mark it.
        foreach (var key in changes.Keys)
            if (room.IsListedKey(key)) { MarkDirty(room); break; }
        SendRoomProperties(room, changes);
        return null;
    }

    private string? OnSetRoomFlags(ClientSession session)
    {
        // Bit 1 selects open and bit 2 visible, though both values are always sent. Mask 2 with
        // open false and visible true changes only the visibility.
        if (!input.TryReadByte(out byte mask) || mask is 0 or > 3 || !input.TryReadBool(out bool open)
            || !input.TryReadBool(out bool visible)) return Malformed;
        if (!IsMaster(session, MessageType.SetRoomFlags, out var room)) return null;
        if ((mask & 1) != 0) room.IsOpen = open;
        if ((mask & 2) != 0) room.IsVisible = visible;
        MarkDirty(room);
        // The message always carries both flags, so an empty table is enough to announce them.
        SendRoomProperties(room, new PropertyTable());
        return null;
    }

    private void SendRoomProperties(ServerRoom room, PropertyTable changes)
    {
        Begin(MessageType.RoomProperties).WriteBool(room.IsOpen);
        output.WriteBool(room.IsVisible);
        WireValues.WriteTable(output, changes);
        SendToRoom(room, output, null);
    }

    private string? OnRemoteCall(ClientSession session)
    {
        if (!input.TryReadInt(out int viewId) || !input.TryReadString(Limits.MaxCallNameChars, out string name) || name.Length == 0
            || !input.TryReadByte(out byte target) || target > (byte)CallTarget.AllBuffered
            || !input.TryReadByte(out byte argc) || argc > Limits.MaxCallArguments) return Malformed;
        // The arguments are decoded only to check them; the bytes between the two positions are
        // later forwarded as they came.
        int argsStart = input.Position;
        bool textTooLong = false, textHidden = false;
        for (int i = 0; i < argc; i++)
        {
            // Two limits apply: a text over 4096 characters is a fault, while one between
            // MaxCallTextChars and 4096 is refused below. The flags collect over the loop instead
            // of returning, so all arguments are read.
            if (!WireValues.TryReadCallValue(input, 4096, out var value)) return "malformed call argument";
            if (value.Kind != ValueKind.Text) continue;
            textTooLong |= value.AsText.Length > settings.MaxCallTextChars;
            textHidden |= !TextRules.IsShowable(value.AsText);
        }
        int argsEnd = input.Position;
        // A call without a room is dropped quietly, so one still in flight when the player leaves
        // costs nothing.
        if (session.Room is not { } room) return null;
        if (textTooLong)
        {
            Refuse(session, MessageType.RemoteCall, $"\"{name}\" carries a text longer than {settings.MaxCallTextChars} characters");
            return null;
        }
        if (textHidden)
        {
            Refuse(session, MessageType.RemoteCall, $"\"{name}\" carries a text with control, format or separator characters");
            return null;
        }
        if (!ViewExists(room, viewId))
        {
            Refuse(session, MessageType.RemoteCall, $"view {viewId} does not exist");
            return null;
        }
        if (settings.MasterOnlyCalls.Contains(name) && room.MasterActorNumber != session.ActorNumber)
        {
            Refuse(session, MessageType.RemoteCall, $"only the master client may send \"{name}\"");
            Forged(session, $"\"{name}\" while not the master client");
            return null;
        }

        // The sender's number comes from the session, not from the packet, so a client cannot send
        // a call in another player's name.
        Begin(MessageType.RemoteCallFrom).WriteInt(session.ActorNumber);
        output.WriteInt(viewId);
        output.WriteString(name);
        output.WriteByte(argc);
        output.WriteBytes(input.Data.AsSpan(argsStart, argsEnd - argsStart));
        SendToRoom(room, output, session);
        if ((CallTarget)target != CallTarget.AllBuffered) return null;
        // Makes room for the call about to be added, before the limits are tested: with keep 3 and
        // three stored, the oldest goes and the new one makes three again. The count covers this
        // name on this view from all senders together.
        if (settings.BufferedCallsKeptNewest.TryGetValue(name, out int keep)) room.Cache.KeepNewest(name, viewId, Math.Max(keep - 1, 0));
        string? cacheRefusal = CallCacheRefusal(room, session, output.Length);
        if (cacheRefusal == null)
        {
            // Copied because output is reused for the next message. Late joiners thus get the same
            // bytes the room received.
            room.Cache.Add(new CachedEvent(session.ActorNumber, viewId, false, output.AsSpan().ToArray(), name));
            return null;
        }
        RefuseCache(session, room, $"\"{name}\" was sent but not kept for late joiners: {cacheRefusal}");
        Refuse(session, MessageType.RemoteCall, $"{cacheRefusal}; \"{name}\" was sent but not kept for late joiners");
        return null;
    }

    /// <summary>Why a buffered call of <paramref name="bytes"/> may not be kept, or null when it fits the
    /// sender's share and the room's cache.</summary>
    private string? CallCacheRefusal(ServerRoom room, ClientSession session, int bytes)
    {
        // Counts are refused at the limit because this call would add one, while bytes may reach
        // it exactly: with 900 of 1000 held, a call of 100 fits and one of 101 does not. The
        // room's count covers calls only, not instantiations.
        var share = room.Cache.ShareOf(session.ActorNumber);
        if (share.Calls >= settings.MaxBufferedCallsPerPlayer) return $"the player keeps {settings.MaxBufferedCallsPerPlayer} buffered calls";
        if (share.CallBytes + bytes > settings.MaxBufferedCallBytesPerPlayer)
            return $"the player's buffered calls would pass {settings.MaxBufferedCallBytesPerPlayer} bytes";
        if (room.Cache.CallCount >= settings.MaxCachedEventsPerRoom) return "the room's buffer is full";
        return null;
    }

    private void RefuseCache(ClientSession session, ServerRoom room, string what)
    {
        // Each refusal is counted, but the log line is throttled. The held-back note is taken only
        // when a line is let through, so its count is not lost.
        Stats.CacheRefusals++;
        if (cacheLog.Allow(Now)) RoomLog.Warning($"Room \"{room.Name}\": {session}'s {what}{cacheLog.TakeSuppressedNote()}.");
    }

    private string? OnInstantiate(ClientSession session)
    {
        if (!input.TryReadInt(out int viewId) || !input.TryReadString(Limits.MaxResourcePathChars, out string path)
            || !input.TryReadVector3(out Vector3 position) || !input.TryReadQuaternion(out Quaternion rotation)) return Malformed;
        if (session.Room is not { } room) return null;
        // Each player owns one block of ids, without its first: with 1000 ids per player, player 3
        // could use 3001 to 3999. Two players therefore cannot pick the same id.
        int first = session.ActorNumber * ViewIds.PerActor;
        string? refusal = null;
        bool forged = false;
        // The first failing test gives the reason. Only an id outside the player's block counts as
        // forgery.
        if (!settings.IsTemplateAllowed(path)) refusal = $"\"{path}\" is not a network template";
        else if (viewId <= first || viewId >= first + ViewIds.PerActor)
        {
            refusal = $"view id {viewId} is outside the player's range";
            forged = true;
        }
        else if (room.ViewOwners.ContainsKey(viewId)) refusal = $"view id {viewId} is in use";
        else if (room.Cache.ShareOf(session.ActorNumber).Instantiations >= settings.MaxInstantiationsPerPlayer)
        {
            refusal = $"the player has {settings.MaxInstantiationsPerPlayer} networked objects";
            RefuseCache(session, room, $"object \"{path}\" was refused: {refusal}");
        }
        if (refusal != null)
        {
            Refuse(session, MessageType.Instantiate, refusal);
            // The sender is left out of InstantiateFrom, so on refusal it alone is told which view
            // to remove.
            Begin(MessageType.DestroyView).WriteInt(viewId);
            Send(session, output);
            if (forged) Forged(session, refusal);
            // A template that is not allowed also counts as a fault; the other refusals do not.
            return settings.IsTemplateAllowed(path) ? null : refusal;
        }
        room.ViewOwners[viewId] = session.ActorNumber;
        Begin(MessageType.InstantiateFrom).WriteInt(session.ActorNumber);
        output.WriteInt(viewId);
        output.WriteString(path);
        output.WriteVector3(position);
        output.WriteQuaternion(rotation);
        room.Cache.Add(new CachedEvent(session.ActorNumber, viewId, true, output.AsSpan().ToArray()));
        SendToRoom(room, output, session);
        return null;
    }

    private string? OnDestroy(ClientSession session)
    {
        if (!input.TryReadInt(out int viewId)) return Malformed;
        if (session.Room is not { } room) return null;
        // An unknown view is only refused, as it may already be gone; naming a view that another
        // player owns also counts as forgery.
        if (!room.ViewOwners.TryGetValue(viewId, out int owner) || owner != session.ActorNumber)
        {
            Refuse(session, MessageType.Destroy, $"view {viewId} is not the player's");
            if (room.ViewOwners.ContainsKey(viewId)) Forged(session, $"destroying another player's view {viewId}");
            return null;
        }
        DestroyView(room, viewId, except: session);
        return null;
    }

    private void DestroyView(ServerRoom room, int viewId, ClientSession? except)
    {
        // Owner and cache entries go together: the id becomes free again, and late joiners receive
        // neither the object nor calls buffered on it.
        room.ViewOwners.Remove(viewId);
        room.Cache.RemoveView(viewId);
        Begin(MessageType.DestroyView).WriteInt(viewId);
        SendToRoom(room, output, except);
    }

    private string? OnLoadScene(ClientSession session)
    {
        // Index -1 means load by name and so needs one: -1 with an empty name is malformed, 2 with
        // an empty name is valid.
        if (!input.TryReadInt(out int index) || index < -1 || !input.TryReadString(Limits.MaxSceneNameChars, out string name)
            || (index < 0 && name.Length == 0)) return Malformed;
        if (!IsMaster(session, MessageType.LoadScene, out var room)) return null;
        room.SceneIndex = index;
        room.SceneName = name;
        Begin(MessageType.LoadSceneFrom).WriteInt(index);
        output.WriteString(name);
        SendToRoom(room, output, session);
        return null;
    }

    private string? OnKick(ClientSession session)
    {
        if (!input.TryReadInt(out int actor)) return Malformed;
        if (!IsMaster(session, MessageType.KickPlayer, out var room)) return null;
        // The master cannot kick itself, and a number that has already left the room is refused
        // the same way.
        if (actor == session.ActorNumber || room.Find(actor) is not { } target)
        {
            Refuse(session, MessageType.KickPlayer, $"no other player {actor} in the room");
            return null;
        }
        LogRoom($"Room \"{room.Name}\": master {session.ActorNumber} kicked player {actor}.");
        LeaveRoom(target, inactive: false, LeaveReason.Kicked, notify: true);
        return null;
    }

    private string? OnStreamBatch(ClientSession session)
    {
        if (!input.TryReadByte(out byte count)) return Malformed;
        var room = session.Room;
        // Without a room the blocks are still read and checked, but nothing is written.
        if (room != null)
        {
            Begin(MessageType.StreamBatchFrom).WriteInt(session.ActorNumber);
            // Placeholder for the number of blocks kept, which is known only after the loop.
            output.WriteByte(0);
        }
        int kept = 0;
        int forgedView = 0;
        for (int i = 0; i < count; i++)
        {
            // A malformed block ends the handler at once, so blocks already copied from this
            // packet are not sent either.
            if (!input.TryReadInt(out int viewId) || !input.TryReadUShort(out ushort sequence) || !input.TryReadUShort(out ushort length)
                || length > settings.MaxStreamBlockBytes) return "malformed state update";
            int start = input.Position;
            if (!input.TrySkip(length)) return "short state update";
            // Updates of views the sender does not own are dropped and counted (once per packet): a few arrive while
            // ownership or the master changes under packets in flight, a stream of them is forgery.
            if (room == null) continue;
            if (!OwnsStream(room, session, viewId))
            {
                forgedView = viewId;
                continue;
            }
            output.WriteInt(viewId);
            output.WriteUShort(sequence);
            output.WriteUShort(length);
            output.WriteBytes(input.Data.AsSpan(start, length));
            kept++;
        }
        if (forgedView != 0) Forged(session, $"state updates for view {forgedView}, which is not the player's");
        // Disconnecting is tested after Forged, so a client on its way out has nothing more
        // forwarded.
        if (room == null || kept == 0 || session.Disconnecting) return null;
        // Offset 5 follows the type byte at 0 and the sender's number at 1 to 4. Of ten blocks
        // with two not owned, 8 is written; kept cannot pass the incoming byte count, so the cast
        // loses nothing.
        output.PatchByte(5, (byte)kept);
        // Sequenced delivery drops late packets and does not resend lost ones, which suits state
        // that the next update replaces.
        foreach (var p in room.Players)
            if (p != session) p.Peer.Send(output.Buffer, 0, output.Length, Channels.Stream, DeliveryMethod.Sequenced);
        return null;
    }

    /// <summary>
    /// Ids from 1 to PerActor - 1 belong to whoever is master now, so they change hands with
    /// MasterActorNumber and need no entry in ViewOwners. Other ids need an entry naming the
    /// sender.
    /// </summary>
    private static bool OwnsStream(ServerRoom room, ClientSession session, int viewId) =>
        viewId is > 0 and < ViewIds.PerActor
            ? room.MasterActorNumber == session.ActorNumber
            : room.ViewOwners.TryGetValue(viewId, out int owner) && owner == session.ActorNumber;

    /// <summary>
    /// Ids in the master's range count as existing without a lookup; others must have an owner, so
    /// a call on a destroyed view is refused.
    /// </summary>
    private static bool ViewExists(ServerRoom room, int viewId) =>
        viewId is > 0 and < ViewIds.PerActor || room.ViewOwners.ContainsKey(viewId);

    /// <summary>
    /// On false the refusal has been sent and the forgery counted, so callers just return null.
    /// They must not use room then: it is null when the session is in no room.
    /// </summary>
    private bool IsMaster(ClientSession session, MessageType request, out ServerRoom room)
    {
        room = session.Room!;
        if (session.Room != null && session.Room.MasterActorNumber == session.ActorNumber) return true;
        Refuse(session, request, "only the master client of a room may do this");
        Forged(session, $"{request} while not the master client");
        return false;
    }

    /// <summary>
    /// Counts the keys a merge would leave, without changing either table. A null value removes an
    /// existing key and does nothing for an absent one; overwriting adds nothing. With 10 of 10
    /// held, one removal and one new key give 10 and fit.
    /// </summary>
    private bool FitsLimit(PropertyTable current, PropertyTable changes)
    {
        int count = current.Count;
        foreach (var (key, value) in changes)
        {
            bool has = current.ContainsKey(key);
            if (value == null && has) count--;
            else if (value != null && !has) count++;
        }
        return count <= settings.MaxProperties;
    }
}

/// <summary>View id layout shared with the client.</summary>
internal static class ViewIds
{
    /// <summary>
    /// Taken from the client's constant, so the id range checked here cannot drift from the one
    /// clients number by.
    /// </summary>
    public const int PerActor = Client.RoomClient.ViewIdsPerActor;
}

internal static class RoomPlayerKeys
{
    /// <summary>
    /// Also the client's constant, but the refusal texts in OnSetPlayerProperties spell the key out
    /// and must be changed along with it.
    /// </summary>
    public const string PlayerNumber = Client.RoomPlayer.PlayerNumberKey;
}
