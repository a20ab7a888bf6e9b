using System.Diagnostics;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Bench;

/// <summary>
/// Uploads and downloads per second, with median and 99th-percentile latency, through <see cref="LeaderboardClient"/>
/// against an in-process <see cref="LeaderboardHost"/> on loopback with a fresh SQLite file.
/// Options: --requests N (per phase, default 4000), --concurrency C (default 16), --users U (default 1000).
/// </summary>
public sealed class LeaderboardBenchmark : IBenchmark
{
    public string Name => "leaderboard";

    public string Description => "leaderboard uploads/downloads per second and p99 latency (in-process host)";

    public void Run(string[] args) => RunAsync(args).GetAwaiter().GetResult();

    private static async Task RunAsync(string[] args)
    {
        int requests = IntArg(args, "--requests", 4000);
        int concurrency = IntArg(args, "--concurrency", 16);
        int users = IntArg(args, "--users", 1000);

        string folder = Directory.CreateTempSubdirectory("drift-lb-bench-").FullName;
        try
        {
            await using var host = await LeaderboardHost.StartAsync(new LeaderboardServiceOptions
            {
                Url = "http://127.0.0.1:0",
                DataFolder = folder,
                RateLimitPermits = 0, // one client IP sends everything here
            });
            var clients = new LeaderboardClient[users];
            for (int i = 0; i < users; i++)
                clients[i] = new LeaderboardClient(new LeaderboardClientOptions { BaseAddress = host.Address }, new MemoryUserIdStore(), a => a());
            try
            {
                Console.WriteLine($"leaderboard: {requests} requests per phase, concurrency {concurrency}, {users} users, {host.Address}");
                await Phase("warm-up", Math.Min(500, requests), concurrency, i => Upload(clients[i % users], i));
                await Phase("upload", requests, concurrency, i => Upload(clients[i % users], i));
                await Phase("download (100 entries)", requests, concurrency, i => Download(clients[i % users]));
            }
            finally
            {
                foreach (var c in clients) c.Dispose();
            }
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private static async Task Phase(string name, int count, int concurrency, Func<int, Task<bool>> request)
    {
        var latencies = new double[count];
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
        Console.WriteLine($"  {name,-24} {count / total.Elapsed.TotalSeconds,9:F0} req/s   p50 {Percentile(latencies, 0.50),7:F2} ms   " +
                          $"p99 {Percentile(latencies, 0.99),7:F2} ms   max {latencies[^1],7:F2} ms   failures {failures}");
    }

    private static Task<bool> Upload(LeaderboardClient client, int i)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Upload($"Player {i % 997}", i * 7 % 100_000, (ok, _) => done.SetResult(ok));
        return done.Task;
    }

    private static Task<bool> Download(LeaderboardClient client)
    {
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        client.Download((ok, entries, _) => done.SetResult(ok && entries.Count > 0));
        return done.Task;
    }

    private static double Percentile(double[] sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];

    private static int IntArg(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int v) && v > 0 ? v : fallback;
    }
}
