/*
 * Runs the leaderboard client against a real loopback server, a refusing port or a canned HTTP
 * handler, and checks what its upload and download callbacks receive. Each client is given
 * `_main.Post`, so its callbacks queue up there instead of running on whichever thread finished
 * the request. `RunUpload` and `RunDownload` start a call, then drain that queue on the test's own
 * thread until the callback has stored its result. The tests can therefore compare plain return
 * values, and a callback that never comes ends in the queue's 30-second guard.
 */
using System.Net;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Services.Tests.Leaderboard;

public class LeaderboardClientTests
{
    private readonly MainThreadQueue _main = new();

    [Fact]
    public async Task UploadAndDownloadRoundTripWithCallbacksOnTheMainThread()
    {
        // The `o` default port of 0 lets the system choose a free one, so the client must take its
        // address from `server.Host.Address`.
        await using var server = await TestServer.StartAsync();
        await server.UploadAsync("rival-00000000000001", "Rival", 900);
        var store = new MemoryUserIdStore();
        using var client = NewClient(server.Host.Address, store);
        // Read after the last await, because an await may resume on another thread. From here on
        // the test runs synchronously, so this is the thread that drains the queue.
        int mainThread = Environment.CurrentManagedThreadId;

        var upload = RunUpload(client, "  A name far longer than thirty-two characters  ", 1200, out int uploadThread);
        var download = RunDownload(client, out int downloadThread);

        Assert.Equal((true, null), upload);
        Assert.True(download.Success, download.Error);
        // The uploaded name loses its outer spaces and is then cut to 32 characters, which ends it
        // at "thirty-tw". The client's own row is flagged as its own and the rival's is not.
        Assert.Equal(
            [new LeaderboardEntry(1, "A name far longer than thirty-tw", 1200, true), new LeaderboardEntry(2, "Rival", 900, false)],
            download.Entries);
        Assert.Equal(mainThread, uploadThread);
        Assert.Equal(mainThread, downloadThread);
        Assert.Equal(client.UserId, store.Get());
    }

    [Fact]
    public void UserIdIsMadeOncePerInstallAndACorruptOneIsReplaced()
    {
        // Both clients share one store, so the second must pick up the id the first one saved.
        // Nothing is sent here, so the address only has to be well formed.
        var store = new MemoryUserIdStore();
        using var first = NewClient(new Uri("http://127.0.0.1:1"), store);
        using var second = NewClient(new Uri("http://127.0.0.1:1"), store);
        Assert.True(LeaderboardRules.IsValidUserId(first.UserId));
        Assert.Equal(first.UserId, second.UserId);

        var corrupt = new MemoryUserIdStore("not valid!");
        using var third = NewClient(new Uri("http://127.0.0.1:1"), corrupt);
        Assert.True(LeaderboardRules.IsValidUserId(third.UserId));
        // The replacement must also be written back; otherwise the next client on this store would
        // meet the corrupt value again.
        Assert.Equal(third.UserId, corrupt.Get());
        Assert.NotEqual(first.UserId, third.UserId);
    }

    [Fact]
    public void AFailingUserIdStoreStillGivesAnIdForThisRunAndWarns()
    {
        var warnings = new List<string>();
        var options = new LeaderboardClientOptions { BaseAddress = new Uri("http://127.0.0.1:1"), OnWarning = warnings.Add };
        using var client = new LeaderboardClient(options, new BrokenUserIdStore(), _main.Post);

        Assert.True(LeaderboardRules.IsValidUserId(client.UserId));
        // Both store methods throw, and each failure is expected to give its own warning: one for
        // reading the id, one for saving the new one.
        Assert.Equal(2, warnings.Count);
    }

    private sealed class BrokenUserIdStore : IUserIdStore
    {
        public string? Get() => throw new IOException("prefs unreadable");

        public void Set(string userId) => throw new IOException("prefs read-only");
    }

    [Fact]
    public void ServerDownReachesBothCallbacksAsFailures()
    {
        using var down = new RefusingPort();
        // Declared after the port, so the client is disposed first and the port stays reserved for
        // as long as the client can use it.
        using var client = NewClient(new Uri($"http://127.0.0.1:{down.Port}"), new MemoryUserIdStore());

        var upload = RunUpload(client, "Player", 10, out _);
        var download = RunDownload(client, out _);

        Assert.False(upload.Success);
        Assert.Contains("cannot reach", upload.Error);
        Assert.False(download.Success);
        Assert.Empty(download.Entries);
        Assert.Contains("cannot reach", download.Error);
    }

    [Theory]
    [InlineData("", 5, "name is empty")]
    [InlineData(" \t\n", 5, "name is empty")]
    [InlineData("Player", -1, "score is negative")]
    public void BadUploadArgumentsFailWithoutARequest(string name, int score, string error)
    {
        // This handler would answer 204, the status of an accepted upload, so a request that did
        // go out would not produce the expected argument error.
        var handler = new CannedHandler(HttpStatusCode.NoContent, "");
        using var client = NewClient(new Uri("http://127.0.0.1:1"), new MemoryUserIdStore(), handler);
        Assert.Equal((false, error), RunUpload(client, name, score, out _));
    }

    /// <summary>
    /// The first two cases fail on the status, with the service's reason added when the body holds
    /// one. The others arrive as 200 but break the expected shape: not JSON, a null document, null
    /// entries, a missing name, a first rank of 2 instead of 1, and a score sent as a string.
    /// </summary>
    [Theory]
    [InlineData(HttpStatusCode.InternalServerError, """{"error":"boom"}""", "HTTP 500: boom")]
    [InlineData(HttpStatusCode.TooManyRequests, "", "HTTP 429")]
    [InlineData(HttpStatusCode.OK, "<html>not json</html>", "malformed answer")]
    [InlineData(HttpStatusCode.OK, "null", "malformed answer")]
    [InlineData(HttpStatusCode.OK, """{"entries":null}""", "malformed answer")]
    [InlineData(HttpStatusCode.OK, """{"entries":[{"rank":1,"score":5,"isMine":false}]}""", "malformed answer")]
    [InlineData(HttpStatusCode.OK, """{"entries":[{"rank":2,"name":"A","score":5,"isMine":false}]}""", "malformed answer")]
    [InlineData(HttpStatusCode.OK, """{"entries":[{"rank":1,"name":"A","score":"5","isMine":false}]}""", "malformed answer")]
    public void BadAnswersReachTheDownloadCallbackAsFailures(HttpStatusCode status, string body, string error)
    {
        using var client = NewClient(new Uri("http://127.0.0.1:1"), new MemoryUserIdStore(), new CannedHandler(status, body));

        var download = RunDownload(client, out _);

        Assert.False(download.Success);
        Assert.Empty(download.Entries);
        // Only the start is compared, so the message may carry further detail after it.
        Assert.StartsWith(error, download.Error);
    }

    [Fact]
    public void RefusedUploadReportsTheServicesReason()
    {
        // The client must take the `error` property out of the body and put the status before it,
        // giving "HTTP 400: name is empty".
        var handler = new CannedHandler(HttpStatusCode.BadRequest, """{"error":"name is empty"}""");
        using var client = NewClient(new Uri("http://127.0.0.1:1"), new MemoryUserIdStore(), handler);
        Assert.Equal((false, "HTTP 400: name is empty"), RunUpload(client, "Player", 1, out _));
    }

    [Fact]
    public void NoAnswerWithinTheTimeoutIsAFailure()
    {
        var options = new LeaderboardClientOptions { BaseAddress = new Uri("http://127.0.0.1:1"), Timeout = TimeSpan.FromMilliseconds(50) };
        // The silent handler waits until its token is cancelled, so only the client's 50 ms
        // timeout can end the call. That is far below the queue's 30-second guard, and the message
        // gives it in seconds as 0.05.
        using var client = new LeaderboardClient(options, new MemoryUserIdStore(), _main.Post, CannedHandler.Silent());

        var upload = RunUpload(client, "Player", 1, out _);
        var download = RunDownload(client, out _);

        Assert.Equal((false, "no answer within 0.05 s"), upload);
        Assert.Equal("no answer within 0.05 s", download.Error);
    }

    [Fact]
    public async Task ClientWithTheBoardKeyGetsThroughAKeyedBoard()
    {
        // The key is set on both sides, since a board with a key answers 401 to entry requests
        // that lack it.
        await using var server = await TestServer.StartAsync(o => o.BoardKey = "k-123");
        var options = new LeaderboardClientOptions { BaseAddress = server.Host.Address, BoardKey = "k-123" };
        using var client = new LeaderboardClient(options, new MemoryUserIdStore(), _main.Post);

        Assert.Equal((true, null), RunUpload(client, "Keyed", 3, out _));
        Assert.Single(RunDownload(client, out _).Entries);
    }

    /// <summary>
    /// With no handler given the client uses real networking; a handler replaces that, and the
    /// address is then never contacted.
    /// </summary>
    private LeaderboardClient NewClient(Uri address, IUserIdStore store, HttpMessageHandler? handler = null) =>
        new(new LeaderboardClientOptions { BaseAddress = address }, store, _main.Post, handler);

    /// <summary>
    /// Blocks the calling thread until the upload callback has run on it, and reports that thread's
    /// id. It must stay synchronous, because an await before the queue is drained could move the
    /// callback to another thread.
    /// </summary>
    private (bool Success, string? Error) RunUpload(LeaderboardClient client, string name, int score, out int thread)
    {
        (bool, string?)? result = null;
        // A lambda cannot capture an `out` parameter, so the id goes through this local.
        int t = -1;
        client.Upload(name, score, (ok, error) => { result = (ok, error); t = Environment.CurrentManagedThreadId; });
        // The condition is tested only between queued actions, so once `result` is set the same
        // callback has also set `t`.
        _main.RunUntil(() => result is not null);
        thread = t;
        return result!.Value;
    }

    /// <summary>
    /// The download counterpart of `RunUpload`, relying on the same queue and the same
    /// single-thread rule.
    /// </summary>
    private (bool Success, IReadOnlyList<LeaderboardEntry> Entries, string? Error) RunDownload(LeaderboardClient client, out int thread)
    {
        (bool, IReadOnlyList<LeaderboardEntry>, string?)? result = null;
        int t = -1;
        client.Download((ok, entries, error) => { result = (ok, entries, error); t = Environment.CurrentManagedThreadId; });
        _main.RunUntil(() => result is not null);
        thread = t;
        return result!.Value;
    }
}
