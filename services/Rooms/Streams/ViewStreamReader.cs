using System.Buffers.Binary;
using System.Numerics;

namespace Drift.Rooms.Streams;

/// <summary>
/// Reads one observed component's values of a received update, in the order they were written. The update was
/// checked as a whole before any component reads it; a read of the wrong type or past this component's values
/// returns the default and sets <see cref="Faulted"/>, and every later read of this component returns defaults too.
/// </summary>
public sealed class ViewStreamReader
{
    private byte[] data = [];
    private int position;
    private int end;
    private readonly TextCache cache = new();

    internal void Attach(byte[] source, int offset, int count)
    {
        data = source;
        position = offset;
        end = offset + count;
        Faulted = false;
    }

    /// <summary>A read asked for another type than the one written, or for more values than were written.</summary>
    public bool Faulted { get; private set; }

    /// <summary>Whether values remain for this component.</summary>
    public bool HasMore => !Faulted && position < end;

    /// <summary>The type of the next value, or <see cref="ValueKind.None"/> at the end.</summary>
    public ValueKind NextKind => HasMore ? (ValueKind)data[position] : ValueKind.None;

    public int ReadInt() => Expect(ValueKind.Int, 4) ? BinaryPrimitives.ReadInt32LittleEndian(Take(4)) : 0;
    public float ReadFloat() => Expect(ValueKind.Float, 4) ? BinaryPrimitives.ReadSingleLittleEndian(Take(4)) : 0f;
    public bool ReadBool() => Expect(ValueKind.Bool, 1) && Take(1)[0] == 1;
    public byte ReadByte() => Expect(ValueKind.Byte, 1) ? Take(1)[0] : (byte)0;
    public float ReadHalf() => Expect(ValueKind.Half, 2) ? (float)BinaryPrimitives.ReadHalfLittleEndian(Take(2)) : 0f;

    public Vector3 ReadHalfVector3()
    {
        if (!Expect(ValueKind.HalfVector3, 6)) return Vector3.Zero;
        var s = Take(6);
        return new Vector3((float)BinaryPrimitives.ReadHalfLittleEndian(s), (float)BinaryPrimitives.ReadHalfLittleEndian(s[2..]),
            (float)BinaryPrimitives.ReadHalfLittleEndian(s[4..]));
    }

    public Quaternion ReadRotation() =>
        Expect(ValueKind.Rotation32, 4) ? RotationPacking.Unpack(BinaryPrimitives.ReadUInt32LittleEndian(Take(4))) : Quaternion.Identity;

    public Vector3 ReadVector3()
    {
        if (!Expect(ValueKind.Vector3, 12)) return Vector3.Zero;
        var s = Take(12);
        return new Vector3(F(s, 0), F(s, 4), F(s, 8));
    }

    public Quaternion ReadQuaternion()
    {
        if (!Expect(ValueKind.Quaternion, 16)) return Quaternion.Identity;
        var s = Take(16);
        return new Quaternion(F(s, 0), F(s, 4), F(s, 8), F(s, 12));
    }

    /// <summary>Reads a text value; the empty text on a fault.</summary>
    public string ReadText() => TryReadText(out string text) ? text : string.Empty;

    /// <summary>
    /// Reads the next value when it is a text; when it is another type that value is skipped (not a fault),
    /// for readers that accept a text "when it is text".
    /// </summary>
    public bool TryReadText(out string text)
    {
        text = string.Empty;
        if (!HasMore) { Faulted = true; return false; }
        if (NextKind != ValueKind.Text) { SkipValue(); return false; }
        position++;
        int count = BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        text = cache.Get(Take(count));
        return true;
    }

    private void SkipValue()
    {
        var kind = (ValueKind)data[position++];
        int size = kind switch
        {
            ValueKind.Bool or ValueKind.Byte => 1,
            ValueKind.Half => 2,
            ValueKind.HalfVector3 => 6,
            ValueKind.Int or ValueKind.Float or ValueKind.Rotation32 => 4,
            ValueKind.Vector3 => 12,
            ValueKind.Quaternion => 16,
            _ => 0,
        };
        position += size;
    }

    private bool Expect(ValueKind kind, int size)
    {
        if (!HasMore || (ValueKind)data[position] != kind || end - position - 1 < size)
        {
            Faulted = true;
            return false;
        }
        position++;
        return true;
    }

    private ReadOnlySpan<byte> Take(int count)
    {
        var span = new ReadOnlySpan<byte>(data, position, count);
        position += count;
        return span;
    }

    private static float F(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadSingleLittleEndian(s[at..]);
}
