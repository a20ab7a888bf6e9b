namespace Drift.Rooms.Server;

/// <summary>
/// Lets through at most a few lines of one kind per interval and counts the rest, so a flood of refusals shows in the
/// log as a handful of lines and a count rather than drowning it.
/// </summary>
internal sealed class LogThrottle(int linesPerInterval, double intervalSeconds)
{
    private double windowStart = double.NegativeInfinity;
    private int linesInWindow;

    /// <summary>Lines held back since the last line let through.</summary>
    public long Suppressed { get; private set; }

    /// <summary>True when a line may be written now; a held-back line counts in <see cref="Suppressed"/>.</summary>
    public bool Allow(double nowSeconds)
    {
        if (nowSeconds - windowStart >= intervalSeconds)
        {
            windowStart = nowSeconds;
            linesInWindow = 0;
        }
        if (linesInWindow < linesPerInterval)
        {
            linesInWindow++;
            return true;
        }
        Suppressed++;
        return false;
    }

    /// <summary>" (N similar lines held back)" once after lines were held back, else empty; resets the count.</summary>
    public string TakeSuppressedNote()
    {
        if (Suppressed == 0) return string.Empty;
        string note = $" ({Suppressed} similar lines held back)";
        Suppressed = 0;
        return note;
    }
}
