namespace Drift.Engine;

/// <summary>
/// Stable insertion sort for the short, usually already ordered sequences the engine keeps (curve keys, canvases,
/// overlays): equal items keep their order and nothing is allocated.
/// </summary>
public static class StableSort
{
    /// <param name="goesAfter">True when the first item must come after the second.</param>
    public static void Sort<T>(Span<T> items, Func<T, T, bool> goesAfter)
    {
        for (int i = 1; i < items.Length; i++)
        {
            T item = items[i];
            int j = i - 1;
            while (j >= 0 && goesAfter(items[j], item))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }
}
