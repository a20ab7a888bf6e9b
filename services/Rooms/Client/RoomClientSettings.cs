namespace Drift.Rooms.Client;

/// <summary>Where a region's room server listens.</summary>
public readonly record struct RegionEndpoint(string Host, int Port);

/// <summary>The stored application settings the client connects with.</summary>
public sealed class RoomClientSettings
{
    public const int DefaultPort = 7350;

    /// <summary>Must equal the server's; default "drift-racing".</summary>
    public string ApplicationId { get; set; } = "drift-racing";

    /// <summary>Must equal the server's; default "1.0".</summary>
    public string ApplicationVersion { get; set; } = "1.0";

    /// <summary>"eu", "us" or "asia"; empty picks the first configured region. An unknown code fails the connect.</summary>
    public string FixedRegion { get; set; } = string.Empty;

    /// <summary>Region code to endpoint, in preference order; all loopback on the default port unless configured.</summary>
    public Dictionary<string, RegionEndpoint> Regions { get; set; } = LoopbackRegions(DefaultPort);

    /// <summary>Time without packets after which the connection counts as lost, in ms; default 5000.</summary>
    public int DisconnectTimeoutMs { get; set; } = 5000;

    public static Dictionary<string, RegionEndpoint> LoopbackRegions(int port) => new(StringComparer.Ordinal)
    {
        ["eu"] = new RegionEndpoint("127.0.0.1", port),
        ["us"] = new RegionEndpoint("127.0.0.1", port),
        ["asia"] = new RegionEndpoint("127.0.0.1", port),
    };
}
