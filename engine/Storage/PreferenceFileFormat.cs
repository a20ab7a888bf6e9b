using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Drift.Engine.Storage;

/// <summary>
/// The preference file: one JSON object with the groups "strings", "ints" and "floats", each mapping keys to
/// values of that type, keys sorted. Floats use the shortest round-trip text; NaN and infinities are the strings
/// "NaN", "Infinity", "-Infinity".
/// </summary>
internal static class PreferenceFileFormat
{
    private const string Strings = "strings", Ints = "ints", Floats = "floats";

    public static byte[] Write(Dictionary<string, PreferenceValue> entries)
    {
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);
        var buffer = new ArrayBufferWriter<byte>(256 + entries.Count * 32);
        var options = new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            WriteGroup(writer, Strings, PreferenceKind.String, keys, entries);
            WriteGroup(writer, Ints, PreferenceKind.Int, keys, entries);
            WriteGroup(writer, Floats, PreferenceKind.Float, keys, entries);
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private static void WriteGroup(Utf8JsonWriter writer, string group, PreferenceKind kind, List<string> keys,
        Dictionary<string, PreferenceValue> entries)
    {
        writer.WriteStartObject(group);
        foreach (string key in keys)
        {
            PreferenceValue value = entries[key];
            if (value.Kind != kind) continue;
            switch (kind)
            {
                case PreferenceKind.String:
                    writer.WriteString(key, value.Text);
                    break;
                case PreferenceKind.Int:
                    writer.WriteNumber(key, value.Int);
                    break;
                default:
                    if (float.IsFinite(value.Float)) writer.WriteNumber(key, value.Float);
                    else writer.WriteString(key, float.IsNaN(value.Float) ? "NaN" : value.Float > 0 ? "Infinity" : "-Infinity");
                    break;
            }
        }
        writer.WriteEndObject();
    }

    /// <summary>
    /// Parses a file, keeping every value that can be read. False with a reason when the file as a whole is not a
    /// JSON object (nothing can be kept). A group that is not an object, or an entry that does not hold a value of its
    /// group's kind (an integer outside 32 bits, a text in "floats"), is skipped and named in
    /// <paramref name="unreadable"/> as "group"."key", so the caller can report each one.
    /// </summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> entries, List<string> unreadable,
        out string problem)
    {
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        problem = "";
        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes);
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the top level is not an object";
                return false;
            }
            ReadGroup(root, Strings, PreferenceKind.String, entries, unreadable);
            ReadGroup(root, Ints, PreferenceKind.Int, entries, unreadable);
            ReadGroup(root, Floats, PreferenceKind.Float, entries, unreadable);
            return true;
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static void ReadGroup(JsonElement root, string group, PreferenceKind kind,
        Dictionary<string, PreferenceValue> entries, List<string> unreadable)
    {
        if (!root.TryGetProperty(group, out JsonElement members)) return;
        if (members.ValueKind != JsonValueKind.Object)
        {
            unreadable.Add($"\"{group}\" (holds {members.ValueKind}, not an object)");
            return;
        }
        foreach (JsonProperty entry in members.EnumerateObject())
        {
            if (TryReadValue(entry.Value, kind, out PreferenceValue value)) entries[entry.Name] = value;
            else unreadable.Add($"\"{group}\".\"{entry.Name}\" (holds {Describe(entry.Value)})");
        }
    }

    // Short enough for a log line: a long text stored in the wrong group is cut.
    private static string Describe(JsonElement e)
    {
        if (e.ValueKind is not (JsonValueKind.Number or JsonValueKind.String)) return e.ValueKind.ToString();
        string raw = e.GetRawText();
        return raw.Length <= 40 ? raw : raw[..40] + "...";
    }

    private static bool TryReadValue(JsonElement e, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        switch (kind)
        {
            case PreferenceKind.String:
                if (e.ValueKind != JsonValueKind.String) return false;
                value = PreferenceValue.OfString(e.GetString()!);
                return true;
            case PreferenceKind.Int:
                if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int n)) return false;
                value = PreferenceValue.OfInt(n);
                return true;
            default:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float f) && float.IsFinite(f))
                {
                    value = PreferenceValue.OfFloat(f);
                    return true;
                }
                if (e.ValueKind != JsonValueKind.String) return false;
                switch (e.GetString())
                {
                    case "NaN": value = PreferenceValue.OfFloat(float.NaN); return true;
                    case "Infinity": value = PreferenceValue.OfFloat(float.PositiveInfinity); return true;
                    case "-Infinity": value = PreferenceValue.OfFloat(float.NegativeInfinity); return true;
                    default: return false;
                }
        }
    }
}
