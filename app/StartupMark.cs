using System.Diagnostics;
using System.Globalization;

namespace Drift.App;

/// <summary>
/// With DRIFT_STARTUP_MARK=1 the game writes one line to standard output when its first frame is on screen, so a
/// launcher can time start-up from the outside.
/// </summary>
public static class StartupMark
{
    public const string Variable = "DRIFT_STARTUP_MARK";
    public const string Prefix = "first frame after ";

    public static void Write()
    {
        double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine(Prefix + ms.ToString("0", CultureInfo.InvariantCulture) + " ms");
        Console.Out.Flush();
    }
}
