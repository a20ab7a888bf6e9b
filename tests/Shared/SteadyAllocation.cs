namespace Drift.Tests;

/// <summary>
/// Bytes that steady-state work allocates on the calling thread, measured over several runs of the same window.
/// </summary>
internal static class SteadyAllocation
{
    /// <summary>
    /// Runs <paramref name="window"/> <paramref name="windows"/> times in a row (warm it up first) and returns the
    /// second-largest amount one run allocated on this thread: anything a frame or step allocates shows in every
    /// run, and one run may carry a one-off. Under heavy parallel load a single allocation of a few kilobytes was
    /// seen at random points of code that allocates nothing (a different method each time, never when run alone);
    /// forgiving one run keeps such checks about the code, not the machine.
    /// </summary>
    public static long Bytes(Action window, int windows = 3)
    {
        if (windows < 2) throw new ArgumentOutOfRangeException(nameof(windows), "At least two runs are needed.");
        Span<long> bytes = stackalloc long[windows];
        for (int i = 0; i < windows; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        bytes.Sort();
        return bytes[windows - 2];
    }
}
