/*
 * Checks the leaderboard service over HTTP: ranking, upload validation, limits, persistence,
 * access rules and storage faults. In the first class, xUnit builds a new instance for each test
 * and `InitializeAsync` gives it a fresh server and database, so a test can count on an empty
 * board. The second class has each test start its own server, because the options it changes must
 * be set before the host starts. Most requests go through `TestServer`, but some tests open the
 * SQLite file directly to seed it, inspect it or break it.
 */
using System.Net;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Services.Tests.Leaderboard;

public class LeaderboardServiceTests : IAsyncLifetime
{
    /// <summary>
    /// The ids are long enough to pass the service's check, which turns down shorter ones such as
    /// "short-id".
    /// </summary>
    private const string Alice = "alice-0000000000000001";
    private const string Bob = "bob-00000000000000002";
    private const string Carol = "carol-0000000000000003";
    private const string Dave = "dave-00000000000000004";

    /// <summary>
    /// Holds null only until `InitializeAsync` has run, which xUnit awaits before the test method.
    /// </summary>
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync();

    public async Task DisposeAsync() => await _server.DisposeAsync();

    [Fact]
    public async Task DownloadRanksByScoreThenByWhoReachedItFirst()
    {
        await _server.UploadAsync(Alice, "Alice", 100);
        await _server.UploadAsync(Bob, "Bob", 200);
        await _server.UploadAsync(Carol, "Carol", 100);
        await _server.UploadAsync(Dave, "Dave", 200);
        // Bob and Dave tie at 200 and Bob got there first, so he leads; Alice precedes Carol at
        // 100 for the same reason. Tied rows still get separate ranks.
        Assert.Equal(["Bob 200 #1", "Dave 200 #2", "Alice 100 #3", "Carol 100 #4"], await Board());

        // Re-sending an unchanged score keeps the place; a changed score counts as reached now.
        await _server.UploadAsync(Alice, "Alice", 100);
        Assert.Equal(["Bob 200 #1", "Dave 200 #2", "Alice 100 #3", "Carol 100 #4"], await Board());
        // Bob leaves 200 and returns to it, so Dave has now held that score longer and moves
        // ahead. The scores end as they began, which leaves the order of arrival as the only thing
        // that can change the ranks.
        await _server.UploadAsync(Bob, "Bob", 150);
        await _server.UploadAsync(Bob, "Bob", 200);
        Assert.Equal(["Dave 200 #1", "Bob 200 #2", "Alice 100 #3", "Carol 100 #4"], await Board());
    }

    [Fact]
    public async Task UploadReplacesTheUsersEntryEvenWithALowerScore()
    {
        await _server.UploadAsync(Alice, "Old name", 500);
        await _server.UploadAsync(Alice, "  New name  ", 300);

        var (rows, _) = await _server.DownloadAsync();
        // One row remains: the user id is the key, the latest score wins even though 300 is below
        // 500, and the service trims the name itself.
        Assert.Equal([(1, "New name", 300, false)], rows);
    }

    [Fact]
    public async Task OwnEntryIsFlaggedForTheAskingUserAndNoUserIdsAreSent()
    {
        await _server.UploadAsync(Alice, "Alice", 10);
        await _server.UploadAsync(Bob, "Bob", 20);

        var (rows, json) = await _server.DownloadAsync(Alice);
        Assert.Equal([(1, "Bob", 20, false), (2, "Alice", 10, true)], rows);
        // The raw JSON is searched, not the parsed rows, so an id leaking through any property
        // would be found.
        Assert.DoesNotContain(Bob, json);
        Assert.DoesNotContain(Alice, json);

        // Without the user id header there is nobody to match, so no row may be flagged.
        var (anonymous, _) = await _server.DownloadAsync();
        Assert.All(anonymous, r => Assert.False(r.IsMine));
    }

    [Fact]
    public async Task NamesThatLookLikeSqlOrMarkupAreStoredAndReturnedLiterally()
    {
        const string hostile = "x'); DROP TABLE entries;--";
        await _server.UploadAsync(Alice, hostile, 1);
        await _server.UploadAsync(Bob, "\"Bob\" <b>🚗</b>", 2);
        // This upload comes after the SQL-like name, so it also shows that the table still accepts
        // rows. Scores 1, 2 and 3 make the expected order the reverse of the uploads.
        await _server.UploadAsync(Carol, "Carol", 3);

        var (rows, _) = await _server.DownloadAsync();
        Assert.Equal(["Carol", "\"Bob\" <b>🚗</b>", hostile], rows.Select(r => r.Name));
    }

    [Theory]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":-1}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":1.5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":1e3}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":2147483648}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":99999999999999999999}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A","score":"5"}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"A"}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"   ","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"123456789012345678901234567890123","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"a\u0007b","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"a\nForged line","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"\u202Eevil","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"a\u200Bb","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"\uFEFFa","score":5}""")]
    [InlineData("""{"userId":"alice-0000000000000001","name":"a\u2028b","score":5}""")]
    [InlineData("""{"userId":"short-id","name":"A","score":5}""")]
    [InlineData("""{"userId":"alice-000000000000000'1","name":"A","score":5}""")]
    [InlineData("""{"userId":"aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa","name":"A","score":5}""")]
    [InlineData("""{"name":"A","score":5}""")]
    [InlineData("not json")]
    [InlineData("")]
    public async Task InvalidUploadsAreRefusedWith400AndChangeNothing(string body)
    {
        using var response = await _server.PostRawAsync(body);

        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("\"error\"", await response.Content.ReadAsStringAsync());
        // The board started empty, so any row here would come from the refused body.
        Assert.Empty((await _server.DownloadAsync()).Rows);
    }

    [Fact]
    public async Task UploadThatIsNotJsonContentIsRefusedWith415()
    {
        // The body itself is a valid upload, so only the text/plain content type can cause the
        // refusal.
        using var response = await _server.Http.PostAsync(LeaderboardProtocol.EntriesPath,
            new StringContent("""{"userId":"alice-0000000000000001","name":"A","score":5}""", System.Text.Encoding.UTF8, "text/plain"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, response.StatusCode);
        Assert.Empty((await _server.DownloadAsync()).Rows);
    }

    [Fact]
    public async Task BoundaryValuesAreAccepted()
    {
        // The accepted edges: a name of exactly 32 characters with the largest int score, and a
        // one-letter name with score 0. One step further in length or score is among the refused
        // uploads.
        await _server.UploadAsync(Alice, "12345678901234567890123456789012", int.MaxValue);
        await _server.UploadAsync(Bob, "B", 0);

        var (rows, _) = await _server.DownloadAsync();
        Assert.Equal([(1, "12345678901234567890123456789012", int.MaxValue, false), (2, "B", 0, false)], rows);
    }

    /// <summary>
    /// Limits that are not positive integers get a 400, while one that is merely too large is
    /// lowered to the maximum.
    /// </summary>
    [Theory]
    [InlineData("?limit=0")]
    [InlineData("?limit=-1")]
    [InlineData("?limit=abc")]
    [InlineData("?limit=1.5")]
    public async Task InvalidLimitIsRefused(string query)
    {
        using var response = await _server.Http.GetAsync(LeaderboardProtocol.EntriesPath + query);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task LimitCutsTheBoardAndIsCapped()
    {
        // Seeds the database file directly, which avoids hundreds of HTTP uploads. The block
        // closes this second store before the board is read.
        using (var seed = new LeaderboardStore(_server.Host.DatabasePath))
        {
            // Five rows more than the maximum, so the cap and not the row count decides the last
            // result. Scores run from 0 to `MaxLimit` + 4, and the expected top score of 504
            // therefore puts `MaxLimit` at 500.
            for (int i = 0; i < LeaderboardRules.MaxLimit + 5; i++)
                seed.Upsert($"user-{i:D16}", $"P{i}", i, DateTimeOffset.UnixEpoch);
        }

        var top2 = (await _server.DownloadAsync(query: "?limit=2")).Rows;
        Assert.Equal([(1, "P504", 504, false), (2, "P503", 503, false)], top2);
        Assert.Equal(LeaderboardRules.DefaultLimit, (await _server.DownloadAsync()).Rows.Count);
        Assert.Equal(LeaderboardRules.MaxLimit, (await _server.DownloadAsync(query: "?limit=100000")).Rows.Count);
    }

    [Fact]
    public async Task InvalidUserIdHeaderOnDownloadIsRefused()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, LeaderboardProtocol.EntriesPath);
        // A malformed id must give a 400, not be treated as an anonymous download.
        request.Headers.Add(LeaderboardProtocol.UserIdHeader, "' OR 1=1 --");
        using var response = await _server.Http.SendAsync(request);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task BoardSurvivesARestartAndTheFileIsInWalMode()
    {
        await _server.UploadAsync(Alice, "Alice", 7);
        string folder = _server.DataFolder;
        // `DisposeAsync` stops this host again after the test, so `StopAsync` has to tolerate a
        // second call.
        await _server.Host.StopAsync();

        // A new host on the same folder, with a new port. The row can only come from the file the
        // first host left behind.
        await using var again = await LeaderboardHost.StartAsync(new LeaderboardServiceOptions { Url = "http://127.0.0.1:0", DataFolder = folder });
        using var http = new HttpClient { BaseAddress = again.Address };
        Assert.Contains("\"name\":\"Alice\"", await http.GetStringAsync(LeaderboardProtocol.EntriesPath));
        using var store = new LeaderboardStore(again.DatabasePath);
        Assert.Equal("wal", store.JournalMode());
    }

    /// <summary>
    /// Renders each row as "name score #rank", so one list comparison covers order, score and rank
    /// together.
    /// </summary>
    private async Task<List<string>> Board() =>
        (await _server.DownloadAsync()).Rows.Select(r => $"{r.Name} {r.Score} #{r.Rank}").ToList();

    [Fact]
    public async Task TheNextTieOrderIsFoundThroughAnIndexNotAScan()
    {
        await _server.UploadAsync(Alice, "Alice", 10);
        await _server.Host.StopAsync();
        // With pooling off, disposing the connection really closes the file, so it does not hold
        // up the deletion of the folder.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(_server.DataFolder, "leaderboard.db")};Pooling=False");
        connection.Open();
        using var plan = connection.CreateCommand();
        plan.CommandText = "EXPLAIN QUERY PLAN SELECT MAX(seq) FROM entries;";
        using var reader = plan.ExecuteReader();
        Assert.True(reader.Read());
        // The fourth column of SQLite's query plan rows is the readable detail. It must name the
        // index, so finding the highest `seq` does not mean reading the whole table.
        string detail = reader.GetString(3);
        Assert.Contains("USING COVERING INDEX entries_by_seq", detail);
    }

    [Fact]
    public void TheHostedServiceLeavesConsoleSignalsToItsProcess()
    {
        // Only the lifetime's type is checked; no signal is sent, as that would hit the test
        // process itself.
        Assert.IsType<HostedByCallerLifetime>(_server.Host.Lifetime);
    }
}

public class LeaderboardAccessTests
{
    [Fact]
    public async Task StorageFaultAnswers503AndIsReported()
    {
        // The callback can run on the server's request threads, so the list of errors must accept
        // concurrent writes.
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        await using var server = await TestServer.StartAsync(o => o.OnError = errors.Enqueue);
        // Drops the table behind the running host, so the following requests fail in storage. The
        // upload is valid, which rules out a 400 from validation.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={server.Host.DatabasePath}"))
        {
            connection.Open();
            using var drop = connection.CreateCommand();
            drop.CommandText = "DROP TABLE entries;";
            drop.ExecuteNonQuery();
        }

        using var upload = await server.PostRawAsync("""{"userId":"alice-0000000000000001","name":"A","score":5}""");
        using var download = await server.Http.GetAsync(LeaderboardProtocol.EntriesPath);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, upload.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, download.StatusCode);
        // One report for each of the two failed requests.
        Assert.Equal(2, errors.Count(e => e.Contains("storage failed")));
    }

    [Fact]
    public async Task RequestsOverThePerClientLimitGet429()
    {
        await using var server = await TestServer.StartAsync(o =>
        {
            // Replaces the 0 that `TestServer` sets by default. The one-hour window keeps the
            // budget of three from refilling during the test, so the fourth request must be
            // refused.
            o.RateLimitPermits = 3;
            o.RateLimitWindow = TimeSpan.FromHours(1);
        });

        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 4; i++)
        {
            using var response = await server.Http.GetAsync(LeaderboardProtocol.EntriesPath);
            codes.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests], codes);

        // The health check stays out of the budget, so a game probing a busy board still recognises it.
        using var health = await server.Http.GetAsync(LeaderboardProtocol.HealthPath);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        await using var found = await EmbeddedLeaderboard.EnsureAsync(
            new LeaderboardServiceOptions { Url = server.Host.Address.ToString(), DataFolder = server.DataFolder }, TimeSpan.FromSeconds(30));
        Assert.True(found.Success, found.Error);
        // A null host means that the running board was recognised and no second one was started,
        // even though this client's budget for entries is used up.
        Assert.Null(found.Host);
        Assert.Equal(server.Host.Address, found.Address);
    }

    /// <summary>
    /// Null stands for sending no header at all. The wrong key differs from the right one only in
    /// its last character, so a check of length or prefix would not be enough.
    /// </summary>
    [Theory]
    [InlineData(null, HttpStatusCode.Unauthorized)]
    [InlineData("", HttpStatusCode.Unauthorized)]
    [InlineData("board-key-2", HttpStatusCode.Unauthorized)]
    [InlineData("board-key-1", HttpStatusCode.OK)]
    public async Task BoardKeyWhenSetIsRequiredOnEntries(string? key, HttpStatusCode expected)
    {
        await using var server = await TestServer.StartAsync(o => o.BoardKey = "board-key-1");

        using var request = new HttpRequestMessage(HttpMethod.Get, LeaderboardProtocol.EntriesPath);
        if (key is not null) request.Headers.TryAddWithoutValidation(LeaderboardProtocol.BoardKeyHeader, key);
        using var response = await server.Http.SendAsync(request);
        Assert.Equal(expected, response.StatusCode);

        // Sent without a key in each case, because the health check must answer even on a keyed
        // board.
        using var health = await server.Http.GetAsync(LeaderboardProtocol.HealthPath);
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
    }
}
