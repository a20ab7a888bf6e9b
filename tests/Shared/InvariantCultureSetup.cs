using System.Globalization;
using System.Runtime.CompilerServices;

namespace Drift.Tests;

/// <summary>
/// Every test assembly runs under the invariant culture unless a test switches it on purpose, and keeps its
/// preferences in a throw-away file so a test run never touches the player's profile.
/// </summary>
internal static class InvariantCultureSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        var prefs = Path.Combine(Path.GetTempPath(), $"drift-tests-{Environment.ProcessId}", "preferences.json");
        Environment.SetEnvironmentVariable("DRIFT_PREFS_PATH", prefs);
    }
}
