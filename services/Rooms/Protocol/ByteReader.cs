using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Drift.Rooms.Protocol;

/// <summary>
/// Bounds-checked little-endian reader over a slice of a byte array. Every read reports failure instead of throwing,
/// so a short or corrupt packet is detected and dropped by its caller. Reused between packets.
/// </summary>
public sealed class ByteReader
{
    private byte[] data = [];
    private int position;
    private int end;

    public ByteReader() { }

    public ByteReader(byte[] data, int offset, int count) => Reset(data, offset, count);

    public void Reset(byte[] source, int offset, int count)
    {
        data = source;
        position = offset;
        end = offset + count;
    }

    public int Position => position;
    public int Remaining => end - position;
    public bool AtEnd => position >= end;
    internal byte[] Data => data;

    public bool TryReadByte(out byte value)
    {
        if (position >= end) { value = 0; return false; }
        value = data[position++];
        return true;
    }

    /// <summary>Only 0 and 1 are booleans; anything else is a fault.</summary>
    public bool TryReadBool(out bool value)
    {
        value = false;
        if (!TryReadByte(out byte b) || b > 1) return false;
        value = b == 1;
        return true;
    }

    public bool TryReadUShort(out ushort value)
    {
        if (end - position < 2) { value = 0; return false; }
        value = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(position));
        position += 2;
        return true;
    }

    public bool TryReadInt(out int value)
    {
        if (end - position < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(position));
        position += 4;
        return true;
    }

    /// <summary>Non-finite values are refused: a NaN pose would poison the receiver's physics.</summary>
    public bool TryReadFloat(out float value)
    {
        if (end - position < 4) { value = 0; return false; }
        value = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(position));
        position += 4;
        if (float.IsFinite(value)) return true;
        value = 0;
        return false;
    }

    public bool TryReadVector3(out Vector3 value)
    {
        value = default;
        if (!TryReadFloat(out float x) || !TryReadFloat(out float y) || !TryReadFloat(out float z)) return false;
        value = new Vector3(x, y, z);
        return true;
    }

    public bool TryReadQuaternion(out Quaternion value)
    {
        value = Quaternion.Identity;
        if (!TryReadFloat(out float x) || !TryReadFloat(out float y) || !TryReadFloat(out float z) || !TryReadFloat(out float w))
            return false;
        value = new Quaternion(x, y, z, w);
        return true;
    }

    /// <summary>Reads a text of at most <paramref name="maxChars"/> characters; invalid UTF-8 is a fault.</summary>
    public bool TryReadString(int maxChars, out string value)
    {
        value = string.Empty;
        if (!TryReadUShort(out ushort count) || count > end - position || count > maxChars * 4) return false;
        if (count == 0) return true;
        try
        {
            value = StrictUtf8.GetString(data, position, count);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        position += count;
        return value.Length <= maxChars;
    }

    public bool TrySkip(int count)
    {
        if (count < 0 || count > end - position) return false;
        position += count;
        return true;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
}
