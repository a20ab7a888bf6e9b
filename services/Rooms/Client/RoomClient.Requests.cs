using Drift.Rooms.Protocol;

namespace Drift.Rooms.Client;

public sealed partial class RoomClient
{
    /// <summary>Joins the default lobby: a full room list follows, then changes. Returns false when not possible now.</summary>
    public bool JoinLobby()
    {
        if (!RequireConnected(nameof(JoinLobby))) return false;
        if (inLobby) return true;
        if (CurrentRoom != null && State != ClientState.Leaving)
        {
            RoomLog.Error("JoinLobby: leave the room first.");
            return false;
        }
        Begin(MessageType.JoinLobby);
        SendReliable();
        if (State == ClientState.ConnectedToMaster) State = ClientState.JoiningLobby;
        return true;
    }

    public bool LeaveLobby()
    {
        if (!RequireConnected(nameof(LeaveLobby)) || !inLobby) return false;
        Begin(MessageType.LeaveLobby);
        SendReliable();
        return true;
    }

    /// <summary>Creates and joins a room; OnRoomCreated and OnRoomJoined follow, or OnRoomCreateFailed.</summary>
    public bool CreateRoom(string roomName, RoomSettings? settings = null)
    {
        if (!CanJoin(nameof(CreateRoom), roomName) || !ValidSettings(settings)) return false;
        Begin(MessageType.CreateRoom).WriteString(roomName);
        RoomWire.WriteOptions(writer, settings ?? new RoomSettings());
        return SendJoin();
    }

    /// <summary>Joins a room by name; OnRoomJoined or OnRoomJoinFailed follows.</summary>
    public bool JoinRoom(string roomName)
    {
        if (!CanJoin(nameof(JoinRoom), roomName)) return false;
        Begin(MessageType.JoinRoom).WriteString(roomName);
        return SendJoin();
    }

    /// <summary>
    /// Joins the open, visible, not full room whose lobby-listed properties hold every expected entry, preferring the one with the
    /// most players; <paramref name="expectedMaxPlayers"/> 0 accepts any size. OnQuickJoinFailed follows when none matches.
    /// </summary>
    public bool QuickJoin(PropertyTable? expectedProperties = null, int expectedMaxPlayers = 0) =>
        SendRandom(expectedProperties, expectedMaxPlayers, createIfNone: false, null, null);

    /// <summary>As <see cref="QuickJoin"/>, but creates a room (with the expected properties set and listed) when none matches.</summary>
    public bool QuickJoinOrCreate(PropertyTable? expectedProperties = null, int expectedMaxPlayers = 0,
        string? roomName = null, RoomSettings? settings = null) =>
        SendRandom(expectedProperties, expectedMaxPlayers, createIfNone: true, roomName, settings);

    /// <summary>Joins the named room, creating it with <paramref name="settings"/> when it does not exist.</summary>
    public bool JoinOrCreate(string roomName, RoomSettings? settings = null)
    {
        if (!CanJoin(nameof(JoinOrCreate), roomName) || !ValidSettings(settings)) return false;
        Begin(MessageType.JoinOrCreate).WriteString(roomName);
        RoomWire.WriteOptions(writer, settings ?? new RoomSettings());
        return SendJoin();
    }

    /// <summary>
    /// Leaves the room; OnRoomLeft follows. <paramref name="becomeInactive"/> is passed to the other
    /// players; this server does not keep inactive players for a rejoin.
    /// </summary>
    public bool LeaveRoom(bool becomeInactive = true)
    {
        if (!RequireConnected(nameof(LeaveRoom)) || CurrentRoom == null) return false;
        Begin(MessageType.LeaveRoom).WriteBool(becomeInactive);
        SendReliable();
        State = ClientState.Leaving;
        return true;
    }

    /// <summary>Master only: changes room properties (null removes a key); every member gets OnRoomPropertiesChanged.</summary>
    public bool SetRoomProperties(PropertyTable changes)
    {
        if (!RequireMaster(nameof(SetRoomProperties)) || !ValidTable(changes)) return false;
        Begin(MessageType.SetRoomProperties);
        WireValues.WriteTable(writer, changes);
        SendReliable();
        return true;
    }

    /// <summary>Master only: opens or closes the room for joining.</summary>
    public bool SetRoomOpen(bool open) => SendFlags(1, open, false);

    /// <summary>Master only: shows or hides the room in lobby lists and random joins.</summary>
    public bool SetRoomVisible(bool visible) => SendFlags(2, false, visible);

    /// <summary>Master only: asks the server to remove a player from the room; the kicked client is told and leaves.</summary>
    public bool KickPlayer(RoomPlayer player)
    {
        if (!RequireMaster(nameof(KickPlayer))) return false;
        if (player.IsLocal)
        {
            RoomLog.Error("The master cannot kick itself.");
            return false;
        }
        Begin(MessageType.KickPlayer).WriteInt(player.ActorNumber);
        SendReliable();
        return true;
    }

    /// <summary>Master only: loads a scene by build index here and on every member with scene synchronization on.</summary>
    public bool LoadSceneForRoom(int buildIndex) =>
        buildIndex < 0 ? FailScene($"scene index {buildIndex}") : SendSceneLoad(new SceneLoadRequest(buildIndex, null));

    /// <summary>Master only: loads a scene by name here and on every member with scene synchronization on.</summary>
    public bool LoadSceneForRoom(string sceneName) =>
        string.IsNullOrEmpty(sceneName) || sceneName.Length > Limits.MaxSceneNameChars
            ? FailScene("scene name")
            : SendSceneLoad(new SceneLoadRequest(-1, sceneName));

    internal bool SetLocalPlayerProperties(PropertyTable changes)
    {
        if (!ValidTable(changes)) return false;
        if (changes.TryGetValue(RoomPlayer.PlayerNumberKey, out var number))
        {
            // The game sends its whole table back, "pNr" included; the number stays the server's.
            if (!Equals(number, LocalPlayer.Table.GetValueOrDefault(RoomPlayer.PlayerNumberKey)))
                RoomLog.Warning("\"pNr\" is assigned by the server; the change is ignored.");
            changes = new PropertyTable(changes);
            changes.Remove(RoomPlayer.PlayerNumberKey);
        }
        LocalPlayer.Table.Merge(changes);
        if (!IsConnected) return true;
        Begin(MessageType.SetPlayerProperties);
        WireValues.WriteTable(writer, changes);
        SendReliable();
        return true;
    }

    private bool SendRandom(PropertyTable? expected, int maxPlayers, bool createIfNone, string? roomName, RoomSettings? settings)
    {
        if (!CanJoin(createIfNone ? nameof(QuickJoinOrCreate) : nameof(QuickJoin), roomName)) return false;
        if ((expected != null && !ValidTable(expected)) || !ValidSettings(settings)) return false;
        Begin(MessageType.QuickJoin);
        WireValues.WriteTable(writer, expected);
        writer.WriteByte((byte)Math.Clamp(maxPlayers, 0, 255));
        writer.WriteBool(createIfNone);
        writer.WriteString(roomName ?? string.Empty);
        RoomWire.WriteOptions(writer, settings ?? new RoomSettings());
        return SendJoin();
    }

    private bool CanJoin(string operation, string? roomName = null)
    {
        if (!RequireConnected(operation)) return false;
        if (roomName is { Length: > Limits.MaxRoomNameChars })
        {
            RoomLog.Error($"{operation}: room names have at most {Limits.MaxRoomNameChars} characters.");
            return false;
        }
        if (CurrentRoom != null || State == ClientState.Joining)
        {
            RoomLog.Error($"{operation}: already {(CurrentRoom != null ? "in a room" : "joining a room")}.");
            return false;
        }
        return true;
    }

    private bool SendJoin()
    {
        SendReliable();
        State = ClientState.Joining;
        return true;
    }

    private bool SendFlags(byte mask, bool open, bool visible)
    {
        if (!RequireMaster(mask == 1 ? nameof(SetRoomOpen) : nameof(SetRoomVisible))) return false;
        Begin(MessageType.SetRoomFlags).WriteByte(mask);
        writer.WriteBool(open);
        writer.WriteBool(visible);
        SendReliable();
        return true;
    }

    private bool SendSceneLoad(SceneLoadRequest request)
    {
        if (!RequireMaster(nameof(LoadSceneForRoom))) return false;
        Begin(MessageType.LoadScene).WriteInt(request.BuildIndex);
        writer.WriteString(request.SceneName);
        SendReliable();
        CurrentRoom!.Scene = request;
        StartSceneLoad(request);
        return true;
    }

    private static bool FailScene(string what)
    {
        RoomLog.Error($"{nameof(LoadSceneForRoom)}: invalid {what}.");
        return false;
    }

    private bool RequireMaster(string operation)
    {
        if (!RequireConnected(operation)) return false;
        if (IsMaster) return true;
        RoomLog.Error($"{operation}: only the master client of a room may do this.");
        return false;
    }

    /// <summary>Longest text the client puts on the wire; the server's own caps are lower.</summary>
    internal const int MaxTextChars = 4096;

    private static bool ValidSettings(RoomSettings? settings) => settings == null || ValidTable(settings.Properties);

    private static bool ValidTable(PropertyTable table)
    {
        foreach (var (key, value) in table)
        {
            if (string.IsNullOrEmpty(key))
            {
                RoomLog.Error("Property keys cannot be empty.");
                return false;
            }
            if (!TextRules.IsShowable(key))
            {
                RoomLog.Error("Property keys cannot hold control, format or separator characters.");
                return false;
            }
            if (!PropertyTable.IsSupported(value))
            {
                RoomLog.Error($"Property \"{key}\" has an unsupported type {value!.GetType().Name}.");
                return false;
            }
            if (key.Length > MaxTextChars || value is string { Length: > MaxTextChars })
            {
                RoomLog.Error($"Property \"{key[..Math.Min(key.Length, 32)]}\" is longer than {MaxTextChars} characters.");
                return false;
            }
        }
        return true;
    }
}
