namespace Drift.Rooms.Protocol;

/// <summary>First byte of every packet. Client requests below 64, server messages from 64.</summary>
public enum MessageType : byte
{
    Hello = 1,
    JoinLobby = 2,
    LeaveLobby = 3,
    CreateRoom = 4,
    JoinRoom = 5,
    QuickJoin = 6,
    JoinOrCreate = 7,
    LeaveRoom = 8,
    SetNickname = 9,
    SetPlayerProperties = 10,
    SetRoomProperties = 11,
    SetRoomFlags = 12,
    RemoteCall = 13,
    Instantiate = 14,
    Destroy = 15,
    LoadScene = 16,
    KickPlayer = 17,
    StreamBatch = 18,

    Welcome = 64,
    Stats = 65,
    LobbyJoined = 66,
    LobbyLeft = 67,
    RoomList = 68,
    OperationFailed = 69,
    RoomJoined = 70,
    RoomLeft = 71,
    PlayerEntered = 72,
    PlayerLeft = 73,
    PlayerProperties = 74,
    PlayerNickname = 75,
    RoomProperties = 76,
    MasterSwitched = 77,
    RemoteCallFrom = 78,
    InstantiateFrom = 79,
    DestroyView = 80,
    LoadSceneFrom = 81,
    StreamBatchFrom = 82,
    Refused = 83,
}

/// <summary>Why the server ends a connection; sent as the one byte of the disconnect data.</summary>
public enum ServerDisconnectReason : byte
{
    ServerShutdown = 1,
    ProtocolViolation = 2,
    ServerFull = 3,
    InvalidApplication = 4,
}

/// <summary>Which room request failed.</summary>
public enum RoomOperation : byte
{
    CreateRoom = 1,
    JoinRoom = 2,
    QuickJoin = 3,
}

/// <summary>Why the player is no longer in the room.</summary>
public enum LeaveReason : byte
{
    Requested = 1,
    Kicked = 2,
}

/// <summary>Channel numbers; the stream uses its own so reliable traffic never waits behind it.</summary>
public static class Channels
{
    public const byte Reliable = 0;
    public const byte Stream = 1;
    public const int Count = 2;
}
