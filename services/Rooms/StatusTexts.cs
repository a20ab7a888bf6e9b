namespace Drift.Rooms;

/// <summary>The client's states and disconnect causes as a player reads them on a status line or in a message.</summary>
public static class StatusTexts
{
    /// <summary>A short sentence-case text for <paramref name="state"/>, e.g. "Connected to lobby".</summary>
    public static string Of(ClientState state) => state switch
    {
        ClientState.Disconnected => "Disconnected",
        ClientState.Connecting => "Connecting...",
        ClientState.ConnectedToMaster => "Connected",
        ClientState.JoiningLobby => "Joining the lobby...",
        ClientState.InLobby => "Connected to lobby",
        ClientState.Joining => "Joining a room...",
        ClientState.InRoom => "In a room",
        ClientState.Leaving => "Leaving the room...",
        _ => "Unknown",
    };

    /// <summary>Why the connection ended, in sentence case, e.g. "The server stopped answering".</summary>
    public static string Of(DisconnectCause cause) => cause switch
    {
        DisconnectCause.ClientRequest => "Disconnected on request",
        DisconnectCause.ConnectionFailed => "No server answered",
        DisconnectCause.ServerTimeout => "The server stopped answering",
        DisconnectCause.ServerClosedConnection => "The server closed the connection",
        DisconnectCause.ServerShutdown => "The server shut down",
        DisconnectCause.InvalidApplication => "This game's version does not match the server's",
        DisconnectCause.InvalidRegion => "Unknown region",
        DisconnectCause.ServerFull => "The server is full",
        DisconnectCause.ProtocolViolation => "The server refused this game's messages",
        DisconnectCause.NetworkError => "Network error",
        _ => "Unknown",
    };
}
