using System.Text.Json.Serialization;

namespace Drift.Leaderboard;

/// <summary>Paths and headers shared by the service and the client.</summary>
public static class LeaderboardProtocol
{
    /// <summary>Endpoint the game looks for by default (loopback only).</summary>
    public const string DefaultUrl = "http://127.0.0.1:5780";

    /// <summary>POST an <c>UploadRequest</c> here; GET the board here (<c>?limit=N</c>).</summary>
    public const string EntriesPath = "/v1/entries";

    /// <summary>GET answers <c>{"service":"drift-leaderboard"}</c>; used to find a running service.</summary>
    public const string HealthPath = "/v1/health";

    /// <summary>Service name the health endpoint returns.</summary>
    public const string ServiceName = "drift-leaderboard";

    /// <summary>Header carrying the requesting user id on downloads, so the service can flag the own entry.
    /// A header rather than the query string keeps ids out of access logs.</summary>
    public const string UserIdHeader = "X-Drift-User";

    /// <summary>Header carrying the optional board key.</summary>
    public const string BoardKeyHeader = "X-Board-Key";
}

/// <summary>Body of an upload. Score is read as a 64-bit number so out-of-range values get a clear 400.</summary>
public sealed class UploadRequest
{
    public string? UserId { get; set; }
    public string? Name { get; set; }
    public long? Score { get; set; }
}

/// <summary>One entry on the wire. Carries no user id: other players' ids stay on the server.</summary>
public sealed class EntryDto
{
    public int Rank { get; set; }
    public string? Name { get; set; }
    public int Score { get; set; }
    public bool IsMine { get; set; }
}

/// <summary>Body of a download answer.</summary>
public sealed class EntriesResponse
{
    public List<EntryDto>? Entries { get; set; }
}

/// <summary>Body of every refused request.</summary>
public sealed class ErrorResponse
{
    public string? Error { get; set; }
}

/// <summary>Body of the health answer.</summary>
public sealed class HealthResponse
{
    public string? Service { get; set; }
}

// Strict numbers: a score sent as a string or with a fraction is malformed, not coerced.
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, PropertyNameCaseInsensitive = true,
    NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(UploadRequest))]
[JsonSerializable(typeof(EntriesResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
internal sealed partial class LeaderboardJsonContext : JsonSerializerContext
{
}
