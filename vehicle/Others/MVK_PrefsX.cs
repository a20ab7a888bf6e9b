/*
 * Packs booleans, longs, vectors, colours and arrays into the int and string entries that
 * Preferences offers, and unpacks them again. Float-based setters meet in SetFloats; that,
 * SetIntArray and SetBoolArray build a byte block and hand it to Store, while string arrays write
 * a text form of their own. Reads of blocks start in Decode, Read adds the type check and
 * GetFloats the length check. Apart from SetLong, setters turn the handled store failures into a
 * log line and false, and getters answer missing or rejected data with a default or an empty
 * array. The class keeps no state, so a key must be read with the getter that matches its setter.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Storage;

namespace Drift.Vehicle;

/// <summary>
/// Value kinds the preference store lacks. Booleans are the integers 1 and 0 and read as on only when the stored
/// integer is exactly 1; 64-bit integers are two ints ("_lowBits", "_highBits"); vectors, rotations and colours and
/// typed arrays are Base64 text of a block starting with the array type code (little-endian components).
/// </summary>
public static class MVK_PrefsX
{
    /// <summary>
    /// The numbers are written as the first byte of stored data, so renumbering a member would make
    /// existing entries fail their type check or read as another type.
    /// </summary>
    public enum ArrayType { Float = 0, Int32 = 1, Bool = 2, String = 3, Vector2 = 4, Vector3 = 5, Quaternion = 6, Color = 7 }

    /// <summary>Stores 1 or 0; false when the store failed (the failure is logged, not thrown).</summary>
    public static bool SetBool(string name, bool value)
    {
        try
        {
            Preferences.SetInt(name, value ? 1 : 0);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Preference " + name + " could not be stored: " + e.Message);
            return false;
        }
    }

    public static bool GetBool(string name) => Preferences.GetInt(name, 0) == 1;

    /// <summary>
    /// The default is passed as 1 or 0 so that it goes through the same comparison as a stored
    /// value; a stored 2 therefore reads as false even when defaultValue is true.
    /// </summary>
    public static bool GetBool(string name, bool defaultValue) => Preferences.GetInt(name, defaultValue ? 1 : 0) == 1;

    /// <summary>
    /// Splits the value into two entries, for example 4294967298 (2^32 + 2) into low 2 and high 1.
    /// Exceptions from the store are not caught here and reach the caller.
    /// </summary>
    public static void SetLong(string key, long value)
    {
        Preferences.SetInt(key + "_lowBits", unchecked((int)(value & 0xFFFFFFFFL)));
        Preferences.SetInt(key + "_highBits", unchecked((int)(value >> 32)));
    }

    public static long GetLong(string key, long defaultValue = 0)
    {
        // Both halves must exist; with only one of them the result would mix stored bits with a
        // made-up half, so the default is returned instead.
        if (!Preferences.HasKey(key + "_lowBits") || !Preferences.HasKey(key + "_highBits")) return defaultValue;
        // The cast to uint keeps the low half from being sign-extended: a stored -1 must become
        // 0xFFFFFFFF, otherwise the OR below would set all the upper bits and wipe out the high
        // half.
        var low = (uint)Preferences.GetInt(key + "_lowBits");
        var high = (long)Preferences.GetInt(key + "_highBits");
        return (high << 32) | low;
    }

    /// <summary>
    /// Single vectors, rotations and colours carry the Float code, not their own one, so they are
    /// stored exactly like a float array of 2, 3 or 4 elements; the Vector2 to Color codes mark
    /// arrays of such values.
    /// </summary>
    public static bool SetVector2(string key, Vector2 v) => SetFloats(key, ArrayType.Float, new[] { v.X, v.Y });
    public static bool SetVector3(string key, Vector3 v) => SetFloats(key, ArrayType.Float, new[] { v.X, v.Y, v.Z });
    public static bool SetQuaternion(string key, Quaternion q) => SetFloats(key, ArrayType.Float, new[] { q.X, q.Y, q.Z, q.W });
    public static bool SetColor(string key, Color c) => SetFloats(key, ArrayType.Float, new[] { c.R, c.G, c.B, c.A });

    /// <summary>
    /// GetFloats accepts any multiple of the group size, so the length pattern is what rejects an
    /// entry with, say, 4 floats and yields the default without a log line.
    /// </summary>
    public static Vector2 GetVector2(string key, Vector2 defaultValue = default) =>
        GetFloats(key, ArrayType.Float, 2) is { Length: 2 } f ? new Vector2(f[0], f[1]) : defaultValue;
    public static Vector3 GetVector3(string key, Vector3 defaultValue = default) =>
        GetFloats(key, ArrayType.Float, 3) is { Length: 3 } f ? new Vector3(f[0], f[1], f[2]) : defaultValue;
    /// <summary>
    /// Without an explicit default, a missing key gives the all-zero quaternion, which is not the
    /// identity rotation.
    /// </summary>
    public static Quaternion GetQuaternion(string key, Quaternion defaultValue = default) =>
        GetFloats(key, ArrayType.Float, 4) is { Length: 4 } f ? new Quaternion(f[0], f[1], f[2], f[3]) : defaultValue;
    public static Color GetColor(string key, Color defaultValue = default) =>
        GetFloats(key, ArrayType.Float, 4) is { Length: 4 } f ? new Color(f[0], f[1], f[2], f[3]) : defaultValue;

    public static bool SetFloatArray(string key, float[] values) => SetFloats(key, ArrayType.Float, values);
    public static float[] GetFloatArray(string key) => GetFloats(key, ArrayType.Float, 1) ?? Array.Empty<float>();

    public static bool SetIntArray(string key, int[] values)
    {
        var block = new byte[1 + 4 * values.Length];
        block[0] = (byte)ArrayType.Int32;
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1 + 4 * i), values[i]);
        return Store(key, block);
    }

    public static int[] GetIntArray(string key)
    {
        var block = Read(key, ArrayType.Int32);
        // A null block is either a missing key or a fault Read has already logged; Corrupt stays
        // silent for it, so each problem is logged once. An empty array is valid: its block is the
        // type byte alone.
        if (block is null || (block.Length - 1) % 4 != 0) return Corrupt<int>(key, block);
        var result = new int[(block.Length - 1) / 4];
        for (var i = 0; i < result.Length; i++) result[i] = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1 + 4 * i));
        return result;
    }

    public static bool SetVector2Array(string key, Vector2[] values) => SetFloats(key, ArrayType.Vector2, Flatten(values, 2, (v, i) => i == 0 ? v.X : v.Y));
    public static bool SetVector3Array(string key, Vector3[] values) => SetFloats(key, ArrayType.Vector3, Flatten(values, 3, (v, i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z));
    public static bool SetQuaternionArray(string key, Quaternion[] values) => SetFloats(key, ArrayType.Quaternion, Flatten(values, 4, (q, i) => i == 0 ? q.X : i == 1 ? q.Y : i == 2 ? q.Z : q.W));
    public static bool SetColorArray(string key, Color[] values) => SetFloats(key, ArrayType.Color, Flatten(values, 4, (c, i) => i == 0 ? c.R : i == 1 ? c.G : i == 2 ? c.B : c.A));

    public static Vector2[] GetVector2Array(string key) => Group(GetFloats(key, ArrayType.Vector2, 2), 2, f => new Vector2(f[0], f[1]));
    public static Vector3[] GetVector3Array(string key) => Group(GetFloats(key, ArrayType.Vector3, 3), 3, f => new Vector3(f[0], f[1], f[2]));
    public static Quaternion[] GetQuaternionArray(string key) => Group(GetFloats(key, ArrayType.Quaternion, 4), 4, f => new Quaternion(f[0], f[1], f[2], f[3]));
    public static Color[] GetColorArray(string key) => Group(GetFloats(key, ArrayType.Color, 4), 4, f => new Color(f[0], f[1], f[2], f[3]));

    /// <summary>
    /// Layout is the type byte, a 4-byte count and then one bit per value, lowest bit first. Ten
    /// values take 5 + 17 / 8 = 7 bytes, and value 9 sits in byte 6, bit 1.
    /// </summary>
    public static bool SetBoolArray(string key, bool[] values)
    {
        var block = new byte[5 + (values.Length + 7) / 8];
        block[0] = (byte)ArrayType.Bool;
        // The count has to be stored because the last byte may be padded: 9 and 10 values both
        // fill two bytes.
        BinaryPrimitives.WriteInt32LittleEndian(block.AsSpan(1), values.Length);
        for (var i = 0; i < values.Length; i++)
            if (values[i]) block[5 + i / 8] |= (byte)(1 << (i % 8));
        return Store(key, block);
    }

    public static bool[] GetBoolArray(string key)
    {
        // Uses Decode instead of Read because a wrong type is reported here with its own message,
        // and the header needs 5 bytes, not 1.
        var block = Decode(key);
        if (block is null) return Array.Empty<bool>();
        if (block.Length < 5 || block[0] != (byte)ArrayType.Bool)
        {
            Log.Error(key + " is not a boolean array");
            return Array.Empty<bool>();
        }
        var count = BinaryPrimitives.ReadInt32LittleEndian(block.AsSpan(1));
        // A count of 20 needs 5 + 3 = 8 bytes, so a 7-byte block is rejected before the loop could
        // index past its end. Surplus bytes are ignored.
        if (count < 0 || 5 + (count + 7) / 8 > block.Length) return Corrupt<bool>(key, block);
        var result = new bool[count];
        for (var i = 0; i < count; i++) result[i] = (block[5 + i / 8] & (1 << (i % 8))) != 0;
        return result;
    }

    /// <summary>
    /// Stores Base64 of the type byte and one length byte per string, then a bar, then all strings
    /// joined. The array "ab", "c" has header 3, 2, 1 and is stored as AwIB|abc. A null or overlong
    /// entry returns before the write, leaving the key's earlier value in place.
    /// </summary>
    public static bool SetStringArray(string key, string?[] values)
    {
        var header = new byte[1 + values.Length];
        header[0] = (byte)ArrayType.String;
        var text = new StringBuilder();
        for (var i = 0; i < values.Length; i++)
        {
            var s = values[i];
            if (s is null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return false;
            }
            // Each length has to fit one header byte; it counts UTF-16 units, as Substring does
            // when reading.
            if (s.Length > 255)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return false;
            }
            header[1 + i] = (byte)s.Length;
            text.Append(s);
        }
        try
        {
            Preferences.SetString(key, Convert.ToBase64String(header) + "|" + text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Preference " + key + " could not be stored: " + e.Message);
            return false;
        }
    }

    public static string[] GetStringArray(string key)
    {
        if (!Preferences.HasKey(key)) return Array.Empty<string>();
        var stored = Preferences.GetString(key);
        // The first bar is the separator even if the strings contain bars, since Base64 text has
        // none.
        var bar = stored.IndexOf('|');
        byte[] header;
        try
        {
            header = bar < 0 ? Array.Empty<byte>() : Convert.FromBase64String(stored[..bar]);
        }
        catch (FormatException)
        {
            // An empty header fails the type check below, so a missing bar, bad Base64 and a wrong
            // type code share one error path.
            header = Array.Empty<byte>();
        }
        if (header.Length < 1 || header[0] != (byte)ArrayType.String)
        {
            Log.Error(key + " is not a string array");
            return Array.Empty<string>();
        }
        var text = stored[(bar + 1)..];
        var result = new string[header.Length - 1];
        var at = 0;
        for (var i = 0; i < result.Length; i++)
        {
            var length = header[1 + i];
            // Lengths running past the text discard the whole array, including strings already cut
            // out, so callers get no partial result.
            if (at + length > text.Length) return Corrupt<string>(key, header);
            result[i] = text.Substring(at, length);
            at += length;
        }
        return result;
    }

    public static void ShowArrayType(string key)
    {
        var block = Decode(key);
        // The upper bound keeps codes above 7, which have no enum name, from being printed.
        if (block is { Length: > 0 } && block[0] <= (byte)ArrayType.Color)
            Log.Info(key + " is a " + (ArrayType)block[0] + " array");
    }

    /// <summary>
    /// Writes the type byte and 4 bytes per float, so two floats make 9 bytes. The array must not
    /// be null, as its length is read before Store's try block.
    /// </summary>
    private static bool SetFloats(string key, ArrayType type, float[] values)
    {
        var block = new byte[1 + 4 * values.Length];
        block[0] = (byte)type;
        for (var i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(block.AsSpan(1 + 4 * i), values[i]);
        return Store(key, block);
    }

    private static float[]? GetFloats(string key, ArrayType type, int group)
    {
        var block = Read(key, type);
        if (block is null) return null;
        var count = (block.Length - 1) / 4;
        // The payload must be whole floats and whole elements: a 25-byte block gives 6 floats,
        // which is two Vector3 values, while 5 floats would be refused for a group of 3.
        if ((block.Length - 1) % 4 != 0 || count % group != 0)
        {
            Log.Error("Corrupt preference file for " + key);
            return null;
        }
        var result = new float[count];
        for (var i = 0; i < count; i++) result[i] = BinaryPrimitives.ReadSingleLittleEndian(block.AsSpan(1 + 4 * i));
        return result;
    }

    /// <summary>
    /// Lays elements end to end, component by component: with n = 3, the Y of the second vector
    /// lands at 1 * 3 + 1 = 4. Group reverses this order.
    /// </summary>
    private static float[] Flatten<T>(T[] values, int n, Func<T, int, float> component)
    {
        var result = new float[values.Length * n];
        for (var i = 0; i < values.Length; i++)
            for (var c = 0; c < n; c++) result[i * n + c] = component(values[i], c);
        return result;
    }

    private static T[] Group<T>(float[]? flat, int n, Func<float[], T> make)
    {
        if (flat is null) return Array.Empty<T>();
        var result = new T[flat.Length / n];
        // One buffer serves all elements, so make must copy the values out and not keep the array.
        var part = new float[n];
        for (var i = 0; i < result.Length; i++)
        {
            Array.Copy(flat, i * n, part, 0, n);
            result[i] = make(part);
        }
        return result;
    }

    private static bool Store(string key, byte[] block)
    {
        try
        {
            Preferences.SetString(key, Convert.ToBase64String(block));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("Preference " + key + " could not be stored: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// Null means either a missing key, which is silent, or text that is not Base64, which is
    /// logged; callers need no message of their own.
    /// </summary>
    private static byte[]? Decode(string key)
    {
        if (!Preferences.HasKey(key)) return null;
        try
        {
            return Convert.FromBase64String(Preferences.GetString(key));
        }
        catch (FormatException)
        {
            Log.Error("Corrupt preference file for " + key);
            return null;
        }
    }

    private static byte[]? Read(string key, ArrayType type)
    {
        var block = Decode(key);
        if (block is null) return null;
        if (block.Length < 1 || block[0] != (byte)type)
        {
            Log.Error("Corrupt preference file for " + key);
            return null;
        }
        return block;
    }

    /// <summary>
    /// Lets a getter log and return its empty result in one expression; T only picks the element
    /// type.
    /// </summary>
    private static T[] Corrupt<T>(string key, byte[]? block)
    {
        if (block is not null) Log.Error("Corrupt preference file for " + key);
        return Array.Empty<T>();
    }
}
