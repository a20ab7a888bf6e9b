using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Serialization;

/// <summary>
/// Fast paths for arrays and lists of numbers, vectors, rotations and colours (mesh vertex data can hold tens of
/// thousands): no boxing per element. Reading falls back to the general path (with its per-item warnings) as soon
/// as one item does not fit.
/// </summary>
internal static class JsonTypedArrays
{
    public static bool TryWrite(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case float[] a: WriteFloats(writer, a); return true;
            case List<float> l: WriteFloats(writer, CollectionsMarshal.AsSpan(l)); return true;
            case int[] a: WriteInts(writer, a); return true;
            case List<int> l: WriteInts(writer, CollectionsMarshal.AsSpan(l)); return true;
            case Vector2[] a: WriteVector2s(writer, a); return true;
            case List<Vector2> l: WriteVector2s(writer, CollectionsMarshal.AsSpan(l)); return true;
            case Vector3[] a: WriteVector3s(writer, a); return true;
            case List<Vector3> l: WriteVector3s(writer, CollectionsMarshal.AsSpan(l)); return true;
            case Quaternion[] a: WriteQuaternions(writer, a); return true;
            case List<Quaternion> l: WriteQuaternions(writer, CollectionsMarshal.AsSpan(l)); return true;
            case Color[] a: WriteColors(writer, a); return true;
            case List<Color> l: WriteColors(writer, CollectionsMarshal.AsSpan(l)); return true;
            default: return false;
        }
    }

    /// <summary>Reads a whole JSON array into an array or list of <paramref name="model"/>'s type; false when the
    /// type has no fast path or an item does not fit (the caller then takes the general path).</summary>
    public static bool TryRead(JsonElement e, JsonTypeModel model, out object? value)
    {
        value = null;
        Type element = model.Element!.Type;
        bool isList = model.Kind == JsonKind.List;
        if (element == typeof(float)) return Finish(ReadFloats(e), isList, out value);
        if (element == typeof(int)) return Finish(ReadInts(e), isList, out value);
        if (element == typeof(Vector2)) return Finish(ReadVector2s(e), isList, out value);
        if (element == typeof(Vector3)) return Finish(ReadVector3s(e), isList, out value);
        if (element == typeof(Quaternion)) return Finish(ReadQuaternions(e), isList, out value);
        if (element == typeof(Color)) return Finish(ReadColors(e), isList, out value);
        return false;
    }

    private static bool Finish<T>(T[]? items, bool isList, out object? value)
    {
        value = items is null ? null : isList ? new List<T>(items) : items;
        return items is not null;
    }

    private static void Number(Utf8JsonWriter writer, string name, float f)
    {
        writer.WritePropertyName(name);
        Number(writer, f);
    }

    private static void Number(Utf8JsonWriter writer, float f)
    {
        if (float.IsFinite(f)) writer.WriteNumberValue(f);
        else writer.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity");
    }

    private static void WriteFloats(Utf8JsonWriter w, ReadOnlySpan<float> items)
    {
        w.WriteStartArray();
        foreach (float f in items) Number(w, f);
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, ReadOnlySpan<int> items)
    {
        w.WriteStartArray();
        foreach (int n in items) w.WriteNumberValue(n);
        w.WriteEndArray();
    }

    private static void WriteVector2s(Utf8JsonWriter w, ReadOnlySpan<Vector2> items)
    {
        w.WriteStartArray();
        foreach (Vector2 v in items)
        {
            w.WriteStartObject();
            Number(w, "x", v.X);
            Number(w, "y", v.Y);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteVector3s(Utf8JsonWriter w, ReadOnlySpan<Vector3> items)
    {
        w.WriteStartArray();
        foreach (Vector3 v in items)
        {
            w.WriteStartObject();
            Number(w, "x", v.X);
            Number(w, "y", v.Y);
            Number(w, "z", v.Z);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteQuaternions(Utf8JsonWriter w, ReadOnlySpan<Quaternion> items)
    {
        w.WriteStartArray();
        foreach (Quaternion q in items)
        {
            w.WriteStartObject();
            Number(w, "x", q.X);
            Number(w, "y", q.Y);
            Number(w, "z", q.Z);
            Number(w, "w", q.W);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static void WriteColors(Utf8JsonWriter w, ReadOnlySpan<Color> items)
    {
        w.WriteStartArray();
        foreach (Color c in items)
        {
            w.WriteStartObject();
            Number(w, "r", c.R);
            Number(w, "g", c.G);
            Number(w, "b", c.B);
            Number(w, "a", c.A);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    private static bool Float(JsonElement e, out float f)
    {
        if (e.ValueKind == JsonValueKind.Number) return e.TryGetSingle(out f) && float.IsFinite(f);
        f = 0f;
        if (e.ValueKind != JsonValueKind.String) return false;
        switch (e.GetString())
        {
            case "NaN": f = float.NaN; return true;
            case "Infinity": f = float.PositiveInfinity; return true;
            case "-Infinity": f = float.NegativeInfinity; return true;
            default: return false;
        }
    }

    // A missing component keeps the start value; a present one must be a number.
    private static bool Component(JsonElement obj, string name, ref float component) =>
        !obj.TryGetProperty(name, out JsonElement e) || Float(e, out component);

    private static float[]? ReadFloats(JsonElement e)
    {
        var items = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
            if (!Float(item, out items[i++])) return null;
        return items;
    }

    private static int[]? ReadInts(JsonElement e)
    {
        var items = new int[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out items[i++])) return null;
        return items;
    }

    private static Vector2[]? ReadVector2s(JsonElement e)
    {
        var items = new Vector2[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ref Vector2 v = ref items[i++];
            if (item.ValueKind != JsonValueKind.Object || !Component(item, "x", ref v.X) || !Component(item, "y", ref v.Y)) return null;
        }
        return items;
    }

    private static Vector3[]? ReadVector3s(JsonElement e)
    {
        var items = new Vector3[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ref Vector3 v = ref items[i++];
            if (item.ValueKind != JsonValueKind.Object || !Component(item, "x", ref v.X) || !Component(item, "y", ref v.Y) ||
                !Component(item, "z", ref v.Z)) return null;
        }
        return items;
    }

    private static Quaternion[]? ReadQuaternions(JsonElement e)
    {
        var items = new Quaternion[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ref Quaternion q = ref items[i++];
            q = Quaternion.Identity;
            if (item.ValueKind != JsonValueKind.Object || !Component(item, "x", ref q.X) || !Component(item, "y", ref q.Y) ||
                !Component(item, "z", ref q.Z) || !Component(item, "w", ref q.W)) return null;
        }
        return items;
    }

    private static Color[]? ReadColors(JsonElement e)
    {
        var items = new Color[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ref Color c = ref items[i++];
            if (item.ValueKind != JsonValueKind.Object || !Component(item, "r", ref c.R) || !Component(item, "g", ref c.G) ||
                !Component(item, "b", ref c.B) || !Component(item, "a", ref c.A)) return null;
        }
        return items;
    }
}
