namespace Drift.Game;

/// <summary>
/// The car state stream block (nickname, running points, banked points, in that order) and the checks applied to
/// what a remote copy receives: a peer may send anything, so values that are not finite or are negative are
/// dropped (the last good value stays) and the nickname is cut to <see cref="MaxNickNameLength"/> characters.
/// </summary>
public static class KX_CarStateBlock
{
    /// <summary>Values in the block.</summary>
    public const int ValueCount = 3;
    /// <summary>Longest nickname kept, characters.</summary>
    public const int MaxNickNameLength = 24;

    /// <summary>A received nickname made safe: null becomes empty, control characters are dropped, the length capped.</summary>
    public static string CleanNickName(string? received)
    {
        if (string.IsNullOrEmpty(received)) return "";
        Span<char> buffer = stackalloc char[MaxNickNameLength];
        int n = 0;
        foreach (char c in received)
        {
            if (char.IsControl(c) || char.IsSurrogate(c)) continue;
            buffer[n++] = c;
            if (n == MaxNickNameLength) break;
        }
        return n == received.Length ? received : new string(buffer[..n]);
    }

    /// <summary>Whether a received points value may be taken: finite and not negative.</summary>
    public static bool IsValidPoints(float value) => float.IsFinite(value) && value >= 0f;

    /// <summary>Takes <paramref name="received"/> into <paramref name="stored"/> when it is valid; else keeps the old value.</summary>
    public static void TakePoints(ref float stored, float received)
    {
        if (IsValidPoints(received)) stored = received;
    }
}
