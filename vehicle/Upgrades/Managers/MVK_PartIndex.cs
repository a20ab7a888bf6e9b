using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>Checks a stored part index against the manager's table before anything shows it.</summary>
internal static class MVK_PartIndex
{
    /// <summary>
    /// <paramref name="index"/> when it is -1 or inside a table of <paramref name="count"/> entries; otherwise
    /// <paramref name="fallback"/>, with one error line naming the value and the car.
    /// </summary>
    public static int Stored(int index, int count, string name, MVK_UpgradeComponent manager, int fallback = -1)
    {
        if (index == -1 || (index >= 0 && index < count)) return index;
        Log.Error($"Stored {name} {index} of {manager.OwnerName} is outside its {count} entries; using {fallback}.");
        return fallback;
    }
}
