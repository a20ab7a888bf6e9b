using System.Numerics;

namespace Drift.Rooms;

/// <summary>Type of one value on the wire: a remote-call argument, a property value or a stream value.</summary>
public enum ValueKind : byte
{
    None = 0,
    Bool = 1,
    Byte = 2,
    Int = 3,
    Float = 4,
    Text = 5,
    Vector3 = 6,
    Quaternion = 7,
    /// <summary>Stream only: a float as an IEEE half (2 bytes).</summary>
    Half = 8,
    /// <summary>Stream only: three halves (6 bytes).</summary>
    HalfVector3 = 9,
    /// <summary>Stream only: a unit rotation as its three smallest components, 10 bits each (4 bytes).</summary>
    Rotation32 = 10,
}

/// <summary>
/// One typed remote-call argument (int, float, bool, text, Vector3 or Quaternion) without boxing;
/// converts implicitly from those types, so <c>view.Call("SyncCollision", CallTarget.Others, id, force)</c> reads naturally.
/// </summary>
public readonly struct CallValue
{
    private readonly int intValue;
    private readonly Vector4 floats;
    private readonly string? text;

    private CallValue(ValueKind kind, int i, Vector4 f, string? t)
    {
        Kind = kind;
        intValue = i;
        floats = f;
        text = t;
    }

    public ValueKind Kind { get; }

    public static CallValue FromInt(int value) => new(ValueKind.Int, value, default, null);
    public static CallValue FromFloat(float value) => new(ValueKind.Float, 0, new Vector4(value, 0, 0, 0), null);
    public static CallValue FromBool(bool value) => new(ValueKind.Bool, value ? 1 : 0, default, null);
    public static CallValue FromText(string? value) => new(ValueKind.Text, 0, default, value ?? string.Empty);
    public static CallValue FromVector3(Vector3 value) => new(ValueKind.Vector3, 0, new Vector4(value, 0), null);
    public static CallValue FromQuaternion(Quaternion value) =>
        new(ValueKind.Quaternion, 0, new Vector4(value.X, value.Y, value.Z, value.W), null);

    public static implicit operator CallValue(int value) => FromInt(value);
    public static implicit operator CallValue(float value) => FromFloat(value);
    public static implicit operator CallValue(bool value) => FromBool(value);
    public static implicit operator CallValue(string value) => FromText(value);
    public static implicit operator CallValue(Vector3 value) => FromVector3(value);
    public static implicit operator CallValue(Quaternion value) => FromQuaternion(value);

    public int AsInt => Kind == ValueKind.Int ? intValue : 0;
    public float AsFloat => Kind == ValueKind.Float ? floats.X : 0f;
    public bool AsBool => Kind == ValueKind.Bool && intValue != 0;
    public string AsText => Kind == ValueKind.Text ? text! : string.Empty;
    public Vector3 AsVector3 => Kind == ValueKind.Vector3 ? new Vector3(floats.X, floats.Y, floats.Z) : Vector3.Zero;
    public Quaternion AsQuaternion =>
        Kind == ValueKind.Quaternion ? new Quaternion(floats.X, floats.Y, floats.Z, floats.W) : Quaternion.Identity;

    public override string ToString() => Kind switch
    {
        ValueKind.Int => AsInt.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ValueKind.Float => AsFloat.ToString(System.Globalization.CultureInfo.InvariantCulture),
        ValueKind.Bool => AsBool ? "true" : "false",
        ValueKind.Text => AsText,
        ValueKind.Vector3 => AsVector3.ToString(),
        ValueKind.Quaternion => AsQuaternion.ToString(),
        _ => "none",
    };
}
