namespace Drift.Vehicle;

/// <summary>
/// Cleaning rules for the texts the demo lobby sends or shows: trimmed, control characters dropped, cut to a
/// maximum, so no player can flood a row or break a line with what they type or send.
/// </summary>
public static class MVK_NetText
{
    /// <summary>Longest chat message in characters.</summary>
    public const int MaxChatChars = 100;
    /// <summary>Longest nickname in characters (the room service refuses longer ones).</summary>
    public const int MaxNicknameChars = 24;
    /// <summary>Shortest nickname the manager connects with.</summary>
    public const int MinNicknameChars = 4;
    /// <summary>Longest room name in characters.</summary>
    public const int MaxRoomNameChars = 32;

    public static string Chat(string? text) => Clean(text, MaxChatChars);

    public static string Nickname(string? text) => Clean(text, MaxNicknameChars);

    public static string RoomName(string? text) => Clean(text, MaxRoomNameChars);

    /// <summary>Trimmed, without control or format characters, at most <paramref name="max"/> characters.</summary>
    public static string Clean(string? text, int max)
    {
        if (string.IsNullOrWhiteSpace(text)) return string.Empty;
        var clean = new System.Text.StringBuilder(Math.Min(text.Length, max));
        foreach (char c in text.Trim())
        {
            if (clean.Length == max) break;
            if (!char.IsControl(c) && char.GetUnicodeCategory(c) != System.Globalization.UnicodeCategory.Format) clean.Append(c);
        }
        return clean.ToString().Trim();
    }
}
