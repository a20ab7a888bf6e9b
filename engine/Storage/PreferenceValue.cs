namespace Drift.Engine.Storage;

internal enum PreferenceKind : byte { String, Int, Float }

/// <summary>One stored preference: a text, an integer or a float, never converted between them.</summary>
internal readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private PreferenceValue(PreferenceKind kind, string? text, int integer, float number)
    {
        Kind = kind;
        Text = text;
        Int = integer;
        Float = number;
    }

    public PreferenceKind Kind { get; }
    public string? Text { get; }
    public int Int { get; }
    public float Float { get; }

    public static PreferenceValue OfString(string text) => new(PreferenceKind.String, text, 0, 0f);
    public static PreferenceValue OfInt(int value) => new(PreferenceKind.Int, null, value, 0f);
    public static PreferenceValue OfFloat(float value) => new(PreferenceKind.Float, null, 0, value);

    // Bitwise float comparison: storing NaN over NaN, or -0 over 0, is "no change" only when identical.
    public bool Equals(PreferenceValue other) =>
        Kind == other.Kind && Int == other.Int && string.Equals(Text, other.Text, StringComparison.Ordinal) &&
        BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float);

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(Kind, Text, Int, Float);
}
