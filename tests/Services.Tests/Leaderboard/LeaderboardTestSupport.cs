using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Services.Tests.Leaderboard;

/// <summary>A temp folder removed at the end of the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("drift-lb-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>A real service on 127.0.0.1 with a fresh SQLite file, plus a raw HTTP client to poke it.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    private readonly TempFolder _folder;

    private TestServer(TempFolder folder, LeaderboardHost host)
    {
        _folder = folder;
        Host = host;
        Http = new HttpClient { BaseAddress = host.Address, Timeout = TimeSpan.FromSeconds(30) };
    }

    public LeaderboardHost Host { get; }
    public HttpClient Http { get; }
    public string DataFolder => _folder.Path;

    public static async Task<TestServer> StartAsync(Action<LeaderboardServiceOptions>? configure = null)
    {
        var folder = new TempFolder();
        var options = new LeaderboardServiceOptions { Url = "http://127.0.0.1:0", DataFolder = folder.Path, RateLimitPermits = 0 };
        configure?.Invoke(options);
        return new TestServer(folder, await LeaderboardHost.StartAsync(options));
    }

    public Task<HttpResponseMessage> PostRawAsync(string json) =>
        Http.PostAsync(LeaderboardProtocol.EntriesPath, new StringContent(json, Encoding.UTF8, "application/json"));

    public async Task UploadAsync(string userId, string name, long score)
    {
        using var response = await PostRawAsync(JsonSerializer.Serialize(new { userId, name, score }));
        Assert.Equal(HttpStatusCode.NoContent, response.StatusCode);
    }

    /// <summary>The board as (rank, name, score, isMine) rows, plus the raw JSON.</summary>
    public async Task<(List<(int Rank, string Name, int Score, bool IsMine)> Rows, string Json)> DownloadAsync(string? userId = null, string query = "")
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, LeaderboardProtocol.EntriesPath + query);
        if (userId is not null) request.Headers.Add(LeaderboardProtocol.UserIdHeader, userId);
        using var response = await Http.SendAsync(request);
        string json = await response.Content.ReadAsStringAsync();
        Assert.True(response.IsSuccessStatusCode, $"{(int)response.StatusCode}: {json}");
        var rows = new List<(int, string, int, bool)>();
        foreach (var e in JsonDocument.Parse(json).RootElement.GetProperty("entries").EnumerateArray())
            rows.Add((e.GetProperty("rank").GetInt32(), e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt32(), e.GetProperty("isMine").GetBoolean()));
        return (rows, json);
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Host.StopAsync();
        _folder.Dispose();
    }
}

/// <summary>Stands in for the engine's main thread: posted actions queue up and run only inside <see cref="RunUntil"/>,
/// on the thread that calls it.</summary>
internal sealed class MainThreadQueue
{
    private readonly BlockingCollection<Action> _queue = new();

    private int _posted;

    public int Posted => Volatile.Read(ref _posted);

    public void Post(Action action)
    {
        Interlocked.Increment(ref _posted);
        _queue.Add(action);
    }

    /// <summary>Runs posted actions until <paramref name="done"/> holds. The long guard only stops a broken test from hanging.</summary>
    public void RunUntil(Func<bool> done)
    {
        using var guard = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        while (!done())
        {
            _queue.Take(guard.Token)();
        }
    }
}

/// <summary>Answers every request with a fixed status and body, or never (until cancelled).</summary>
internal sealed class CannedHandler(HttpStatusCode status, string? body) : HttpMessageHandler
{
    public static CannedHandler Silent() => new(HttpStatusCode.OK, null);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        if (body is null) await Task.Delay(Timeout.Infinite, cancellationToken);
        return new HttpResponseMessage(status) { Content = new StringContent(body!, Encoding.UTF8, "application/json") };
    }
}

/// <summary>
/// A loopback TCP port held bound but not listening: connections to it are refused, and no other test can take it
/// while this lives (a port that was merely free a moment ago can be handed out again to a server started in parallel).
/// </summary>
internal sealed class RefusingPort : IDisposable
{
    private readonly Socket _socket = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public RefusingPort()
    {
        _socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)_socket.LocalEndPoint!).Port;
    }

    public int Port { get; }

    public void Dispose() => _socket.Dispose();
}

internal static class Ports
{
    /// <summary>A loopback port nothing listens on (free a moment ago).</summary>
    public static int Free()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
