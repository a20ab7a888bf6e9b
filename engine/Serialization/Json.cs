using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Serialization;

/// <summary>
/// JSON text for plain records: public fields and public settable auto-properties in declaration order (base class
/// first), nested records, arrays and <see cref="List{T}"/>, enums as integers, string, bool, integer types, float,
/// double, Vector2/3/4 as {"x","y"[,"z"[,"w"]]}, Quaternion as {"x","y","z","w"}, Color as {"r","g","b","a"} and
/// AnimationCurve as {"keys":[{"time","value","inTangent","outTangent"}, ...]}.
/// Other member types (dictionaries, delegates, scene objects, ...) are skipped, as are [NonSerialized] and
/// [JsonIgnore] members. Numbers are always invariant culture; float and double use the shortest text that reads back
/// to the same value; NaN and infinities are written as the strings "NaN", "Infinity" and "-Infinity".
/// Reading: keys missing from the text keep the record's value (for a new record, its field initializers), unknown
/// keys are ignored, a value of the wrong JSON type is skipped with a warning line. Malformed text fails with an
/// error line; nothing here throws.
/// </summary>
public static class Json
{
    /// <summary>Nesting deeper than this is refused (it is almost always a reference cycle).</summary>
    public const int MaxDepth = 64;

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = MaxDepth,
    };

    /// <summary>The record as JSON text; "" with an error line when it is null, unsupported or nested too deep.</summary>
    /// <param name="pretty">Indent the text over several lines (default false: one line).</param>
    public static string ToJson(object? record, bool pretty = false)
    {
        if (record is null)
        {
            Log.Error("Json.ToJson: the record is null.");
            return "";
        }
        try
        {
            JsonTypeModel model = JsonTypeModel.For(record.GetType());
            if (model.Kind == JsonKind.Unsupported)
            {
                Log.Error($"Json.ToJson: {record.GetType().FullName} cannot be written as JSON.");
                return "";
            }
            var buffer = new ArrayBufferWriter<byte>(256);
            var options = new JsonWriterOptions
            {
                Indented = pretty,
                // Player names and other texts stay readable; the files are never embedded in HTML.
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
            };
            using (var writer = new Utf8JsonWriter(buffer, options))
            {
                JsonValueWriter.Write(writer, record, model, 0);
            }
            return Encoding.UTF8.GetString(buffer.WrittenSpan);
        }
        catch (Exception e)
        {
            Log.Error($"Json.ToJson: cannot write {record.GetType().FullName}: {e.Message}");
            return "";
        }
    }

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>, or default with an error line on failure.</summary>
    public static T? FromJson<T>(string? json) => TryFromJson(json, out T? value) ? value : default;

    /// <summary>Reads a new <typeparamref name="T"/> from <paramref name="json"/>; false (and an error line) on failure.</summary>
    public static bool TryFromJson<T>(string? json, out T? value)
    {
        value = default;
        if (!TryRead(json, typeof(T), null, out object? result)) return false;
        value = (T?)result;
        return true;
    }

    /// <summary>Overwrites the members of <paramref name="target"/> (a class instance) named in <paramref name="json"/>;
    /// other members keep their values. Malformed text changes nothing and returns false with an error line.</summary>
    public static bool FromJsonOverwrite(string? json, object? target)
    {
        if (target is null)
        {
            Log.Error("Json.FromJsonOverwrite: the target is null.");
            return false;
        }
        if (target.GetType().IsValueType)
        {
            Log.Error($"Json.FromJsonOverwrite: {target.GetType().FullName} is a struct; overwrite needs a class instance.");
            return false;
        }
        return TryRead(json, target.GetType(), target, out _);
    }

    private static bool TryRead(string? json, Type type, object? target, out object? result)
    {
        result = null;
        string typeName = type.FullName ?? type.Name;
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Error($"Json: cannot read {typeName}: the text is empty.");
            return false;
        }
        try
        {
            JsonTypeModel model = JsonTypeModel.For(type);
            if (model.Kind == JsonKind.Unsupported)
            {
                Log.Error($"Json: {typeName} cannot be read from JSON.");
                return false;
            }
            if (target is not null && model.Kind != JsonKind.Record)
            {
                // Only a record's members can be overwritten in place; anything else would silently stay unchanged.
                Log.Error($"Json.FromJsonOverwrite: {typeName} is not a record with fields to overwrite.");
                return false;
            }
            using JsonDocument document = JsonDocument.Parse(json, DocumentOptions);
            var reader = new JsonValueReader(typeName);
            if (!reader.TryReadRoot(document.RootElement, model, target, out result))
            {
                Log.Error($"Json: cannot read {typeName}: expected {Describe(model)}, found {document.RootElement.ValueKind}.");
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"Json: cannot read {typeName}: malformed text ({e.Message})");
            return false;
        }
        catch (Exception e)
        {
            Log.Error($"Json: cannot read {typeName}: {e.GetType().Name}: {e.Message}");
            return false;
        }
    }

    internal static string Describe(JsonTypeModel model) => model.Kind switch
    {
        JsonKind.Record or JsonKind.Vector2 or JsonKind.Vector3 or JsonKind.Vector4 or JsonKind.Quaternion or JsonKind.Color
            or JsonKind.Curve => "an object",
        JsonKind.Array or JsonKind.List => "an array",
        JsonKind.String => "a string",
        JsonKind.Bool => "true or false",
        _ => "a number",
    };
}
