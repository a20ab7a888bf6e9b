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
        if (depth > Json.MaxDepth) throw new InvalidOperationException($"nested deeper than {Json.MaxDepth} levels (a reference cycle?)");
        if (value is null)
        {
            writer.WriteNullValue();
            return;
        }
        switch (model.Kind)
        {
            case JsonKind.String:
                writer.WriteStringValue((string)value);
                break;
            case JsonKind.Bool:
                writer.WriteBooleanValue((bool)value);
                break;
            case JsonKind.Integer:
                if (model.IntegerCode == TypeCode.UInt64) writer.WriteNumberValue((ulong)value);
                else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
                break;
            case JsonKind.Enum:
                WriteEnum(writer, value);
                break;
            case JsonKind.Single:
                WriteFloat(writer, (float)value);
                break;
            case JsonKind.Double:
                WriteDouble(writer, (double)value);
                break;
            case JsonKind.Vector2:
            {
                var v = (Vector2)value;
                writer.WriteStartObject();
                WriteFloat(writer, "x", v.X);
                WriteFloat(writer, "y", v.Y);
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Vector3:
            {
                var v = (Vector3)value;
                writer.WriteStartObject();
                WriteFloat(writer, "x", v.X);
                WriteFloat(writer, "y", v.Y);
                WriteFloat(writer, "z", v.Z);
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Vector4:
            {
                var v = (Vector4)value;
                writer.WriteStartObject();
                WriteFloat(writer, "x", v.X);
                WriteFloat(writer, "y", v.Y);
                WriteFloat(writer, "z", v.Z);
                WriteFloat(writer, "w", v.W);
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Quaternion:
            {
                var q = (Quaternion)value;
                writer.WriteStartObject();
                WriteFloat(writer, "x", q.X);
                WriteFloat(writer, "y", q.Y);
                WriteFloat(writer, "z", q.Z);
                WriteFloat(writer, "w", q.W);
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Color:
            {
                var c = (Color)value;
                writer.WriteStartObject();
                WriteFloat(writer, "r", c.R);
                WriteFloat(writer, "g", c.G);
                WriteFloat(writer, "b", c.B);
                WriteFloat(writer, "a", c.A);
                writer.WriteEndObject();
                break;
            }
            case JsonKind.Curve:
                WriteCurve(writer, (AnimationCurve)value);
                break;
            case JsonKind.Array:
            case JsonKind.List:
                if (JsonTypedArrays.TryWrite(writer, value)) break;
                writer.WriteStartArray();
                foreach (object? item in (IList)value) Write(writer, item, model.Element!, depth + 1);
                writer.WriteEndArray();
                break;
            case JsonKind.Record:
                writer.WriteStartObject();
                foreach (JsonMember member in model.Members)
                {
                    writer.WritePropertyName(member.Name);
                    Write(writer, member.Get(value), member.Model, depth + 1);
                }
                writer.WriteEndObject();
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }

    // {"keys":[{"time","value","inTangent","outTangent"}, ...]}
    private static void WriteCurve(Utf8JsonWriter writer, AnimationCurve curve)
    {
        writer.WriteStartObject();
        writer.WriteStartArray("keys");
        for (int i = 0; i < curve.Length; i++)
        {
            Keyframe key = curve[i];
            writer.WriteStartObject();
            WriteFloat(writer, "time", key.Time);
            WriteFloat(writer, "value", key.Value);
            WriteFloat(writer, "inTangent", key.InTangent);
            WriteFloat(writer, "outTangent", key.OutTangent);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteEnum(Utf8JsonWriter writer, object value)
    {
        if (Enum.GetUnderlyingType(value.GetType()) == typeof(ulong)) writer.WriteNumberValue(Convert.ToUInt64(value, System.Globalization.CultureInfo.InvariantCulture));
        else writer.WriteNumberValue(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
    }

    private static void WriteFloat(Utf8JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        WriteFloat(writer, value);
    }

    // Utf8JsonWriter writes the shortest round-trip form, independent of the current culture.
    private static void WriteFloat(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    private static void WriteDouble(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value)) writer.WriteNumberValue(value);
        else writer.WriteStringValue(NonFiniteText(value));
    }

    private static string NonFiniteText(double value) =>
        double.IsNaN(value) ? "NaN" : value > 0 ? "Infinity" : "-Infinity";
}
