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

    /// <summary>Parses a whole file; false with a reason when any part of it is not in the expected form.</summary>
    public static bool TryRead(byte[] bytes, out Dictionary<string, PreferenceValue> entries, out string problem)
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
            return ReadGroup(root, Strings, PreferenceKind.String, entries, ref problem) &&
                   ReadGroup(root, Ints, PreferenceKind.Int, entries, ref problem) &&
                   ReadGroup(root, Floats, PreferenceKind.Float, entries, ref problem);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
    }

    private static bool ReadGroup(JsonElement root, string group, PreferenceKind kind,
        Dictionary<string, PreferenceValue> entries, ref string problem)
    {
        if (!root.TryGetProperty(group, out JsonElement members)) return true;
        if (members.ValueKind != JsonValueKind.Object)
        {
            problem = $"\"{group}\" is not an object";
            return false;
        }
        foreach (JsonProperty entry in members.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, kind, out PreferenceValue value))
            {
                problem = $"\"{group}\".\"{entry.Name}\" holds {entry.Value.ValueKind}";
                return false;
            }
            entries[entry.Name] = value;
        }
        return true;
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
