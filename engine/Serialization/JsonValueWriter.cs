/*
 * Walks a value together with its type model and writes the matching JSON. Write switches on the
 * model's kind: scalars go out directly, vectors and curves through small helpers, and arrays,
 * lists and records call Write again for their items and members with depth raised by one. Arrays
 * and lists first try the shortcut in JsonTypedArrays. Enums become numbers and curves an object
 * with "keys", forms that JsonValueReader reads back.
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Serialization;

/// <summary>Writes values by their <see cref="JsonTypeModel"/>.</summary>
internal static class JsonValueWriter
{
    public static void Write(Utf8JsonWriter writer, object? value, JsonTypeModel model, int depth)
    {
        // Without this a reference cycle would recurse until the stack overflows, which .NET code
        // cannot catch. What was written before the throw stays in the writer, so the output is
        // then incomplete JSON.
        if (depth > Json.MaxDepth) throw new InvalidOperationException($"nested deeper than {Json.MaxDepth} levels (a reference cycle?)");
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        // The casts below unbox, so value must have exactly the type its kind stands for: a boxed
        // double under Single throws InvalidCastException.
        switch (model.Kind)
        {
            case JsonKind.String:
                writer.WriteStringValue((string)value);
                break;
            case JsonKind.Bool:
                writer.WriteBooleanValue((bool)value);
                break;
            case JsonKind.Integer:
                // Convert.ToInt64 throws for a ulong above long.MaxValue; the smaller integer
                // types fit in a long.
                if (model.IntegerCode == TypeCode.UInt64) writer.WriteNumberValue((ulong)value);
                else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case JsonKind.Enum:
                WriteEnum(writer, value);
                break;
            case JsonKind.Single:
                JsonFloats.Write(writer, (float)value);
                break;
            case JsonKind.Double:
                JsonFloats.Write(writer, (double)value);
                break;
            case JsonKind.Vector2:
                WriteStruct(writer, (Vector2)value, JsonFloats.Xy);
                break;
            case JsonKind.Vector3:
                WriteStruct(writer, (Vector3)value, JsonFloats.Xyz);
                break;
            case JsonKind.Vector4:
                WriteStruct(writer, (Vector4)value, JsonFloats.Xyzw);
                break;
            case JsonKind.Quaternion:
                WriteStruct(writer, (Quaternion)value, JsonFloats.Xyzw);
                break;
            case JsonKind.Color:
                WriteStruct(writer, (Color)value, JsonFloats.Rgba);
                break;
            case JsonKind.Curve:
                WriteCurve(writer, (AnimationCurve)value);
                break;
            case JsonKind.Array:
            case JsonKind.List:
                // Has to come before WriteStartArray, because TryWrite writes the brackets itself.
                // When it returns false it has written nothing, and the general loop starts clean.
                if (JsonTypedArrays.TryWrite(writer, value)) break;
                writer.WriteStartArray();
                foreach (object? item in (IList)value) Write(writer, item, model.Element!, depth + 1);
                writer.WriteEndArray();
                break;
            case JsonKind.Record:
                writer.WriteStartObject();
                // Members that hold null are written too, not left out, in the order of
                // model.Members.
                foreach (JsonMember member in model.Members)
                {
                    writer.WritePropertyName(member.Name);
                    Write(writer, member.Get(value), member.Model, depth + 1);
                }
                writer.WriteEndObject();
                break;
            default:
                // A property name may already have been written, and JSON needs a value after it.
                writer.WriteNullValue();
                break;
        }
    }

    // {"keys":[{"time","value","inTangent","outTangent"}, ...]}
    private static void WriteCurve(Utf8JsonWriter writer, AnimationCurve curve)
    {
        // An empty curve still gets "keys" with an empty array, which reads back as a curve
        // without keys.
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        for (int i = 0; i < curve.Length; i++)
        {
            Keyframe key = curve[i];
            writer.WriteStartObject();
            JsonFloats.Write(writer, "time", key.Time);
            JsonFloats.Write(writer, "value", key.Value);
            JsonFloats.Write(writer, "inTangent", key.InTangent);
            JsonFloats.Write(writer, "outTangent", key.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteEnum(Utf8JsonWriter writer, object value)
    {
        // Boxing keeps the enum type, so GetType finds the underlying type without the model.
        // Neither conversion fits both cases: ToInt64 throws for large ulong values, ToUInt64 for
        // negative ones such as -1 in an enum over int.
        if (Enum.GetUnderlyingType(value.GetType()) == typeof(ulong)) writer.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The parameter is this method's own copy, which gives JsonFloats.Of a variable to refer to.
    /// The names must match the floats of T in number and order; Vector4 and Quaternion share Xyzw.
    /// </summary>
    private static void WriteStruct<T>(Utf8JsonWriter writer, T value, string[] names) where T : unmanaged =>
        JsonFloats.WriteObject(writer, names, JsonFloats.Of(ref value));
}
