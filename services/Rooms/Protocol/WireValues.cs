/*
 * Encodes values as a kind byte and a payload, for two sets of types: call values, and property
 * objects, which also allow null and byte. Tables and string lists put a count in front and build
 * on these. The payload has no overall length, so a reader cannot skip a kind it does not know and
 * fails instead. Readers return false at the first bad field and leave the reader partway, so the
 * rest of the packet cannot be used.
 */
using System.Numerics;

namespace Drift.Rooms.Protocol;

/// <summary>Typed encoding shared by properties, call arguments and stream values: a kind byte, then the value.</summary>
public static class WireValues
{
    public static void WriteCallValue(ByteWriter w, in CallValue value)
    {
        // The kind is written before the switch checks it, so when this throws the writer already
        // holds a stray byte and its content must not be sent.
        w.WriteByte((byte)value.Kind);
        switch (value.Kind)
        {
            case ValueKind.Bool: w.WriteBool(value.AsBool); break;
            case ValueKind.Int: w.WriteInt(value.AsInt); break;
            case ValueKind.Float: w.WriteFloat(value.AsFloat); break;
            case ValueKind.Text: w.WriteString(value.AsText); break;
            case ValueKind.Vector3: w.WriteVector3(value.AsVector3); break;
            case ValueKind.Quaternion: w.WriteQuaternion(value.AsQuaternion); break;
            default: throw new ArgumentException($"call values cannot be of kind {value.Kind}");
        }
    }

    /// <summary>Reads one call argument; bytes are not call arguments.</summary>
    public static bool TryReadCallValue(ByteReader r, int maxTextChars, out CallValue value)
    {
        value = default;
        if (!r.TryReadByte(out byte kind)) return false;
        switch ((ValueKind)kind)
        {
            // Each case assigns a plain value, and the implicit conversion to CallValue gives it
            // its type.
            case ValueKind.Bool: { if (!r.TryReadBool(out bool b)) return false; value = b; return true; }
            case ValueKind.Int: { if (!r.TryReadInt(out int i)) return false; value = i; return true; }
            case ValueKind.Float: { if (!r.TryReadFloat(out float f)) return false; value = f; return true; }
            case ValueKind.Text: { if (!r.TryReadString(maxTextChars, out string s)) return false; value = s; return true; }
            case ValueKind.Vector3: { if (!r.TryReadVector3(out Vector3 v)) return false; value = v; return true; }
            case ValueKind.Quaternion: { if (!r.TryReadQuaternion(out Quaternion q)) return false; value = q; return true; }
            default: return false;
        }
    }

    public static void WriteObject(ByteWriter w, object? value)
    {
        switch (value)
        {
            // Null is a kind byte with no payload; in a table of changes it marks a key for
            // removal.
            case null: w.WriteByte((byte)ValueKind.None); break;
            case bool b: w.WriteByte((byte)ValueKind.Bool); w.WriteBool(b); break;
            case byte by: w.WriteByte((byte)ValueKind.Byte); w.WriteByte(by); break;
            case int i: w.WriteByte((byte)ValueKind.Int); w.WriteInt(i); break;
            case float f: w.WriteByte((byte)ValueKind.Float); w.WriteFloat(f); break;
            case string s: w.WriteByte((byte)ValueKind.Text); w.WriteString(s); break;
            case Vector3 v: w.WriteByte((byte)ValueKind.Vector3); w.WriteVector3(v); break;
            case Quaternion q: w.WriteByte((byte)ValueKind.Quaternion); w.WriteQuaternion(q); break;
            // Thrown before a byte is written. WriteTable does not get here for types
            // PropertyTable.IsSupported rejects, because it tests them first.
            default: throw new ArgumentException($"unsupported property type {value.GetType().Name}");
        }
    }

    public static bool TryReadObject(ByteReader r, int maxTextChars, out object? value)
    {
        value = null;
        if (!r.TryReadByte(out byte kind)) return false;
        switch ((ValueKind)kind)
        {
            // Null is a valid value here, so only the returned bool tells it from a failed read.
            case ValueKind.None: return true;
            case ValueKind.Bool: { if (!r.TryReadBool(out bool b)) return false; value = b; return true; }
            case ValueKind.Byte: { if (!r.TryReadByte(out byte by)) return false; value = by; return true; }
            case ValueKind.Int: { if (!r.TryReadInt(out int i)) return false; value = i; return true; }
            case ValueKind.Float: { if (!r.TryReadFloat(out float f)) return false; value = f; return true; }
            case ValueKind.Text: { if (!r.TryReadString(maxTextChars, out string s)) return false; value = s; return true; }
            case ValueKind.Vector3: { if (!r.TryReadVector3(out Vector3 v)) return false; value = v; return true; }
            case ValueKind.Quaternion: { if (!r.TryReadQuaternion(out Quaternion q)) return false; value = q; return true; }
            default: return false;
        }
    }

    /// <summary>Writes a table; unsupported values are skipped (callers validate first).</summary>
    public static void WriteTable(ByteWriter w, PropertyTable? table)
    {
        // The count is reserved and patched at the end because skipped entries are known only
        // after the loop: three entries with one unsupported go out as count 2. A null table is
        // sent as count 0.
        int countAt = w.ReserveUShort();
        ushort count = 0;
        if (table != null)
        {
            foreach (var (key, value) in table)
            {
                if (!PropertyTable.IsSupported(value)) continue;
                w.WriteString(key);
                WriteObject(w, value);
                count++;
            }
        }
        w.PatchUShort(countAt, count);
    }

    public static bool TryReadTable(ByteReader r, in WireLimits limits, out PropertyTable table)
    {
        table = new PropertyTable();
        // Checked before the loop, so a packet claiming 65535 entries is refused before any is
        // read.
        if (!r.TryReadUShort(out ushort count) || count > limits.MaxProperties) return false;
        for (int i = 0; i < count; i++)
        {
            // An empty key or one with hidden characters fails the whole table, not just its
            // entry; the table may then hold the entries read before it.
            if (!r.TryReadString(limits.MaxPropertyKeyChars, out string key) || key.Length == 0 || !TextRules.IsShowable(key)) return false;
            if (!TryReadObject(r, limits.MaxPropertyTextChars, out object? value)) return false;
            table[key] = value;
        }
        return true;
    }

    public static void WriteStrings(ByteWriter w, IReadOnlyList<string>? items)
    {
        int n = items?.Count ?? 0;
        // The count is one byte, so a longer list is cut. The loop stops at the same bound to keep
        // count and content in step: 300 items send 255 and the first 255 strings.
        w.WriteByte((byte)Math.Min(n, 255));
        for (int i = 0; i < n && i < 255; i++) w.WriteString(items![i]);
    }

    public static bool TryReadStrings(ByteReader r, int maxCount, int maxChars, out string[] items)
    {
        items = [];
        // The count is checked before the array is allocated, so its size stays within maxCount.
        // After a failed string the later slots are still null.
        if (!r.TryReadByte(out byte n) || n > maxCount) return false;
        items = new string[n];
        for (int i = 0; i < n; i++)
            if (!r.TryReadString(maxChars, out items[i])) return false;
        return true;
    }
}

/// <summary>Size limits applied while decoding; the server's come from its settings.</summary>
public readonly record struct WireLimits(int MaxProperties, int MaxPropertyKeyChars, int MaxPropertyTextChars)
{
    /// <summary>Generous limits for a client reading what its server sent.</summary>
    public static readonly WireLimits Client = new(255, 255, 4096);
}
