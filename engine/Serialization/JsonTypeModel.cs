using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Serialization;

internal enum JsonKind
{
    Unsupported,
    String,
    Bool,
    Integer,
    Single,
    Double,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Curve,
    Array,
    List,
    Record,
}

/// <summary>One serialized field or auto-property of a record type.</summary>
internal sealed class JsonMember
{
    public required string Name { get; init; }
    public required JsonTypeModel Model { get; init; }
    public required FieldInfo Field { get; init; }

    public object? Get(object owner) => Field.GetValue(owner);
    public void Set(object owner, object? value) => Field.SetValue(owner, value);
}

/// <summary>
/// How one CLR type maps to JSON, built once per type by reflection and cached. Records are classes with a
/// parameterless constructor, or structs; their public fields and public auto-properties (through the backing field)
/// are written in declaration order, base class members first.
/// </summary>
internal sealed class JsonTypeModel
{
    private static readonly ConcurrentDictionary<Type, JsonTypeModel> Cache = new();
    private static readonly object BuildGate = new();

    private JsonTypeModel(Type type, JsonKind kind)
    {
        Type = type;
        Kind = kind;
    }

    public Type Type { get; }
    public JsonKind Kind { get; }

    /// <summary>For arrays and lists: the element model.</summary>
    public JsonTypeModel? Element { get; private set; }

    /// <summary>For integers: which integer type.</summary>
    public TypeCode IntegerCode { get; private set; }

    /// <summary>For records: members in declaration order.</summary>
    public JsonMember[] Members { get; private set; } = Array.Empty<JsonMember>();

    /// <summary>For records: members by JSON key (case-sensitive).</summary>
    public Dictionary<string, JsonMember> MembersByName { get; } = new(StringComparer.Ordinal);

    public static JsonTypeModel For(Type type)
    {
        if (Cache.TryGetValue(type, out JsonTypeModel? model)) return model;
        lock (BuildGate)
        {
            if (Cache.TryGetValue(type, out model)) return model;
            // Build a whole graph of types privately and publish it only when complete, so other threads never see
            // a record whose member list is still being filled (self-referencing types are in the graph too).
            var pending = new Dictionary<Type, JsonTypeModel>();
            model = Build(type, pending);
            foreach (var pair in pending) Cache.TryAdd(pair.Key, pair.Value);
            return model;
        }
    }

    public object CreateRecord() =>
        Type.IsValueType ? Activator.CreateInstance(Type)! : Activator.CreateInstance(Type, nonPublic: true)!;

    public IList CreateList() => (IList)Activator.CreateInstance(Type)!;

    private static JsonTypeModel Build(Type type, Dictionary<Type, JsonTypeModel> pending)
    {
        if (Cache.TryGetValue(type, out JsonTypeModel? known) || pending.TryGetValue(type, out known)) return known;

        JsonKind kind = Classify(type);
        var model = new JsonTypeModel(type, kind);
        pending[type] = model;
        switch (kind)
        {
            case JsonKind.Integer:
                model.IntegerCode = Type.GetTypeCode(type);
                break;
            case JsonKind.Array:
                model.Element = Build(type.GetElementType()!, pending);
                break;
            case JsonKind.List:
                model.Element = Build(type.GetGenericArguments()[0], pending);
                break;
            case JsonKind.Record:
                model.Members = CollectMembers(type, pending);
                foreach (JsonMember member in model.Members) model.MembersByName[member.Name] = member;
                break;
        }
        if ((kind == JsonKind.Array || kind == JsonKind.List) && model.Element!.Kind == JsonKind.Unsupported)
        {
            // A list of something we cannot write is skipped as a whole.
            model = new JsonTypeModel(type, JsonKind.Unsupported);
            pending[type] = model;
        }
        return model;
    }

    private static JsonKind Classify(Type type)
    {
        if (type == typeof(string)) return JsonKind.String;
        if (type == typeof(bool)) return JsonKind.Bool;
        if (type == typeof(float)) return JsonKind.Single;
        if (type == typeof(double)) return JsonKind.Double;
        if (type.IsEnum) return JsonKind.Enum;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Byte or TypeCode.SByte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32
                or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64:
                return JsonKind.Integer;
        }
        if (type == typeof(Vector2)) return JsonKind.Vector2;
        if (type == typeof(Vector3)) return JsonKind.Vector3;
        if (type == typeof(Vector4)) return JsonKind.Vector4;
        if (type == typeof(Quaternion)) return JsonKind.Quaternion;
        if (type == typeof(Color)) return JsonKind.Color;
        if (type == typeof(AnimationCurve)) return JsonKind.Curve;
        if (type.IsArray) return type.GetArrayRank() == 1 ? JsonKind.Array : JsonKind.Unsupported;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return JsonKind.List;
        return IsRecord(type) ? JsonKind.Record : JsonKind.Unsupported;
    }

    private static bool IsRecord(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract) return false;
        if (type.ContainsGenericParameters || typeof(Delegate).IsAssignableFrom(type)) return false;
        // Framework types (DateTime, Type, Task, dictionaries, ...) are not plain records.
        string? ns = type.Namespace;
        if (ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal))) return false;
        // Scene objects are references into the live scene, never data to copy.
        for (Type? t = type; t is not null; t = t.BaseType)
            if (t.FullName == "Drift.Engine.EngineObject") return false;
        if (Nullable.GetUnderlyingType(type) is not null) return false;
        if (type.IsValueType) return true;
        return type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    private static JsonMember[] CollectMembers(Type type, Dictionary<Type, JsonTypeModel> pending)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var members = new List<JsonMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        const BindingFlags declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type level in chain)
        {
            FieldInfo[] fields = level.GetFields(declared);
            // Metadata tokens follow declaration order; backing fields sit where their property was declared.
            Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (FieldInfo field in fields)
            {
                string? name = SerializedName(level, field);
                if (name is null || !names.Add(name)) continue;
                JsonTypeModel model = Build(field.FieldType, pending);
                if (model.Kind == JsonKind.Unsupported) continue;
                members.Add(new JsonMember { Name = name, Model = model, Field = field });
            }
        }
        return members.ToArray();
    }

    /// <summary>The JSON key of a field, or null when it is not serialized.</summary>
    private static string? SerializedName(Type level, FieldInfo field)
    {
        if (field.IsStatic || field.IsLiteral || field.IsInitOnly) return null;
        if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) return null;
        if (field.IsPublic) return field.Name;

        // Auto-property backing field "<Name>k__BackingField": serialized when the property has a public getter and setter.
        if (!field.IsDefined(typeof(CompilerGeneratedAttribute)) || !field.Name.StartsWith('<')) return null;
        int end = field.Name.IndexOf(">k__BackingField", StringComparison.Ordinal);
        if (end < 0) return null;
        string propertyName = field.Name.Substring(1, end - 1);
        PropertyInfo? property = level.GetProperty(propertyName,
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly);
        if (property is null || property.GetIndexParameters().Length != 0) return null;
        if (property.GetMethod is not { IsPublic: true } || property.SetMethod is not { IsPublic: true }) return null;
        if (property.IsDefined(typeof(System.Text.Json.Serialization.JsonIgnoreAttribute))) return null;
        // An init-only setter means the record does not want later overwrites either.
        if (property.SetMethod.ReturnParameter.GetRequiredCustomModifiers().Contains(typeof(IsExternalInit))) return null;
        return propertyName;
    }
}
