using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;

namespace Drift.Leaderboard.Service;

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

    // Busy and Late are answers of one health request only, asked again by the probe.
    private enum ProbeResult { Nothing, Leaderboard, SomethingElse, Busy, Late }

    // Answers that a leaderboard under load gives: they must never make the game start a second, private board.
    private static bool IsBusyAnswer(HttpStatusCode status) =>
        status is HttpStatusCode.TooManyRequests or HttpStatusCode.ServiceUnavailable;

    private const int ProbeAttempts = 3;

    /// <summary>
    /// A plain TCP connection attempt first, so the usual case (nothing listens yet) costs no exception and no log
    /// line; only a port that accepts is asked for its health, and a busy or slow answer is asked again.
    /// </summary>
    private static async Task<ProbeResult> ProbeAsync(Uri url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (!await AcceptsConnectionsAsync(url, timeout, cancellationToken).ConfigureAwait(false)) return ProbeResult.Nothing;
        using var http = new HttpClient { Timeout = timeout };
        bool busy = false;
        for (int attempt = 1; ; attempt++)
        {
            var verdict = await AskHealthAsync(http, url, cancellationToken).ConfigureAwait(false);
            if (verdict is not (ProbeResult.Busy or ProbeResult.Late)) return verdict;
            busy = verdict == ProbeResult.Busy;
            if (attempt == ProbeAttempts)
            {
                // A service that keeps answering "busy" is the board under load: keep using it rather than split
                // the board by hosting a private one elsewhere.
                return busy ? ProbeResult.Leaderboard : ProbeResult.SomethingElse;
            }
            await Task.Delay(TimeSpan.FromMilliseconds(100 * attempt), cancellationToken).ConfigureAwait(false);
        }
    }

    private static async Task<ProbeResult> AskHealthAsync(HttpClient http, Uri url, CancellationToken cancellationToken)
    {
        try
        {
            using var response = await http.GetAsync(new Uri(url, LeaderboardProtocol.HealthPath), cancellationToken).ConfigureAwait(false);
            if (IsBusyAnswer(response.StatusCode)) return ProbeResult.Busy;
            if (!response.IsSuccessStatusCode) return ProbeResult.SomethingElse;
            var health = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.HealthResponse, cancellationToken).ConfigureAwait(false);
            return health?.Service == LeaderboardProtocol.ServiceName ? ProbeResult.Leaderboard : ProbeResult.SomethingElse;
        }
        catch (TaskCanceledException) when (!cancellationToken.IsCancellationRequested)
        {
            return ProbeResult.Late;
        }
        catch (Exception e) when (e is HttpRequestException or System.Text.Json.JsonException or NotSupportedException)
        {
            return ProbeResult.SomethingElse;
        }
    }

    /// <summary>True when something accepts a TCP connection at the URL's host and port. Reports through the
    /// socket's error code rather than an exception.</summary>
    internal static async Task<bool> AcceptsConnectionsAsync(Uri url, TimeSpan timeout, CancellationToken cancellationToken)
    {
        if (!IPAddress.TryParse(url.Host.Trim('[', ']'), out var ip)) return false;
        using var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        using var args = new SocketAsyncEventArgs { RemoteEndPoint = new IPEndPoint(ip, url.Port) };
        var connected = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        args.Completed += (_, e) => connected.TrySetResult(e.SocketError == SocketError.Success);
        if (!socket.ConnectAsync(args)) connected.TrySetResult(args.SocketError == SocketError.Success);
        using var timer = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timer.CancelAfter(timeout);
        // Still pending at the time-out: something holds the port without completing the handshake; count it as
        // taken, so the health request decides.
        await using (timer.Token.Register(() => connected.TrySetResult(true)))
        {
            bool result = await connected.Task.ConfigureAwait(false);
            cancellationToken.ThrowIfCancellationRequested();
            return result;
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
