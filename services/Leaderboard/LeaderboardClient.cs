using System.Net.Http.Json;
using System.Text.Json;

namespace Drift.Leaderboard;

/// <summary>Settings of a <see cref="LeaderboardClient"/>.</summary>
public sealed class LeaderboardClientOptions
{
    /// <summary>Service base address. Default http://127.0.0.1:5780/.</summary>
    public Uri BaseAddress { get; set; } = new(LeaderboardProtocol.DefaultUrl);

    /// <summary>Time one request may take, end to end. Default 5 s.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Board key the service expects, when it has one set. Default null (none). Comes from settings,
    /// never from the game's code.</summary>
    public string? BoardKey { get; set; }

    /// <summary>Entries asked for by <see cref="LeaderboardClient.Download"/>. Default 100; the service caps it at
    /// <see cref="LeaderboardRules.MaxLimit"/>.</summary>
    public int DownloadLimit { get; set; } = LeaderboardRules.DefaultLimit;

    /// <summary>Receives problems that do not fail a request (the user id store could not be read or written).
    /// Default null.</summary>
    public Action<string>? OnWarning { get; set; }
}

/// <summary>
/// Talks to the leaderboard service for the game. Each call runs in the background and reports once, through the
/// post-to-main-thread delegate given to the constructor; every failure (no service, time-out, refused request,
/// malformed answer) arrives there as success = false with a reason, never as an exception.
/// After <see cref="Dispose"/> pending requests are cancelled and report nothing.
/// </summary>
public sealed class LeaderboardClient : IDisposable
{
    /// <summary>Largest answer read, in bytes (500 entries are about 50 KB).</summary>
    public const int MaxResponseBytes = 1 << 20;

    private static readonly IReadOnlyList<LeaderboardEntry> NoEntries = [];

    private readonly HttpClient _http;
    private readonly Action<Action> _postToMainThread;
    private readonly LeaderboardClientOptions _options;
    private readonly CancellationTokenSource _disposed = new();

    /// <param name="options">Address, time-out, optional board key.</param>
    /// <param name="userIdStore">Keeps the per-install user id; read (and written the first time) here.</param>
    /// <param name="postToMainThread">Runs an action on the game's main thread (the engine's MainThreadDispatcher.Post).</param>
    /// <param name="handler">Message handler to send through; default a new SocketsHttpHandler. Owned by the client.</param>
    public LeaderboardClient(LeaderboardClientOptions options, IUserIdStore userIdStore, Action<Action> postToMainThread,
        HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(userIdStore);
        ArgumentNullException.ThrowIfNull(postToMainThread);
        _options = options;
        _postToMainThread = postToMainThread;
        UserId = UserIdProvider.GetOrCreate(userIdStore, options.OnWarning);
        _http = new HttpClient(handler ?? new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
        {
            BaseAddress = options.BaseAddress,
            Timeout = options.Timeout,
            MaxResponseContentBufferSize = MaxResponseBytes,
        };
        if (!string.IsNullOrEmpty(options.BoardKey))
            _http.DefaultRequestHeaders.TryAddWithoutValidation(LeaderboardProtocol.BoardKeyHeader, options.BoardKey);
    }

    /// <summary>This install's user id, as sent to the service.</summary>
    public string UserId { get; }

    /// <summary>
    /// Uploads (or replaces) this install's entry. The name is cleaned first (control characters dropped, trimmed,
    /// cut to <see cref="LeaderboardRules.MaxNameLength"/> chars); an empty name or a negative score fails at once.
    /// </summary>
    /// <param name="name">Player name.</param>
    /// <param name="score">Lifetime drift points, 0 or more.</param>
    /// <param name="onDone">(success, error text or null), on the main thread.</param>
    public void Upload(string name, int score, Action<bool, string?> onDone)
    {
        string clean = LeaderboardRules.NormaliseName(name);
        string? error = clean.Length == 0 ? "name is empty" : score < 0 ? "score is negative" : null;
        if (error is not null)
        {
            Post(() => onDone(false, error));
            return;
        }
        _ = UploadAsync(new UploadRequest { UserId = UserId, Name = clean, Score = score }, onDone);
    }

    /// <summary>Downloads the board: entries best first, ranked from 1, own entry flagged.</summary>
    /// <param name="onDone">(success, entries (empty on failure), error text or null), on the main thread.</param>
    public void Download(Action<bool, IReadOnlyList<LeaderboardEntry>, string?> onDone) => _ = DownloadAsync(onDone);

    /// <summary>Cancels pending requests; their callbacks are not called.</summary>
    public void Dispose()
    {
        if (_disposed.IsCancellationRequested) return;
        _disposed.Cancel();
        _http.Dispose();
    }

    private async Task UploadAsync(UploadRequest body, Action<bool, string?> onDone)
    {
        string? error;
        try
        {
            using var content = JsonContent.Create(body, LeaderboardJsonContext.Default.UploadRequest);
            using var response = await _http.PostAsync(LeaderboardProtocol.EntriesPath, content, _disposed.Token).ConfigureAwait(false);
            error = response.IsSuccessStatusCode ? null : await DescribeStatusAsync(response).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            error = DescribeException(e);
        }
        if (_disposed.IsCancellationRequested) return;
        Post(() => onDone(error is null, error));
    }

    private async Task DownloadAsync(Action<bool, IReadOnlyList<LeaderboardEntry>, string?> onDone)
    {
        IReadOnlyList<LeaderboardEntry> entries = NoEntries;
        string? error;
        try
        {
            int limit = Math.Clamp(_options.DownloadLimit, 1, LeaderboardRules.MaxLimit);
            using var request = new HttpRequestMessage(HttpMethod.Get, $"{LeaderboardProtocol.EntriesPath}?limit={limit}");
            request.Headers.TryAddWithoutValidation(LeaderboardProtocol.UserIdHeader, UserId);
            using var response = await _http.SendAsync(request, _disposed.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                error = await DescribeStatusAsync(response).ConfigureAwait(false);
            }
            else
            {
                var body = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.EntriesResponse, _disposed.Token).ConfigureAwait(false);
                entries = ToEntries(body, out error);
            }
        }
        catch (Exception e)
        {
            error = DescribeException(e);
        }
        if (_disposed.IsCancellationRequested) return;
        if (error is not null) entries = NoEntries;
        var result = entries;
        Post(() => onDone(error is null, result, error));
    }

    // A well-formed JSON answer can still be wrong: missing list, missing names, ranks out of order.
    private static IReadOnlyList<LeaderboardEntry> ToEntries(EntriesResponse? body, out string? error)
    {
        error = null;
        if (body?.Entries is null)
        {
            error = "malformed answer: no entries list";
            return NoEntries;
        }
        var entries = new List<LeaderboardEntry>(body.Entries.Count);
        foreach (var e in body.Entries)
        {
            if (e is null || e.Name is null || e.Rank != entries.Count + 1 || e.Score < 0)
            {
                error = $"malformed answer: bad entry at position {entries.Count + 1}";
                return NoEntries;
            }
            entries.Add(new LeaderboardEntry(e.Rank, e.Name, e.Score, e.IsMine));
        }
        return entries;
    }

    private static async Task<string> DescribeStatusAsync(HttpResponseMessage response)
    {
        string? detail = null;
        try
        {
            var body = await response.Content.ReadFromJsonAsync(LeaderboardJsonContext.Default.ErrorResponse).ConfigureAwait(false);
            detail = body?.Error;
        }
        catch (Exception)
        {
            // The status alone is reported when the body is not the service's error shape.
        }
        return detail is null ? $"HTTP {(int)response.StatusCode}" : $"HTTP {(int)response.StatusCode}: {detail}";
    }

    private string DescribeException(Exception e) => e switch
    {
        TaskCanceledException or OperationCanceledException when !_disposed.IsCancellationRequested =>
            $"no answer within {_options.Timeout.TotalSeconds:0.###} s",
        HttpRequestException h => $"cannot reach the leaderboard service: {h.Message}",
        JsonException or NotSupportedException => $"malformed answer: {e.Message}",
        _ => $"leaderboard request failed: {e.Message}",
    };

    private void Post(Action action)
    {
        try
        {
            _postToMainThread(action);
        }
        catch (Exception)
        {
            // The dispatcher is gone (game shutting down); there is no one left to tell.
        }
    }
}
