namespace Drift.Game;

/// <summary>What a player name may be: trimmed, 4 to 16 characters, no control characters.</summary>
public static class KX_PlayerNameRule
{
    public const int MinLength = 4;
    public const int MaxLength = 16;
    public const string TooShort = "4 CHARACTERS NEEDED AT LEAST";
    public const string ControlCharacters = "NAME CANNOT HOLD CONTROL CHARACTERS";

    /// <summary>
    /// The name to store for what was typed: trimmed and cut to <see cref="MaxLength"/>; none with the refusal text
    /// when it holds a control character or is shorter than <see cref="MinLength"/> once trimmed.
    /// </summary>
    public static string? Clean(string? typed, out string refusal)
    {
        refusal = "";
        string name = (typed ?? "").Trim();
        foreach (char c in name)
        {
            if (!char.IsControl(c)) continue;
            refusal = ControlCharacters;
            return null;
        }
        if (name.Length > MaxLength) name = name.Substring(0, MaxLength).TrimEnd();
        if (name.Length >= MinLength) return name;
        refusal = TooShort;
        return null;
    }
}
