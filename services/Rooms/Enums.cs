namespace Drift.Rooms;

/// <summary>Where the client is in its connection; <see cref="StatusTexts.Of(ClientState)"/> gives the text a player reads.</summary>
public enum ClientState
{
    Disconnected,
    Connecting,
    ConnectedToMaster,
    JoiningLobby,
    InLobby,
    Joining,
    InRoom,
    Leaving,
}

/// <summary>Why the connection ended.</summary>
public enum DisconnectCause
{
    None,
    /// <summary>The game asked to disconnect.</summary>
    ClientRequest,
    /// <summary>Nothing answered at the region's endpoint.</summary>
    ConnectionFailed,
    /// <summary>The server stopped answering.</summary>
    ServerTimeout,
    /// <summary>The server closed the connection.</summary>
    ServerClosedConnection,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown,
    /// <summary>Application id or version differ from the server's.</summary>
    InvalidApplication,
    /// <summary>The configured fixed region is not one of the known regions.</summary>
    InvalidRegion,
    /// <summary>The server holds its maximum number of connections.</summary>
    ServerFull,
    /// <summary>The server dropped this client after repeated malformed messages.</summary>
    ProtocolViolation,
    /// <summary>A socket error.</summary>
    NetworkError,
}

/// <summary>Why a create or join request failed.</summary>
public enum OperationFailure : byte
{
    None = 0,
    /// <summary>A room of that name already exists.</summary>
    RoomNameTaken = 1,
    /// <summary>No room of that name exists.</summary>
    RoomNotFound = 2,
    /// <summary>The room holds its maximum number of players.</summary>
    RoomFull = 3,
    /// <summary>The room is closed for joining.</summary>
    RoomClosed = 4,
    /// <summary>No open, visible, not full room matches the expected properties.</summary>
    NoMatchFound = 5,
    /// <summary>The request broke a limit (name length, property count) or was malformed.</summary>
    InvalidRequest = 6,
    /// <summary>The player is already in a room.</summary>
    AlreadyInRoom = 7,
    /// <summary>The server holds its maximum number of rooms.</summary>
    ServerFull = 8,
}

/// <summary>Who receives a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every player; the sender runs it at once.</summary>
    All = 0,
    /// <summary>Every player but the sender.</summary>
    Others = 1,
    /// <summary>Every player, the sender at once, and players who join later (until its sender leaves with clean-up on).</summary>
    AllBuffered = 2,
}
