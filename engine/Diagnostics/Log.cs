namespace Drift.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. The default sink writes to standard error; tests install a capturing sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>One place all info, warning and error lines pass through: the sink of the current engine context.</summary>
public static class Log
{
    /// <summary>Standard error: the sink of every context that is given no other.</summary>
    public static ILogSink ConsoleSink { get; } = new ConsoleLogSink();

    /// <summary>The current context's sink; null restores <see cref="ConsoleSink"/>.</summary>
    public static ILogSink Sink
    {
        get => EngineContext.Current.LogSink;
        set => EngineContext.Current.LogSink = value!;
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    // Lines from a flow without a context (process exit, foreign threads) go to the console rather than making one.
    private static void Write(LogLevel level, string message) =>
        (EngineContext.CurrentOrNull?.LogSink ?? ConsoleSink).Write(level, message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + message);
    }
}

/// <summary>Keeps lines in memory; thread-safe so worker tasks can log too.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);
    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public void Clear()
    {
        lock (lines) lines.Clear();
    }
}
