using Microsoft.Extensions.Logging;

namespace Drift.Leaderboard.Service;

/// <summary>Hands warning and error log lines to a plain callback, so the service needs no logging package of the
/// host application.</summary>
internal sealed class CallbackLoggerProvider(Action<string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new CallbackLogger(sink);

    public void Dispose()
    {
    }

    private sealed class CallbackLogger(Action<string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel)) return;
            string line = exception is null ? $"leaderboard: {formatter(state, exception)}" : $"leaderboard: {formatter(state, exception)}: {exception.Message}";
            try
            {
                sink(line);
            }
            catch (Exception)
            {
                // A faulty sink must not break request handling.
            }
        }
    }
}
