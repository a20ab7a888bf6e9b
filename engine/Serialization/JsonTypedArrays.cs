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
            case Vector2[] a: WriteStructs<Vector2>(writer, a, JsonFloats.Xy); return true;
            case List<Vector2> l: WriteStructs<Vector2>(writer, CollectionsMarshal.AsSpan(l), JsonFloats.Xy); return true;
            case Vector3[] a: WriteStructs<Vector3>(writer, a, JsonFloats.Xyz); return true;
            case List<Vector3> l: WriteStructs<Vector3>(writer, CollectionsMarshal.AsSpan(l), JsonFloats.Xyz); return true;
            case Quaternion[] a: WriteStructs<Quaternion>(writer, a, JsonFloats.Xyzw); return true;
            case List<Quaternion> l: WriteStructs<Quaternion>(writer, CollectionsMarshal.AsSpan(l), JsonFloats.Xyzw); return true;
            case Color[] a: WriteStructs<Color>(writer, a, JsonFloats.Rgba); return true;
            case List<Color> l: WriteStructs<Color>(writer, CollectionsMarshal.AsSpan(l), JsonFloats.Rgba); return true;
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
        if (element == typeof(Vector2)) return Finish(ReadStructs(e, JsonFloats.Xy, Vector2.Zero), isList, out value);
        if (element == typeof(Vector3)) return Finish(ReadStructs(e, JsonFloats.Xyz, Vector3.Zero), isList, out value);
        if (element == typeof(Quaternion)) return Finish(ReadStructs(e, JsonFloats.Xyzw, Quaternion.Identity), isList, out value);
        if (element == typeof(Color)) return Finish(ReadStructs(e, JsonFloats.Rgba, default(Color)), isList, out value);
        return false;
    }

    private static bool Finish<T>(T[]? items, bool isList, out object? value)
    {
        value = items is null ? null : isList ? new List<T>(items) : items;
        return items is not null;
    }

    private static void WriteFloats(Utf8JsonWriter w, ReadOnlySpan<float> items)
    {
        w.WriteStartArray();
        foreach (float f in items) JsonFloats.Write(w, f);
        w.WriteEndArray();
    }

    private static void WriteInts(Utf8JsonWriter w, ReadOnlySpan<int> items)
    {
        w.WriteStartArray();
        foreach (int n in items) w.WriteNumberValue(n);
        w.WriteEndArray();
    }

    /// <summary>Writes structs made of floats, one object per item with <paramref name="names"/> as members.</summary>
    private static void WriteStructs<T>(Utf8JsonWriter w, ReadOnlySpan<T> items, string[] names) where T : unmanaged
    {
        ReadOnlySpan<float> floats = MemoryMarshal.Cast<T, float>(items);
        w.WriteStartArray();
        for (int i = 0; i < floats.Length; i += names.Length) JsonFloats.WriteObject(w, names, floats.Slice(i, names.Length));
        w.WriteEndArray();
    }

    private static float[]? ReadFloats(JsonElement e)
    {
        var items = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
            if (!JsonFloats.TryRead(item, out items[i++])) return null;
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

    /// <summary>Reads structs made of floats; a missing member keeps <paramref name="start"/>'s value.</summary>
    private static T[]? ReadStructs<T>(JsonElement e, string[] names, T start) where T : unmanaged
    {
        var items = new T[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            ref T value = ref items[i++];
            value = start;
            if (!JsonFloats.TryReadObject(item, names, JsonFloats.Of(ref value))) return null;
        }
        return items;
    }
}
