using System.Diagnostics;
using Drift.Rooms.Server;
using LiteNetLib;

namespace Drift.Rooms;

/// <summary>
/// Routes the socket library's own log lines (malformed datagrams and the like) into <see cref="RoomLog"/> at a
/// limited rate; left alone, the library writes every one of them to standard output.
/// </summary>
internal sealed class LiteNetLogForwarder : INetLogger
{
    private static readonly Lock InstallLock = new();
    private static bool installed;

    private readonly Lock throttleLock = new();
    private readonly LogThrottle throttle = new(10, 10);
    private readonly Stopwatch clock = Stopwatch.StartNew();

    /// <summary>Lines of the library dropped by the rate limit since start.</summary>
    public static long Dropped { get; private set; }

    /// <summary>Sets the forwarder as the library's logger, once per process (the library's logger is global).</summary>
    public static void Install()
    {
        lock (InstallLock)
        {
            if (installed) return;
            installed = true;
            NetDebug.Logger = new LiteNetLogForwarder();
        }
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string note;
        lock (throttleLock)
        {
            if (!throttle.Allow(clock.Elapsed.TotalSeconds))
            {
                Dropped++;
                return;
            }
            note = throttle.TakeSuppressedNote();
        }
        string line;
        try
        {
            line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        }
        catch (FormatException)
        {
            line = str;
        }
        line = "Socket layer: " + line + note;
        if (level == NetLogLevel.Error) RoomLog.Error(line);
        else if (level == NetLogLevel.Warning) RoomLog.Warning(line);
        else RoomLog.Info(line);
    }
}
