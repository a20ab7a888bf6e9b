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

    public int MaxConnections { get; set; } = 256;
    public int MaxRooms { get; set; } = 128;

    /// <summary>Upper bound of a room's maximum player count (also used when a room asks for 0); default 16.</summary>
    public int MaxPlayersPerRoom { get; set; } = 16;

    /// <summary>Entries in one property table; default 32.</summary>
    public int MaxProperties { get; set; } = 32;

    public int MaxPropertyKeyChars { get; set; } = 32;
    public int MaxPropertyTextChars { get; set; } = 256;

    /// <summary>Longest text argument of a remote call (chat lines); default 256 characters.</summary>
    public int MaxCallTextChars { get; set; } = 256;

    /// <summary>Buffered calls plus networked instantiations a room keeps for late joiners; default 512.</summary>
    public int MaxCachedEventsPerRoom { get; set; } = 512;

    /// <summary>Largest state update of one view, in bytes; default (and most useful value) 1024, what clients send at most.</summary>
    public int MaxStreamBlockBytes { get; set; } = Protocol.Limits.MaxStreamBlockBytes;

    /// <summary>Resource path prefixes that may be instantiated; default "Player Cars/" and "Net Vehicles/".</summary>
    public List<string> NetworkTemplatePrefixes { get; set; } = ["Player Cars/", "Net Vehicles/"];

    /// <summary>Further resource paths that may be instantiated (an entry ending in "/" allows a folder).</summary>
    public List<string> AllowedTemplates { get; set; } = [];

    /// <summary>Remote calls only the master client may send; default "KickPlayerRPC".</summary>
    public List<string> MasterOnlyCalls { get; set; } = ["KickPlayerRPC"];

    /// <summary>Reliable requests per second per client (token refill rate); default 120, burst twice that.</summary>
    public double ReliableMessagesPerSecond { get; set; } = 120;

    /// <summary>State update packets per second per client; default 150, burst twice that.</summary>
    public double StreamPacketsPerSecond { get; set; } = 150;

    /// <summary>Malformed or forbidden messages after which a client is disconnected; default 10.</summary>
    public int MaxFaultsBeforeDisconnect { get; set; } = 10;

    /// <summary>Least time between online-count broadcasts, in seconds; default 1.</summary>
    public double StatsIntervalSeconds { get; set; } = 1.0;

    /// <summary>Time without packets after which a client counts as gone, in ms; default 5000.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    public bool IsTemplateAllowed(string path)
    {
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || path.Contains('\\') || path[0] == '/')
            return false;
        foreach (var prefix in NetworkTemplatePrefixes)
            if (path.Length > prefix.Length && path.StartsWith(prefix, StringComparison.Ordinal)) return true;
        foreach (var allowed in AllowedTemplates)
        {
            if (allowed.EndsWith('/') ? path.Length > allowed.Length && path.StartsWith(allowed, StringComparison.Ordinal)
                                      : path == allowed) return true;
        }
        return false;
    }
}
