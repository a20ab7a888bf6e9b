using System.Runtime.InteropServices;
using System.Text.Json;

namespace Drift.Engine.Serialization;

/// <summary>
/// Floats and the float-component structs (vectors, rotations, colours) as JSON: one number per named member, and
/// "NaN", "Infinity" or "-Infinity" strings for values JSON numbers cannot hold. Shared by the general writer and
/// reader and by the typed-array fast paths, so both agree on the format.
/// </summary>
internal static class JsonFloats
{
    public static readonly string[] Xy = ["x", "y"];
    public static readonly string[] Xyz = ["x", "y", "z"];
    public static readonly string[] Xyzw = ["x", "y", "z", "w"];
    public static readonly string[] Rgba = ["r", "g", "b", "a"];

    /// <summary>The float fields of a struct made only of floats (Vector2/3/4, Quaternion, Color), in order.</summary>
    public static Span<float> Of<T>(ref T value) where T : unmanaged =>
        MemoryMarshal.Cast<T, float>(MemoryMarshal.CreateSpan(ref value, 1));

    // Utf8JsonWriter writes the shortest round-trip form, independent of the current culture.
    public static void Write(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    public static void Write(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        Write(writer, value);
    }

    public static void Write(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    /// <summary>Writes <paramref name="components"/> as one object with the given member names.</summary>
    public static void WriteObject(Utf8JsonWriter writer, ReadOnlySpan<string> names, ReadOnlySpan<float> components)
    {
        writer.WriteStartObject();
        for (int i = 0; i < names.Length; i++) Write(writer, names[i], components[i]);
        writer.WriteEndObject();
    }

    public static bool TryRead(JsonElement e, out float value)
    {
        // Parse the text directly as float: going through double could round twice.
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out value) && float.IsFinite(value);
        bool ok = TryReadNonFinite(e, out double d);
        value = (float)d;
        return ok;
    }

    public static bool TryRead(JsonElement e, out double value)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetDouble(out value) && double.IsFinite(value);
        return TryReadNonFinite(e, out value);
    }

    /// <summary>Reads the named members of an object into <paramref name="components"/>; a missing member keeps its
    /// value. False when <paramref name="e"/> is not an object or a present member is not a number.</summary>
    public static bool TryReadObject(JsonElement e, ReadOnlySpan<string> names, Span<float> components)
    {
        if (e.ValueKind != JsonValueKind.Object) return false;
        for (int i = 0; i < names.Length; i++)
            if (e.TryGetProperty(names[i], out JsonElement member) && !TryRead(member, out components[i])) return false;
        return true;
    }

    private static bool TryReadNonFinite(JsonElement e, out double value)
    {
        value = 0.0;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    private static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
