/*
 * Checks the choice made when a leaderboard is needed: use the service that answers, host one at
 * the wanted address, or host one on another port. Each test puts something different behind the
 * endpoint, then reads the result. A host in the result means this call started the service; a
 * null host with success means one was already running.
 */
using System.Net;
using System.Net.Sockets;
using Drift.Leaderboard;
using Drift.Leaderboard.Service;

namespace Drift.Services.Tests.Leaderboard;

public class EmbeddedLeaderboardTests
{
    [Fact]
    public async Task HostsInProcessWhenNothingAnswersAndReusesARunningService()
    {
        // Declared first and so disposed last: the hosted service shuts down before its data
        // folder is cleaned up.
        using var folder = new TempFolder();
        var options = new LeaderboardServiceOptions { Url = $"http://127.0.0.1:{Ports.Free()}", DataFolder = folder.Path };

        // A generous probe timeout: a service that is slow to answer its first request on a loaded machine is still
        // the running one (the free port refuses at once, so the first probe does not wait).
        var probeTimeout = TimeSpan.FromSeconds(30);
        await using var first = await EmbeddedLeaderboard.EnsureAsync(options, probeTimeout);
        Assert.True(first.Success, first.Error);
        Assert.NotNull(first.Host);
        Assert.Equal(new Uri(options.Url), first.Address);

        await using var second = await EmbeddedLeaderboard.EnsureAsync(options, probeTimeout);
        Assert.True(second.Success, second.Error);
        // No host means the second call found the first service, so there is still a single board
        // over the data folder.
        Assert.Null(second.Host);
        Assert.Equal(first.Address, second.Address);
    }

    [Fact]
    public async Task FallsBackToAFreePortWhenAnotherProgramHoldsTheEndpoint()
    {
        using var folder = new TempFolder();
        // The listener takes connections but never sends an HTTP reply, so the probe can end only
        // by its timeout, kept to 100 ms below.
        var squatter = new TcpListener(IPAddress.Loopback, 0);
        squatter.Start();
        try
        {
            int port = ((IPEndPoint)squatter.LocalEndpoint).Port;
            var options = new LeaderboardServiceOptions { Url = $"http://127.0.0.1:{port}", DataFolder = folder.Path };

            await using var result = await EmbeddedLeaderboard.EnsureAsync(options, TimeSpan.FromMilliseconds(100));

            Assert.True(result.Success, result.Error);
            Assert.NotNull(result.Host);
            Assert.NotEqual(port, result.Address!.Port);
            using var http = new HttpClient { BaseAddress = result.Address };
            // Asks the fallback address itself, which proves that the reported port really serves
            // the leaderboard.
            Assert.Contains(LeaderboardProtocol.ServiceName, await http.GetStringAsync(LeaderboardProtocol.HealthPath));
        }
        finally
        {
            squatter.Stop();
        }
    }

    [Fact]
    public async Task ProbingAFreeEndpointThrowsNothingBeforeHosting()
    {
        using var folder = new TempFolder();
        var options = new LeaderboardServiceOptions { Url = $"http://127.0.0.1:{Ports.Free()}", DataFolder = folder.Path };
        var thrown = new List<string>();
        // The exception event is raised for the whole process. This value follows the test through
        // its awaits and the tasks it starts, so exceptions from tests running beside it are left
        // out.
        var inThisTest = new AsyncLocal<bool> { Value = true };
        void Record(object? sender, System.Runtime.ExceptionServices.FirstChanceExceptionEventArgs e)
        {
            // The "or" belongs to the type pattern, so the flag applies to both exception types.
            if (inThisTest.Value && e.Exception is HttpRequestException or SocketException)
                lock (thrown) thrown.Add(e.Exception.GetType().Name + ": " + e.Exception.Message);
        }
        AppDomain.CurrentDomain.FirstChanceException += Record;
        try
        {
            await using var result = await EmbeddedLeaderboard.EnsureAsync(options, TimeSpan.FromSeconds(30));
            Assert.True(result.Success, result.Error);
        }
        finally
        {
            // The handler sits on a process-wide event and would go on recording after the test if
            // it stayed attached.
            AppDomain.CurrentDomain.FirstChanceException -= Record;
        }
        lock (thrown) Assert.Empty(thrown);
    }

    [Fact]
    public async Task ABoardThatKeepsAnsweringBusyIsUsedRatherThanSplit()
    {
        using var folder = new TempFolder();
        int port = Ports.Free();
        using var busy = new HttpListener();
        busy.Prefixes.Add($"http://127.0.0.1:{port}/");
        busy.Start();
        _ = Task.Run(async () =>
        {
            while (busy.IsListening)
            {
                HttpListenerContext context;
                // Closing the listener makes the pending call throw, which is how this loop ends
                // with the test.
                try { context = await busy.GetContextAsync(); } catch (Exception) { return; }
                // Every request gets 429, Too Many Requests: the board is there but never gives a
                // healthy answer.
                context.Response.StatusCode = 429;
                context.Response.Close();
            }
        });
        var options = new LeaderboardServiceOptions { Url = $"http://127.0.0.1:{port}", DataFolder = folder.Path };

        await using var result = await EmbeddedLeaderboard.EnsureAsync(options, TimeSpan.FromSeconds(30));

        Assert.True(result.Success, result.Error);
        // Hosting a second board here would spread scores over two places, so a busy answer counts
        // as a running service.
        Assert.Null(result.Host);
        Assert.Equal(new Uri(options.Url), result.Address);
    }

    [Theory]
    [InlineData("http://0.0.0.0:5780")]
    [InlineData("http://example.com:5780")]
    [InlineData("https://127.0.0.1:5780")]
    [InlineData("not a url")]
    public async Task RefusesEndpointsThatAreNotLoopbackHttp(string url)
    {
        // Each address fails one condition: the first two hosts are not loopback, the third is not
        // plain HTTP and the last does not parse. Refusal comes back as a result with an error,
        // not as an exception.
        var result = await EmbeddedLeaderboard.EnsureAsync(new LeaderboardServiceOptions { Url = url });
        Assert.False(result.Success);
        Assert.Null(result.Host);
        Assert.NotNull(result.Error);
    }
}
