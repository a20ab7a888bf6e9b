namespace Drift.Rooms.Server;

/// <summary>Settings of a room server. Defaults suit a loopback server for one machine.</summary>
public sealed class RoomServerSettings
{
    public const int DefaultPort = 7350;

    /// <summary>Clients must present the same id and version (through the derived connection key); default "drift-racing".</summary>
    public string ApplicationId { get; set; } = "drift-racing";

    /// <summary>Default "1.0".</summary>
    public string ApplicationVersion { get; set; } = "1.0";

    /// <summary>UDP port; 0 picks a free one. Default 7350.</summary>
    public int Port { get; set; } = DefaultPort;

    /// <summary>Address to listen on; default loopback only ("127.0.0.1").</summary>
    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>Connections the server holds at once; default 256.</summary>
    public int MaxConnections { get; set; } = 256;

    /// <summary>Connections from one IP address at once; default 32 (players sharing one address, and tests on
    /// loopback, stay well under it, a slot holder cannot take the server).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 32;

    /// <summary>Seconds a connection may stay without a valid greeting before it is closed; default 5.</summary>
    public double GreetingTimeoutSeconds { get; set; } = 5;
    public int MaxRooms { get; set; } = 128;

    /// <summary>Upper bound of a room's maximum player count (also used when a room asks for 0); default 16.</summary>
    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Entries in one property table; default 32.</summary>
    public int MaxProperties { get; set; } = 32;

    public int MaxPropertyKeyChars { get; set; } = 32;
    public int MaxPropertyTextChars { get; set; } = 256;

    /// <summary>Longest text argument of a remote call (chat lines); default 256 characters.</summary>
    public int MaxCallTextChars { get; set; } = 256;

    /// <summary>Buffered calls a room keeps for late joiners, all players together; default 512. Networked
    /// instantiations are counted apart (<see cref="MaxInstantiationsPerPlayer"/>).</summary>
    public int MaxCachedEventsPerRoom { get; set; } = 512;

    /// <summary>Buffered calls one player may keep in a room's cache; default 64.</summary>
    public int MaxBufferedCallsPerPlayer { get; set; } = 64;

    /// <summary>Bytes of buffered calls one player may keep in a room's cache; default 16384.</summary>
    public int MaxBufferedCallBytesPerPlayer { get; set; } = 16 * 1024;

    /// <summary>Networked objects one player may have in a room at once; default 64.</summary>
    public int MaxInstantiationsPerPlayer { get; set; } = 64;

    /// <summary>Least time between room-list updates to lobby members, in seconds; changes in between are merged per
    /// room. Default 0.25.</summary>
    public double LobbyUpdateIntervalSeconds { get; set; } = 0.25;

    /// <summary>Room-list update bytes a lobby member receives per second at most (the full list on joining the
    /// lobby aside); rooms that do not fit wait for the next update. Default 16384.</summary>
    public int LobbyBytesPerSecond { get; set; } = 16 * 1024;

    /// <summary>Largest state update of one view, in bytes; default (and most useful value) 1024, what clients send at most.</summary>
    public int MaxStreamBlockBytes { get; set; } = Protocol.Limits.MaxStreamBlockBytes;

    /// <summary>The resource paths that may be instantiated, matched exactly (no folders, no path arithmetic); default
    /// the game's player cars ("Player Cars/Drifter", "Player Cars/Cruiser", "Player Cars/Racer") and the networked
    /// demo's copies of them under "Net Vehicles/".</summary>
    public List<string> NetworkTemplates { get; set; } = [
        "Player Cars/Drifter", "Player Cars/Cruiser", "Player Cars/Racer",
        "Net Vehicles/Drifter", "Net Vehicles/Cruiser", "Net Vehicles/Racer",
    ];

    /// <summary>Remote calls only the master client may send; default "KickPlayerRPC".</summary>
    public List<string> MasterOnlyCalls { get; set; } = ["KickPlayerRPC"];

    /// <summary>Buffered calls of which a room keeps only the newest few per view, by call name; default "RPCChat" 7
    /// (a chat's late joiners see its last lines, and chatting never fills the cache).</summary>
    public Dictionary<string, int> BufferedCallsKeptNewest { get; set; } = new(StringComparer.Ordinal) { ["RPCChat"] = 7 };

    /// <summary>Reliable requests per second per client (token refill rate); default 120, burst twice that.</summary>
    public double ReliableMessagesPerSecond { get; set; } = 120;

    /// <summary>State update packets per second per client; default 150, burst twice that.</summary>
    public double StreamPacketsPerSecond { get; set; } = 150;

    /// <summary>Malformed or forbidden messages after which a client is disconnected; default 10.</summary>
    public int MaxFaultsBeforeDisconnect { get; set; } = 10;

    /// <summary>Refused forgeries (another player's view or range, master-only requests, a server-assigned property)
    /// a client may send in a burst; a few in flight during a hand-over are normal. Default 20.</summary>
    public int ForgeryBurst { get; set; } = 20;

    /// <summary>Forgeries per second a client may keep sending without being disconnected; default 1.</summary>
    public double ForgeriesPerSecond { get; set; } = 1;

    /// <summary>Least time between online-count broadcasts, in seconds; default 1.</summary>
    public double StatsIntervalSeconds { get; set; } = 1.0;

    /// <summary>Time without packets after which a client counts as gone, in ms; default 5000.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    /// <summary>True when <paramref name="path"/> is one of <see cref="NetworkTemplates"/>, character for character.</summary>
    public bool IsTemplateAllowed(string path) => NetworkTemplates.Contains(path);

    /// <summary>The names <see cref="TrySetLimit"/> accepts, as the stand-alone server's --limit option spells them.</summary>
    public static readonly string[] LimitNames =
    [
        "max-connections", "max-connections-per-address", "greeting-timeout-seconds", "max-rooms", "max-players-per-room",
        "max-properties", "max-property-key-chars", "max-property-text-chars", "max-call-text-chars",
        "max-cached-events-per-room", "max-buffered-calls-per-player", "max-buffered-call-bytes-per-player",
        "max-instantiations-per-player", "lobby-update-interval-seconds", "lobby-bytes-per-second",
        "reliable-messages-per-second", "stream-packets-per-second", "max-faults-before-disconnect", "forgery-burst",
        "forgeries-per-second", "disconnect-timeout-ms",
    ];

    /// <summary>Sets one limit by its <see cref="LimitNames"/> name from text (invariant culture). False with a reason
    /// for an unknown name or a value that is not a positive number (a whole one where the limit counts).</summary>
    public bool TrySetLimit(string name, string text, out string? error)
    {
        error = null;
        if (!double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value) || value <= 0)
        {
            error = $"limit {name} needs a positive number, not \"{text}\"";
            return false;
        }
        bool whole = value == Math.Floor(value) && value <= int.MaxValue;
        int count = whole ? (int)value : 0;
        switch (name)
        {
            case "greeting-timeout-seconds": GreetingTimeoutSeconds = value; return true;
            case "lobby-update-interval-seconds": LobbyUpdateIntervalSeconds = value; return true;
            case "reliable-messages-per-second": ReliableMessagesPerSecond = value; return true;
            case "stream-packets-per-second": StreamPacketsPerSecond = value; return true;
            case "forgeries-per-second": ForgeriesPerSecond = value; return true;
        }
        if (Array.IndexOf(LimitNames, name) < 0)
        {
            error = $"unknown limit {name} (known: {string.Join(", ", LimitNames)})";
            return false;
        }
        if (!whole)
        {
            error = $"limit {name} needs a whole number, not \"{text}\"";
            return false;
        }
        switch (name)
        {
            case "max-connections": MaxConnections = count; break;
            case "max-connections-per-address": MaxConnectionsPerAddress = count; break;
            case "max-rooms": MaxRooms = count; break;
            case "max-players-per-room": MaxPlayersPerRoom = count; break;
            case "max-properties": MaxProperties = count; break;
            case "max-property-key-chars": MaxPropertyKeyChars = count; break;
            case "max-property-text-chars": MaxPropertyTextChars = count; break;
            case "max-call-text-chars": MaxCallTextChars = count; break;
            case "max-cached-events-per-room": MaxCachedEventsPerRoom = count; break;
            case "max-buffered-calls-per-player": MaxBufferedCallsPerPlayer = count; break;
            case "max-buffered-call-bytes-per-player": MaxBufferedCallBytesPerPlayer = count; break;
            case "max-instantiations-per-player": MaxInstantiationsPerPlayer = count; break;
            case "lobby-bytes-per-second": LobbyBytesPerSecond = count; break;
            case "max-faults-before-disconnect": MaxFaultsBeforeDisconnect = count; break;
            case "forgery-burst": ForgeryBurst = count; break;
            case "disconnect-timeout-ms": DisconnectTimeoutMs = count; break;
        }
        return true;
    }
}
