using System.Globalization;
using System.Runtime.CompilerServices;

namespace Drift.Tests;

/// <summary>Every test assembly runs under the invariant culture unless a test switches it on purpose.</summary>
internal static class InvariantCultureSetup
{
    [ModuleInitializer]
    internal static void Init()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }
}
