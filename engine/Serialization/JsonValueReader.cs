/*
 * Turns parsed JSON into .NET values by walking a type model and the JSON tree side by side.
 * TryReadRoot starts at the root and TryRead picks a reader by kind; records recurse through
 * Populate, arrays and lists through ReadElement. A reader that meets the wrong JSON type returns
 * false, and the member or item level above it logs the warning. Existing records are filled in
 * place and existing vectors supply the components the JSON leaves out, while arrays, lists and
 * curves are built anew.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Serialization;

/// <summary>Reads JSON elements into values by their <see cref="JsonTypeModel"/>. A value of the wrong JSON type
/// below the root is skipped with a warning naming its path; the member keeps its current value.</summary>
internal sealed class JsonValueReader
{
    /// <summary>
    /// First segment of the path in warnings, which grows on the way down, as in root.items[2].x.
    /// </summary>
    private readonly string rootName;

    public JsonValueReader(string rootName) => this.rootName = rootName;

    /// <summary>
    /// A false for the root itself comes without a warning, so reporting it is up to the caller. A
    /// given target record is filled in place and handed back as value; with a null target a new
    /// record is made.
    /// </summary>
    public bool TryReadRoot(JsonElement element, JsonTypeModel model, object? target, out object? value)
    {
        // Records do not go through TryRead here because that accepts JSON null for a class
        // record, while the root must be an object.
        if (model.Kind == JsonKind.Record)
        {
            value = null;
            if (element.ValueKind != JsonValueKind.Object) return false;
            object record = target ?? model.CreateRecord();
            Populate(record, element, model, rootName);
            value = record;
            return true;
        }
        return TryRead(element, model, target, rootName, out value);
    }

    /// <summary>
    /// Goes by the properties found in the JSON, so members it does not mention stay untouched and
    /// names the model does not know are passed over silently. When a name occurs twice, both are
    /// applied in order and the second starts from the result of the first, so two objects for one
    /// nested record merge.
    /// </summary>
    private void Populate(object record, JsonElement element, JsonTypeModel model, string path)
    {
        foreach (JsonProperty property in element.EnumerateObject())
        {
            if (!model.MembersByName.TryGetValue(property.Name, out JsonMember? member)) continue;
            string memberPath = path + "." + member.Name;
            object? current = member.Get(record);
            // Set is needed even for a record filled in place: a struct member comes out of Get as
            // a boxed copy, and only Set puts the changed box back.
            if (TryRead(property.Value, member.Model, current, memberPath, out object? read)) member.Set(record, read);
            else Log.Warning($"Json: {memberPath} expects {Json.Describe(member.Model)}, found {Describe(property.Value)}; kept its value.");
        }
    }

    /// <summary>
    /// True with a null value means that JSON null was accepted; false means a mismatch, which
    /// Populate or ReadElement then logs. Only float structs and records look at current; the other
    /// kinds are replaced whole.
    /// </summary>
    private bool TryRead(JsonElement e, JsonTypeModel model, object? current, string path, out object? value)
    {
        switch (model.Kind)
        {
            case JsonKind.String:
            case JsonKind.Bool:
            case JsonKind.Integer:
            case JsonKind.Enum:
            case JsonKind.Single:
            case JsonKind.Double:
                return TryReadScalar(e, model, out value);
            case JsonKind.Vector2:
            case JsonKind.Vector3:
            case JsonKind.Vector4:
            case JsonKind.Quaternion:
            case JsonKind.Color:
                return TryReadFloatStruct(e, model.Kind, current, path, out value);
            case JsonKind.Curve:
                return TryReadCurve(e, path, out value);
            case JsonKind.Array:
                return TryReadArray(e, model, path, out value);
            case JsonKind.List:
                return TryReadList(e, model, path, out value);
            case JsonKind.Record:
                return TryReadRecord(e, model, current, path, out value);
            default:
                value = null;
                return false;
        }
    }

    /// <summary>
    /// JSON null is a value for strings only; for bools, integers and enums it is a mismatch.
    /// </summary>
    private static bool TryReadScalar(JsonElement e, JsonTypeModel model, out object? value)
    {
        value = null;
        JsonValueKind kind = e.ValueKind;
        switch (model.Kind)
        {
            case JsonKind.String:
                if (kind == JsonValueKind.Null) return true;
                if (kind != JsonValueKind.String) return false;
                value = e.GetString();
                return true;
            case JsonKind.Bool:
                if (kind is not (JsonValueKind.True or JsonValueKind.False)) return false;
                value = kind == JsonValueKind.True;
                return true;
            case JsonKind.Integer:
                return TryReadInteger(e, model.Type, model.IntegerCode, out value);
            case JsonKind.Enum:
                return TryReadEnum(e, model.Type, out value);
            case JsonKind.Single:
            {
                if (!JsonFloats.TryRead(e, out float f)) return false;
                value = f;
                return true;
            }
            case JsonKind.Double:
            {
                if (!JsonFloats.TryRead(e, out double d)) return false;
                value = d;
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>A vector, quaternion or colour; members missing from the object keep <paramref name="current"/>'s.</summary>
    private static bool TryReadFloatStruct(JsonElement e, JsonKind kind, object? current, string path, out object? value)
    {
        // Type tests instead of casts let current be null, as it is for array items. The start
        // value is then all zeros, except for a quaternion, where zeros would be no rotation and
        // the identity is used.
        switch (kind)
        {
            case JsonKind.Vector2:
                return TryReadStruct(e, JsonFloats.Xy, current is Vector2 v2 ? v2 : default, path, out value);
            case JsonKind.Vector3:
                return TryReadStruct(e, JsonFloats.Xyz, current is Vector3 v3 ? v3 : default, path, out value);
            case JsonKind.Vector4:
                return TryReadStruct(e, JsonFloats.Xyzw, current is Vector4 v4 ? v4 : default, path, out value);
            case JsonKind.Quaternion:
                return TryReadStruct(e, JsonFloats.Xyzw, current is Quaternion q ? q : Quaternion.Identity, path, out value);
            default:
                return TryReadStruct(e, JsonFloats.Rgba, current is Color c ? c : new Color(0f, 0f, 0f, 0f), path, out value);
        }
    }

    private static bool TryReadCurve(JsonElement e, string path, out object? value)
    {
        value = null;
        JsonValueKind kind = e.ValueKind;
        if (kind == JsonValueKind.Null) return true;
        if (kind != JsonValueKind.Object) return false;
        value = ReadCurve(e, path);
        // ReadCurve gives null when "keys" is not an array; that becomes a mismatch here, so a
        // member keeps its old curve.
        return value is not null;
    }

    private bool TryReadArray(JsonElement e, JsonTypeModel model, string path, out object? value)
    {
        value = null;
        JsonValueKind kind = e.ValueKind;
        if (kind == JsonValueKind.Null) return true;
        if (kind != JsonValueKind.Array) return false;
        // All or nothing: one unfit item makes the fast path return false with value null, and the
        // loop below reads the array again from its first item. For an int array, [3, "x", 5] thus
        // ends as 3, 0, 5 with a warning for item 1.
        if (JsonTypedArrays.TryRead(e, model, out value)) return true;
        var array = Array.CreateInstance(model.Element!.Type, e.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray())
        {
            array.SetValue(ReadElement(item, model.Element, path, i), i);
            i++;
        }
        value = array;
        return true;
    }

    private bool TryReadList(JsonElement e, JsonTypeModel model, string path, out object? value)
    {
        value = null;
        JsonValueKind kind = e.ValueKind;
        if (kind == JsonValueKind.Null) return true;
        if (kind != JsonValueKind.Array) return false;
        if (JsonTypedArrays.TryRead(e, model, out value)) return true;
        var list = model.CreateList();
        int i = 0;
        foreach (JsonElement item in e.EnumerateArray()) list.Add(ReadElement(item, model.Element!, path, i++));
        value = list;
        return true;
    }

    private bool TryReadRecord(JsonElement e, JsonTypeModel model, object? current, string path, out object? value)
    {
        value = null;
        JsonValueKind kind = e.ValueKind;
        // Null clears a class record, but a struct cannot hold it and falls through to the
        // mismatch below.
        if (kind == JsonValueKind.Null && !model.Type.IsValueType) return true;
        if (kind != JsonValueKind.Object) return false;
        // Fill the existing nested record in place (an overwrite keeps its other members); structs arrive
        // boxed, so the filled box is the new value.
        object record = current ?? model.CreateRecord();
        // Mismatches inside the nested record are logged in there and do not fail the record, so
        // one bad member does not cost its siblings.
        Populate(record, e, model, path);
        value = record;
        return true;
    }

    private static AnimationCurve? ReadCurve(JsonElement e, string path)
    {
        // An object without "keys" counts as an empty curve, not as a mismatch.
        if (!e.TryGetProperty("keys", out JsonElement keys)) return new AnimationCurve();
        if (keys.ValueKind != JsonValueKind.Array) return null;
        var frames = new List<Keyframe>(keys.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in keys.EnumerateArray())
        {
            // The index counts skipped items too, so it matches the position in the JSON and not
            // in frames: if item 0 is skipped, item 1 is still named keys[1] although it becomes
            // frames[0].
            string keyPath = path + ".keys[" + (i++).ToString(CultureInfo.InvariantCulture) + "]";
            if (item.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Json: {keyPath} expects an object, found {Describe(item)}; key skipped.");
                continue;
            }
            var key = new Keyframe();
            // Each component is optional; one that is missing or not a number keeps what new
            // Keyframe() gave it.
            ReadComponent(item, "time", ref key.Time, keyPath);
            ReadComponent(item, "value", ref key.Value, keyPath);
            ReadComponent(item, "inTangent", ref key.InTangent, keyPath);
            ReadComponent(item, "outTangent", ref key.OutTangent, keyPath);
            frames.Add(key);
        }
        return new AnimationCurve(frames.ToArray());
    }

    /// <summary>One array item: a mismatched item becomes the element type's default, with a warning.</summary>
    private object? ReadElement(JsonElement item, JsonTypeModel element, string path, int index)
    {
        string itemPath = path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";
        // Passing null as current makes items start from their type's defaults, not from what an
        // earlier array held at that index.
        if (TryRead(item, element, null, itemPath, out object? value))
        {
            // A read can succeed with null, which an array or list of structs cannot hold.
            if (value is null && element.Type.IsValueType) return DefaultOf(element);
            return value;
        }
        Log.Warning($"Json: {itemPath} expects {Json.Describe(element)}, found {Describe(item)}; used the default.");
        return DefaultOf(element);
    }

    /// <summary>
    /// Value types get a boxed instance, reference types null. Quaternion is singled out to agree
    /// with TryReadFloatStruct, which also starts from the identity when there is no current value.
    /// </summary>
    private static object? DefaultOf(JsonTypeModel element) =>
        element.Kind == JsonKind.Quaternion ? Quaternion.Identity
        : element.Type.IsValueType ? Activator.CreateInstance(element.Type) : null;

    /// <summary>A struct made of floats, from an object; each member read on its own (see <see cref="ReadComponent"/>).</summary>
    private static bool TryReadStruct<T>(JsonElement e, string[] names, T start, string path, out object? value) where T : unmanaged
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return false;
        // The span is a view over start, this method's own copy, so writing a component changes
        // the struct that is boxed below. The names must follow the order of the floats in T. A
        // start of (1, 2, 3) with {"y": 5} gives (1, 5, 3).
        Span<float> components = JsonFloats.Of(ref start);
        for (int i = 0; i < names.Length; i++) ReadComponent(e, names[i], ref components[i], path);
        value = start;
        return true;
    }

    /// <summary>
    /// A missing member is normal and stays silent; one that is present but unreadable is logged.
    /// The number goes into f first, because an out argument would overwrite component even on
    /// failure.
    /// </summary>
    private static void ReadComponent(JsonElement obj, string name, ref float component, string path)
    {
        if (!obj.TryGetProperty(name, out JsonElement e)) return;
        if (JsonFloats.TryRead(e, out float f)) component = f;
        else Log.Warning($"Json: {path}.{name} expects a number, found {Describe(e)}; kept its value.");
    }

    private static bool TryReadInteger(JsonElement e, Type type, TypeCode code, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Number) return false;
        // Values above long.MaxValue do not fit the long that the other integer types go through.
        if (code == TypeCode.UInt64)
        {
            if (!e.TryGetUInt64(out ulong u)) return false;
            value = u;
            return true;
        }
        long n;
        // In the double path 9.2233720368547758E18 is 2^63, one past long.MaxValue. The test is >=
        // because long.MaxValue itself rounds up to 2^63 as a double; it also stops numbers that
        // overflow to infinity. 1e3 passes as 1000, while 2.5 fails the Floor test.
        if (!e.TryGetInt64(out n))
        {
            // Accept whole numbers written with a fraction or exponent ("3.0", "1e3").
            if (!e.TryGetDouble(out double d) || d != Math.Floor(d) || d < long.MinValue || d >= 9.2233720368547758E18) return false;
            n = (long)d;
        }
        // Must come before the conversion, since Convert.ChangeType throws on overflow: 300 for a
        // byte returns false here instead.
        if (!InRange(n, code)) return false;
        // A boxed long cannot be unboxed as an int, so the box gets the exact integer type.
        value = Convert.ChangeType(n, type, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>
    /// Other codes pass unchecked, which suits Int64 because n already is one. Both callers branch
    /// off ulong before they get here.
    /// </summary>
    private static bool InRange(long n, TypeCode code) => code switch
    {
        TypeCode.Byte => n is >= byte.MinValue and <= byte.MaxValue,
        TypeCode.SByte => n is >= sbyte.MinValue and <= sbyte.MaxValue,
        TypeCode.Int16 => n is >= short.MinValue and <= short.MaxValue,
        TypeCode.UInt16 => n is >= ushort.MinValue and <= ushort.MaxValue,
        TypeCode.Int32 => n is >= int.MinValue and <= int.MaxValue,
        TypeCode.UInt32 => n is >= uint.MinValue and <= uint.MaxValue,
        _ => true,
    };

    private static bool TryReadEnum(JsonElement e, Type type, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.Number)
        {
            Type underlying = Enum.GetUnderlyingType(type);
            if (underlying == typeof(ulong))
            {
                if (!e.TryGetUInt64(out ulong u)) return false;
                value = Enum.ToObject(type, u);
                return true;
            }
            // Enum.ToObject does not check the range but drops the high bits, so 256 for an enum
            // over byte would turn into 0; InRange rejects it first. A number without a named
            // constant is accepted.
            if (!e.TryGetInt64(out long n) || !InRange(n, Type.GetTypeCode(underlying))) return false;
            value = Enum.ToObject(type, n);
            return true;
        }
        // Names are accepted too, for hand-written content files.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out object? parsed))
        {
            // TryParse also takes digits and comma-separated names, so "1" and "A, B" get here as
            // well.
            value = parsed;
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes the "found" part of the warnings; the last arm covers JSON null.
    /// </summary>
    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "the string \"" + Shorten(e.GetString()) + "\"",
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>
    /// A text of 40 characters stays whole; one of 41 becomes its first 40 and three dots.
    /// </summary>
    private static string Shorten(string? text) => text is null ? "" : text.Length <= 40 ? text : text[..40] + "...";
}
