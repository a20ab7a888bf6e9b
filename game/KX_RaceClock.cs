using System.Globalization;

namespace Drift.Game;

/// <summary>How the race clock reads on the HUD.</summary>
public static class KX_RaceClock
{
    /// <summary>The clock value before the start sequence sets it.</summary>
    public const float NotSet = -1f;

    /// <summary>
    /// "mm:ss:hh" (minutes, seconds, hundredths, each truncated and at least two digits) for <paramref name="seconds"/>;
    /// empty while the clock is <see cref="NotSet"/>. A timed race may end a little below zero: that reads "00:00:00".
    /// </summary>
    public static string Format(float seconds)
    {
        if (seconds == NotSet) return "";
        float t = seconds > 0f && float.IsFinite(seconds) ? seconds : 0f;
        int minutes = (int)(t / 60f);
        int secs = (int)(t % 60f);
        int hundredths = (int)(t * 100f % 100f);
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", minutes, secs, hundredths);
    }
}
