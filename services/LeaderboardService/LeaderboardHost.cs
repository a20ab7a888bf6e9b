using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Drift.Leaderboard.Service;

/// <summary>
/// Runs the leaderboard service in this process on Kestrel. Used by the standalone server, by the game when no
/// service answers (see <see cref="EmbeddedLeaderboard"/>), and by tests and the benchmark.
/// </summary>
public sealed class LeaderboardHost : IAsyncDisposable
{
    /// <summary>Largest accepted request body, in bytes; an upload is well under 300.</summary>
    public const long MaxRequestBodyBytes = 4096;

    private readonly WebApplication _app;
    private readonly LeaderboardStore _store;
    private int _stopped;

    private LeaderboardHost(WebApplication app, LeaderboardStore store, Uri address)
    {
        _app = app;
        _store = store;
        Address = address;
    }

    /// <summary>Base address the service answers on, with the real port when port 0 was asked for.</summary>
    public Uri Address { get; }

    /// <summary>Full path of the database file in use.</summary>
    public string DatabasePath { get; private init; } = "";

    /// <summary>
    /// Opens the database and starts listening on <see cref="LeaderboardServiceOptions.Url"/>. Throws when the
    /// address is taken or the data folder cannot be used; <see cref="EmbeddedLeaderboard"/> turns that into a result.
    /// </summary>
    public static async Task<LeaderboardHost> StartAsync(LeaderboardServiceOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!LeaderboardServiceOptions.IsHttpUrl(options.Url))
            throw new ArgumentException($"url '{options.Url}' is not an http:// address", nameof(options));

        var store = new LeaderboardStore(options.DatabasePath);
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
            {
                Args = [],
                ApplicationName = typeof(LeaderboardHost).Assembly.GetName().Name,
                ContentRootPath = AppContext.BaseDirectory,
            });
            builder.WebHost.UseUrls(options.Url);
            builder.WebHost.ConfigureKestrel(k =>
            {
                k.AddServerHeader = false;
                k.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            });
            ConfigureLogging(builder.Logging, options.ConsoleLogging, options.OnError);
            // Ctrl+C and SIGTERM belong to the process that hosts the service: the game orders its own shutdown,
            // the stand-alone server stops the host itself (see its Program).
            builder.Services.AddSingleton<IHostLifetime, HostedByCallerLifetime>();
            if (options.RateLimitPermits > 0) AddRateLimiter(builder.Services, options.RateLimitPermits, options.RateLimitWindow);

            app = builder.Build();
            if (options.RateLimitPermits > 0) app.UseRateLimiter();
            LeaderboardEndpoints.Map(app, store, new BoardKeyCheck(options.BoardKey), TimeProvider.System);

            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            var address = new Uri(app.Urls.First());
            return new LeaderboardHost(app, store, address) { DatabasePath = options.DatabasePath };
        }
        catch
        {
            if (app is not null) await app.DisposeAsync().ConfigureAwait(false);
            store.Dispose();
            throw;
        }
    }

    /// <summary>Stops listening, lets running requests finish, and closes the database. Safe to call twice.</summary>
    public async Task StopAsync()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0) return;
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await _app.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _store.Dispose();
        }
    }

    /// <summary>The host's lifetime service; the host never listens to console signals itself.</summary>
    internal IHostLifetime Lifetime => _app.Services.GetRequiredService<IHostLifetime>();

    public ValueTask DisposeAsync() => new(StopAsync());

    private static void ConfigureLogging(ILoggingBuilder logging, bool console, Action<string>? onError)
    {
        logging.ClearProviders();
        if (onError is not null) logging.AddProvider(new CallbackLoggerProvider(onError));
        if (!console) return;
        logging.AddSimpleConsole(o => o.SingleLine = true);
        logging.SetMinimumLevel(LogLevel.Information);
        // Per-request lines from the framework would drown the service's own messages.
        logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
    }

    // Fixed window per remote IP; over the limit answers 429 at once (no queue), so a flood cannot pile up work.
    private static void AddRateLimiter(IServiceCollection services, int permits, TimeSpan window)
    {
        services.AddRateLimiter(o =>
        {
            o.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            o.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(http =>
                // The health check stays answerable under load: a 429 there would make a game take the busy board
                // for another program and host a second, private board.
                http.Request.Path.StartsWithSegments(LeaderboardProtocol.HealthPath)
                    ? RateLimitPartition.GetNoLimiter("health")
                    : RateLimitPartition.GetFixedWindowLimiter(
                    http.Connection.RemoteIpAddress?.ToString() ?? "unknown",
                    _ => new FixedWindowRateLimiterOptions
                    {
                        PermitLimit = permits,
                        Window = window,
                        QueueLimit = 0,
                        AutoReplenishment = true,
                    }));
        });
    }
}

/// <summary>A lifetime that leaves start and stop to whoever created the host: no console signal handlers.</summary>
internal sealed class HostedByCallerLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
