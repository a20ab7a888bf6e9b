/*
 * Times a leaderboard server and its store on boards of several sizes. RunAsync reads the options
 * and calls RunAtSize once per size; that method builds a database in a temporary folder, times
 * the store directly, then starts the host on the same data and sends it traffic through Phase.
 * Phase shares request numbers among its workers, and Upload and Download turn the client's
 * callbacks into tasks a worker can await. The order matters: the store is opened once before
 * Prefill inserts rows, and closed before the host starts.
 */
using System.Diagnostics;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Bench;

/// <summary>
/// Uploads and downloads per second, with median and 99th-percentile latency, through <see cref="LeaderboardClient"/>
/// against an in-process <see cref="LeaderboardHost"/> on loopback, on boards already holding 10k, 100k and 1M rows
/// (written straight into a fresh SQLite file first), plus the store's own upsert time at each size (steady state,
/// one thread, no HTTP). Upload throughput should not fall with the board's size.
/// Options: --sizes 10000,100000,1000000, --requests N (per phase, default 4000), --concurrency C (default 16),
/// --users U (default 1000), --drop-seq-index (shows the cost of finding the next tie order by a scan).
/// </summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    public string Name => "leaderboard";

    public string Description => "leaderboard uploads/downloads per second and p99 latency at 10k, 100k and 1M rows";

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        // IntArg yields at least 1 for all three numbers, which later steps need: Phase reads the
        // last latency and starts one worker per unit of concurrency, and requests pick a client
        // by i % users.
        int requests = IntArg(args, "--requests", 4000);
        int concurrency = IntArg(args, "--concurrency", 16);
        int users = IntArg(args, "--users", 1000);
        bool dropSeqIndex = args.Contains("--drop-seq-index");
        int[] sizes = [10_000, 100_000, 1_000_000];
        int at = Array.IndexOf(args, "--sizes");
        if (at >= 0 && at + 1 < args.Length)
            sizes = args[at + 1].Split(',').Select(t => int.Parse(t, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        Console.WriteLine($"leaderboard: {requests} requests per phase, concurrency {concurrency}, {users} uploading users" +
                          (dropSeqIndex ? ", tie-order index dropped" : ""));
        var uploads = new List<(int Rows, double PerSecond)>();
        foreach (int size in sizes) uploads.Add((size, await RunAtSize(size, requests, concurrency, users, dropSeqIndex)));
        // One size leaves nothing to compare. With 2,000 uploads per second on the first board and
        // 1,800 on the last, this prints 90 %.
        if (uploads.Count > 1)
            Console.WriteLine($"  upload throughput at {uploads[^1].Rows:N0} rows is {100 * uploads[^1].PerSecond / uploads[0].PerSecond:F0} % of that at {uploads[0].Rows:N0}");
    }

    /// <summary>Runs the phases on a board of <paramref name="rows"/> rows; returns the uploads per second.</summary>
    private static async Task<double> RunAtSize(int rows, int requests, int concurrency, int users, bool dropSeqIndex)
    {
        string folder = Directory.CreateTempSubdirectory("drift-lb-bench-").FullName;
        try
        {
            var options = new LeaderboardServiceOptions
            {
                Url = "http://127.0.0.1:0",
                DataFolder = folder,
                RateLimitPermits = 0, // one client IP sends everything here
            };
            var fill = Stopwatch.StartNew();
            // Opening the store on a new file and closing it leaves the schema behind; Prefill
            // only inserts and would fail without the entries table.
            using (var store = new LeaderboardStore(options.DatabasePath)) { }
            Prefill(options.DatabasePath, rows, dropSeqIndex);
            Console.WriteLine($"  board of {rows:N0} rows (written in {fill.Elapsed.TotalSeconds:F1} s)");

            using (var store = new LeaderboardStore(options.DatabasePath))
            {
                // The index is dropped again after each opening, so the timed work runs without it
                // even if opening put it back.
                if (dropSeqIndex) DropSeqIndex(options.DatabasePath);
                int n = 0;
                var t0 = DateTimeOffset.UnixEpoch;
                // The key takes n before the increment and the score takes it after, so the first
                // call writes steady-000000000000 with score 1. A new key per call keeps this an
                // insert, and the rows stay in the file for the HTTP phases.
                var figure = SteadyState.Measure(() => store.Upsert($"steady-{n++:D12}", "Steady", n % 50_000, t0), samples: 2000);
                Console.WriteLine($"    store upsert (new user)  {figure}");
            }

            await using var host = await LeaderboardHost.StartAsync(options);
            if (dropSeqIndex) DropSeqIndex(options.DatabasePath);
            var clients = new LeaderboardClient[users];
            // Port 0 lets the system choose a port, so the clients take their address from the
            // running host. The a => a() argument runs an action at once on the calling thread.
            for (int i = 0; i < users; i++)
                clients[i] = new LeaderboardClient(new LeaderboardClientOptions { BaseAddress = host.Address }, new MemoryUserIdStore(), a => a());
            try
            {
                await Phase("warm-up", Math.Min(500, requests), concurrency, i => Upload(clients[i % users], i), print: false);
                // Numbering starts again at 0 after the warm-up. By default each of 1,000 users
                // uploads four times: user 5 gets requests 5, 1005, 2005 and 3005.
                double uploadsPerSecond = await Phase("upload", requests, concurrency, i => Upload(clients[i % users], i));
                await Phase("download (100 entries)", requests, concurrency, i => Download(clients[i % users]));
                return uploadsPerSecond;
            }
            finally
            {
                foreach (var c in clients) c.Dispose();
            }
        }
        finally
        {
            // Pooled connections can hold the database file open, which on Windows blocks the
            // deletion, so the pools are emptied first. A delete that still fails leaves the
            // folder behind and does not end the run.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Writes <paramref name="rows"/> entries in one transaction, as uploads would have left them.</summary>
    private static void Prefill(string databasePath, int rows, bool dropSeqIndex)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        // One transaction for the whole fill: otherwise SQLite would commit each insert on its
        // own, which takes far longer.
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT INTO entries (user_id, name, score, seq, updated_at) VALUES ($id, $name, $score, $seq, 0);";
        var id = insert.Parameters.Add("$id", Microsoft.Data.Sqlite.SqliteType.Text);
        var name = insert.Parameters.Add("$name", Microsoft.Data.Sqlite.SqliteType.Text);
        var score = insert.Parameters.Add("$score", Microsoft.Data.Sqlite.SqliteType.Integer);
        var seq = insert.Parameters.Add("$seq", Microsoft.Data.Sqlite.SqliteType.Integer);
        insert.Prepare();
        // Seeded with the row count, so a board of a given size gets the same scores on each run.
        var random = new Random(rows);
        for (int i = 1; i <= rows; i++)
        {
            id.Value = $"prefill-{i:D12}";
            name.Value = $"Driver {i % 9973}";
            score.Value = random.Next(0, 1_000_000);
            seq.Value = i;
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
        // This waits for the commit because DropSeqIndex opens its own connection, which could not
        // change the schema while this one held the write lock.
        if (dropSeqIndex) DropSeqIndex(databasePath);
    }

    private static void DropSeqIndex(string databasePath)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={databasePath};Pooling=False");
        connection.Open();
        using var drop = connection.CreateCommand();
        drop.CommandText = "DROP INDEX IF EXISTS entries_by_seq;";
        drop.ExecuteNonQuery();
    }

    /// <summary>Runs <paramref name="count"/> requests <paramref name="concurrency"/> at a time; returns requests per second.</summary>
    private static async Task<double> Phase(string name, int count, int concurrency, Func<int, Task<bool>> request, bool print = true)
    {
        var latencies = new double[count];
        // Increment returns the new value, so starting at -1 makes 0 the first number. Each number
        // goes to one worker, so latencies[i] has a single writer and needs no lock.
        int next = -1, failures = 0;
        var total = Stopwatch.StartNew();
        var workers = new Task[concurrency];
        for (int w = 0; w < concurrency; w++)
        {
            workers[w] = Task.Run(async () =>
            {
                int i;
                while ((i = Interlocked.Increment(ref next)) < count)
                {
                    long start = Stopwatch.GetTimestamp();
                    bool ok = await request(i);
                    latencies[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                    if (!ok) Interlocked.Increment(ref failures);
                }
            });
        }
        await Task.WhenAll(workers);
        total.Stop();
        Array.Sort(latencies);
        double perSecond = count / total.Elapsed.TotalSeconds;
        if (!print) return perSecond;
        Console.WriteLine($"    {name,-22} {perSecond,9:F0} req/s   p50 {Percentile(latencies, 0.50),7:F2} ms   " +
                          $"p99 {Percentile(latencies, 0.99),7:F2} ms   max {latencies[^1],7:F2} ms   failures {failures}");
        return perSecond;
    }

    private static Task<bool> Upload(LeaderboardClient client, int i)
    {
        // The client's callback completes this task. Running continuations asynchronously keeps
        // the worker's next request off the thread that made the callback.
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Upload($"Player {i % 997}", i * 7 % 100_000, (ok, _) => done.SetResult(ok));
        return done.Task;
    }

    private static Task<bool> Download(LeaderboardClient client)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // An empty list counts as a failure, since the board was filled beforehand.
        client.Download((ok, entries, _) => done.SetResult(ok && entries.Count > 0));
        return done.Task;
    }

    /// <summary>
    /// Nearest rank in an ascending array: for 4,000 samples p99 is ceil(3960) - 1 = index 3959,
    /// and p50 is index 1999.
    /// </summary>
    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    /// <summary>
    /// A missing, unreadable, zero or negative value gives the fallback, so "--requests 0" runs
    /// 4,000 requests.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }
}
