namespace Drift.Engine.Diagnostics;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. The default sink writes to standard error; tests install a capturing sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>One place all info, warning and error lines pass through.</summary>
public static class Log
{
    private static ILogSink sink = new ConsoleLogSink();

    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? new ConsoleLogSink();
    }

    public static void Info(string message) => sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => sink.Write(LogLevel.Error, message);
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
