using System.Net;
using System.Net.Http.Json;

namespace Drift.Leaderboard;

/// <summary>Outcome of <see cref="EmbeddedLeaderboard.EnsureAsync"/>.</summary>
public sealed class EmbeddedLeaderboardResult : IAsyncDisposable
{
    internal EmbeddedLeaderboardResult(Uri? address, LeaderboardHost? host, string? error)
    {
        Address = address;
        Host = host;
        Error = error;
    }

    /// <summary>True when a service answers at <see cref="Address"/>.</summary>
    public bool Success => Address is not null;

    /// <summary>Where the client should connect; null on failure. Differs from the configured URL when that port was
    /// held by another program and the service was started on a free port instead.</summary>
    public Uri? Address { get; }

    /// <summary>The service started in this process, or null when one was already running (or on failure).</summary>
    public LeaderboardHost? Host { get; }

    /// <summary>Why nothing could be started; null on success.</summary>
    public string? Error { get; }

    /// <summary>Stops the in-process service, if this call started one.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Host is not null) await Host.StopAsync().ConfigureAwait(false);
    }
}

/// <summary>
/// For the game: use the leaderboard service at the configured loopback endpoint, or host it in this process
/// there when nothing answers. Never throws; a failure comes back in the result.
/// </summary>
public static class EmbeddedLeaderboard
{
    /// <summary>How long the probe waits for an answer. Default 1 s.</summary>
    public static readonly TimeSpan DefaultProbeTimeout = TimeSpan.FromSeconds(1);

    /// <summary>
    /// Probes <see cref="LeaderboardServiceOptions.Url"/>; when a leaderboard service answers, returns its address.
    /// Otherwise starts one in-process there, or on a free loopback port when the configured one is held by
    /// something else. Only loopback URLs are accepted: the game never opens a listener on the network.
    /// </summary>
    public static async Task<EmbeddedLeaderboardResult> EnsureAsync(LeaderboardServiceOptions options, TimeSpan? probeTimeout = null,
        CancellationToken cancellationToken = default)
    {
        try
        {
            if (!Uri.TryCreate(options.Url, UriKind.Absolute, out var url) || url.Scheme != Uri.UriSchemeHttp)
                return Fail($"url '{options.Url}' is not an http:// address");
            if (!IPAddress.TryParse(url.Host, out var ip) || !IPAddress.IsLoopback(ip))
                return Fail($"url '{options.Url}' is not a loopback IP address");

            var timeout = probeTimeout ?? DefaultProbeTimeout;
            if (url.Port != 0)
            {
                var probe = await ProbeAsync(url, timeout, cancellationToken).ConfigureAwait(false);
                if (probe == ProbeResult.Leaderboard) return new EmbeddedLeaderboardResult(url, null, null);
                if (probe == ProbeResult.Nothing)
                {
                    var started = await TryStartAsync(options, options.Url).ConfigureAwait(false);
                    if (started.Host is not null) return new EmbeddedLeaderboardResult(started.Host.Address, started.Host, null);
                    // Another instance may have taken the port between the probe and the bind.
                    if (await ProbeAsync(url, timeout, cancellationToken).ConfigureAwait(false) == ProbeResult.Leaderboard)
                        return new EmbeddedLeaderboardResult(url, null, null);
                }
            }

            var fallback = await TryStartAsync(options, $"http://{FormatHost(ip)}:0").ConfigureAwait(false);
            return fallback.Host is not null
                ? new EmbeddedLeaderboardResult(fallback.Host.Address, fallback.Host, null)
                : Fail($"could not start the leaderboard service: {fallback.Error}");
        }
        catch (Exception e)
        {
            return Fail($"could not start the leaderboard service: {e.Message}");
        }
    }

    private enum ProbeResult { Nothing, Leaderboard, SomethingElse }

    private static async Task<ProbeResult> ProbeAsync(Uri url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        using var http = new HttpClient { Timeout = timeout };
        try
        {
            using var response = await http.GetAsync(new Uri(url, LeaderboardProtocol.HealthPath), cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return ProbeResult.SomethingElse;
            var health = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.HealthResponse, cancellationToken).ConfigureAwait(false);
            return health?.Service == LeaderboardProtocol.ServiceName ? ProbeResult.Leaderboard : ProbeResult.SomethingElse;
        }
        catch (HttpRequestException e) when (e.StatusCode is null && e.HttpRequestError == HttpRequestError.ConnectionError)
        {
            return ProbeResult.Nothing;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            // Something holds the port but does not answer HTTP in time.
            return ProbeResult.SomethingElse;
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or NotSupportedException)
        {
            return ProbeResult.SomethingElse;
        }
    }

    private static async Task<(LeaderboardHost? Host, string? Error)> TryStartAsync(LeaderboardServiceOptions options, string url)
    {
        var copy = new LeaderboardServiceOptions
        {
            Url = url,
            DataFolder = options.DataFolder,
            BoardKey = options.BoardKey,
            RateLimitPermits = options.RateLimitPermits,
            RateLimitWindow = options.RateLimitWindow,
            ConsoleLogging = options.ConsoleLogging,
            OnError = options.OnError,
        };
        try
        {
            return (await LeaderboardHost.StartAsync(copy).ConfigureAwait(false), null);
        }
        catch (Exception e)
        {
            return (null, e.Message);
        }
    }

    private static string FormatHost(IPAddress ip) =>
        ip.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{ip}]" : ip.ToString();

    private static EmbeddedLeaderboardResult Fail(string error) => new(null, null, error);
}
