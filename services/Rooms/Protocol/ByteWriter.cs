/*
 * Builds one message at a time in a single array that is kept between messages. Each write makes
 * room through Ensure, stores at length and then advances it, so length is both the message size
 * and the next write position. Reset only rewinds length, leaving old bytes in place until they
 * are overwritten.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Drift.Rooms.Protocol;

/// <summary>Growable little-endian byte buffer, reused between messages so sending allocates nothing once warm.</summary>
public sealed class ByteWriter
{
    private byte[] buffer;
    private int length;

    /// <summary>
    /// The floor of 16 matters to Ensure, which grows by doubling: a size of 0 would stay 0 and
    /// loop forever.
    /// </summary>
    public ByteWriter(int capacity = 256) => buffer = new byte[Math.Max(16, capacity)];

    public byte[] Buffer => buffer;
    public int Length => length;

    public void Reset() => length = 0;

    /// <summary>Drops everything written after <paramref name="newLength"/>.</summary>
    public void SetLength(int newLength) => length = Math.Clamp(newLength, 0, length);

    public void WriteByte(byte value)
    {
        Ensure(1);
        buffer[length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteUShort(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), value);
        length += 2;
    }

    public void WriteInt(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteFloat(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    /// <summary>
    /// Narrows to 16 bits, keeping about three significant digits; magnitudes of 65520 and up
    /// become infinity.
    /// </summary>
    public void WriteHalf(float value)
    {
        Ensure(2);
        BinaryPrimitives.WriteHalfLittleEndian(buffer.AsSpan(length), (Half)value);
        length += 2;
    }

    public void WriteUInt(uint value)
    {
        Ensure(4);
        BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(length), value);
        length += 4;
    }

    public void WriteVector3(Vector3 value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
    }

    public void WriteQuaternion(Quaternion value)
    {
        WriteFloat(value.X);
        WriteFloat(value.Y);
        WriteFloat(value.Z);
        WriteFloat(value.W);
    }

    /// <summary>UTF-8 with a 2-byte length; null is written as the empty text.</summary>
    public void WriteString(string? value)
    {
        value ??= string.Empty;
        // Reserves the worst case because the real size is known only after encoding: "abc"
        // reserves 2 + 12 bytes but advances length by 5.
        int max = Encoding.UTF8.GetMaxByteCount(value.Length);
        Ensure(2 + max);
        int count = Encoding.UTF8.GetBytes(value, buffer.AsSpan(length + 2));
        // Thrown before length moves, so the message still ends where it did before this call.
        if (count > ushort.MaxValue) throw new ArgumentException("text too long for the wire", nameof(value));
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(length), (ushort)count);
        length += 2 + count;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(buffer.AsSpan(length));
        length += bytes.Length;
    }

    /// <summary>Reserves room for a 2-byte value written later with <see cref="PatchUShort"/>; returns its position.</summary>
    public int ReserveUShort()
    {
        // The two reserved bytes hold leftovers until patched. The result is an index, so it stays
        // valid when the array is replaced.
        Ensure(2);
        int at = length;
        length += 2;
        return at;
    }

    public void PatchUShort(int position, ushort value) =>
        BinaryPrimitives.WriteUInt16LittleEndian(buffer.AsSpan(position), value);

    public void PatchByte(int position, byte value) => buffer[position] = value;

    /// <summary>
    /// A view, not a copy: a later write that grows the array leaves it on the old one.
    /// </summary>
    public ReadOnlySpan<byte> AsSpan() => buffer.AsSpan(0, length);

    private void Ensure(int extra)
    {
        // With 510 of 512 bytes used, 4 more need 514, so the array doubles to 1024.
        if (length + extra <= buffer.Length) return;
        int size = buffer.Length * 2;
        while (size < length + extra) size *= 2;
        Array.Resize(ref buffer, size);
    }
}
