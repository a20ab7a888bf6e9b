using System.Globalization;

namespace Drift.Rooms.Protocol;

/// <summary>
/// Which texts players may show each other. Room names, nicknames, property keys and chat may not hold controls
/// (line breaks, ESC), format characters (bidi overrides such as U+202E, zero-width U+200B, U+FEFF) or line and
/// paragraph separators: they would forge lines, reorder or hide what other players and the server log show.
/// </summary>
public static class TextRules
{
    public static bool IsHiddenChar(char c) => char.GetUnicodeCategory(c) is
        UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;

    /// <summary>True when <paramref name="text"/> holds no character <see cref="IsHiddenChar"/> refuses.</summary>
    public static bool IsShowable(string text)
    {
        foreach (char c in text)
            if (IsHiddenChar(c)) return false;
        return true;
    }

    /// <summary>The text with every refused character written as \uXXXX, for log lines; the same instance when clean.</summary>
    public static string Escape(string text)
    {
        if (IsShowable(text)) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        foreach (char c in text)
        {
            if (IsHiddenChar(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
