using System.Text;

namespace Drift.Rooms.Streams;

/// <summary>
/// Reuses the string of a text that arrives again with the same bytes (a nickname or plate text in every update),
/// so reading a stream allocates nothing once its texts have been seen.
/// </summary>
internal sealed class TextCache
{
    private const int Slots = 64;
    private readonly byte[]?[] bytes = new byte[Slots][];
    private readonly string?[] texts = new string[Slots];

    public string Get(ReadOnlySpan<byte> utf8)
    {
        if (utf8.IsEmpty) return string.Empty;
        uint hash = 2166136261;
        foreach (byte b in utf8) hash = (hash ^ b) * 16777619;
        int slot = (int)(hash % Slots);
        if (bytes[slot] is { } known && utf8.SequenceEqual(known)) return texts[slot]!;
        string text = Encoding.UTF8.GetString(utf8);
        // Long texts are not worth keeping; they rarely repeat byte for byte.
        if (utf8.Length <= 64)
        {
            bytes[slot] = utf8.ToArray();
            texts[slot] = text;
        }
        return text;
    }
}
