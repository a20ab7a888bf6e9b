using System.Text;

namespace Drift.Leaderboard;

/// <summary>The limits both the service and the client apply to uploads and requests.</summary>
public static class LeaderboardRules
{
    /// <summary>Longest user name in UTF-16 chars, after trimming.</summary>
    public const int MaxNameLength = 32;

    /// <summary>Shortest accepted user id, in chars.</summary>
    public const int MinUserIdLength = 16;

    /// <summary>Longest accepted user id, in chars.</summary>
    public const int MaxUserIdLength = 64;

    /// <summary>Entries returned when a download names no limit.</summary>
    public const int DefaultLimit = 100;

    /// <summary>Most entries one download returns; larger limits are lowered to this.</summary>
    public const int MaxLimit = 500;

    /// <summary>A user id is 16–64 chars of A–Z, a–z, 0–9 and '-'.</summary>
    public static bool IsValidUserId(string? userId)
    {
        if (userId is null || userId.Length < MinUserIdLength || userId.Length > MaxUserIdLength) return false;
        foreach (char c in userId)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-')) return false;
        }
        return true;
    }

    /// <summary>
    /// Checks a name as the service receives it. Returns the trimmed name, or null with a reason when it is
    /// empty, longer than <see cref="MaxNameLength"/> after trimming, or holds a character that
    /// <see cref="IsHiddenChar"/> refuses.
    /// </summary>
    public static string? ValidateName(string? name, out string? error)
    {
        string trimmed = name?.Trim() ?? "";
        error = trimmed.Length == 0 ? "name is empty"
            : trimmed.Length > MaxNameLength ? $"name is longer than {MaxNameLength} characters"
            : HasHiddenChar(trimmed) ? "name contains control, format or separator characters"
            : null;
        return error is null ? trimmed : null;
    }

    /// <summary>A score is a whole number 0..int.MaxValue.</summary>
    public static bool IsValidScore(long score) => score >= 0 && score <= int.MaxValue;

    /// <summary>
    /// Makes a profile name fit the service: drops the characters <see cref="IsHiddenChar"/> refuses, trims, and shortens it to
    /// <see cref="MaxNameLength"/> chars without splitting a surrogate pair. May return an empty string.
    /// </summary>
    public static string NormaliseName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (!IsHiddenChar(c)) sb.Append(c);
        }
        string s = sb.ToString().Trim();
        if (s.Length <= MaxNameLength) return s;
        int cut = char.IsHighSurrogate(s[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return s[..cut].TrimEnd();
    }

    /// <summary>
    /// Characters a name may not hold: controls (line breaks, ESC), format characters (bidi overrides such as
    /// U+202E, zero-width U+200B, U+FEFF) and line or paragraph separators (U+2028, U+2029). They would reorder,
    /// hide or split what other players see.
    /// </summary>
    public static bool IsHiddenChar(char c) => char.GetUnicodeCategory(c) is
        System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
        or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;

    private static bool HasHiddenChar(string s)
    {
        foreach (char c in s)
        {
            if (IsHiddenChar(c)) return true;
        }
        return false;
    }
}
