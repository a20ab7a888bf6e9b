namespace Drift.Rooms;

public enum RoomLogLevel { Info, Warning, Error }

/// <summary>
/// Log output of the room library. The library does not reference the engine, so the game forwards these lines
/// to its own log by setting <see cref="Sink"/>; the default writes to standard error.
/// </summary>
public static class RoomLog
{
    private static Action<RoomLogLevel, string> sink = WriteToConsole;

    /// <summary>Receives every line; may be called from the server's thread when the server runs on its own.</summary>
    public static Action<RoomLogLevel, string> Sink
    {
        get => sink;
        set => sink = value ?? WriteToConsole;
    }

    // Lines quote what players sent (room names, paths, nicknames): escaping here keeps any of it from starting a
    // forged line or carrying terminal control bytes into the log.
    public static void Info(string message) => sink(RoomLogLevel.Info, Protocol.TextRules.Escape(message));
    public static void Warning(string message) => sink(RoomLogLevel.Warning, Protocol.TextRules.Escape(message));
    public static void Error(string message) => sink(RoomLogLevel.Error, Protocol.TextRules.Escape(message));

    private static void WriteToConsole(RoomLogLevel level, string message)
    {
        var prefix = level switch { RoomLogLevel.Warning => "[warn] ", RoomLogLevel.Error => "[error] ", _ => "[info] " };
        Console.Error.WriteLine(prefix + message);
    }
}
