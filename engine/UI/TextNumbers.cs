using System.Globalization;

namespace Drift.Engine.UI;

/// <summary>
/// Writes numbers into a <see cref="Text"/> through its reused character buffer, so a read-out that changes every
/// frame makes no strings. Texts longer than 128 characters are cut.
/// </summary>
public static class TextNumbers
{
    private const int MaxChars = 128;

    /// <summary>Shows prefix + <paramref name="value"/> + suffix (invariant digits unless a provider is given).</summary>
    public static bool SetNumber(this Text label, int value, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default, IFormatProvider? provider = null)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        int n = Copy(buffer, 0, prefix);
        if (value.TryFormat(buffer[n..], out int written, default, provider ?? CultureInfo.InvariantCulture)) n += written;
        n = Copy(buffer, n, suffix);
        return label.SetText(buffer[..n]);
    }

    /// <summary>Shows prefix + <paramref name="value"/> with <paramref name="decimals"/> fixed decimals (0..9) + suffix.</summary>
    public static bool SetNumber(this Text label, float value, int decimals, ReadOnlySpan<char> prefix = default, ReadOnlySpan<char> suffix = default, IFormatProvider? provider = null)
    {
        Span<char> buffer = stackalloc char[MaxChars];
        Span<char> format = ['F', (char)('0' + Math.Clamp(decimals, 0, 9))];
        int n = Copy(buffer, 0, prefix);
        if (value.TryFormat(buffer[n..], out int written, format, provider ?? CultureInfo.InvariantCulture)) n += written;
        n = Copy(buffer, n, suffix);
        return label.SetText(buffer[..n]);
    }

    private static int Copy(Span<char> into, int at, ReadOnlySpan<char> text)
    {
        int count = Math.Min(text.Length, into.Length - at);
        text[..count].CopyTo(into[at..]);
        return at + count;
    }
}
