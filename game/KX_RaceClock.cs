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
        Span<char> text = stackalloc char[24];
        return new string(text[..Write(seconds, text)]);
    }

    /// <summary>Writes what <see cref="Format"/> returns into <paramref name="into"/> (24 characters are always enough); returns the count.</summary>
    public static int Write(float seconds, Span<char> into)
    {
        if (seconds == NotSet) return 0;
        Split(seconds, out int minutes, out int secs, out int hundredths);
        int n = Two(into, minutes);
        into[n++] = ':';
        n += Two(into[n..], secs);
        into[n++] = ':';
        n += Two(into[n..], hundredths);
        return n;
    }

    /// <summary>The shown value as whole hundredths (a key for refreshing the label only when it changes); -1 when not set.</summary>
    public static long ShownKey(float seconds)
    {
        if (seconds == NotSet) return -1;
        Split(seconds, out int minutes, out int secs, out int hundredths);
        return ((long)minutes * 60 + secs) * 100 + hundredths;
    }

    private static void Split(float seconds, out int minutes, out int secs, out int hundredths)
    {
        float t = seconds > 0f && float.IsFinite(seconds) ? MathF.Min(seconds, 1e8f) : 0f;
        minutes = (int)(t / 60f);
        secs = (int)(t % 60f);
        hundredths = (int)(t * 100f % 100f);
    }

    private static int Two(Span<char> into, int value)
    {
        value.TryFormat(into, out int written, "00", CultureInfo.InvariantCulture);
        return written;
    }
}
