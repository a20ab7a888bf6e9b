/*
 * Builds and checks the byte block that carries the state of one view's components. Write lets
 * each observer append its values through one shared stream writer and frames them with a length.
 * On receipt, TryValidate walks the same framing, has ValuesWellFormed step through the typed
 * values of each component, and records where each component's values lie. Nothing is kept between
 * calls; the results go into the caller's arrays.
 */
using System.Buffers.Binary;
using System.Text.Unicode;
using Drift.Rooms.Protocol;

namespace Drift.Rooms.Streams;

/// <summary>
/// Layout of one view's update: a component count, then per component a 2-byte length and its typed values.
/// <see cref="TryValidate"/> checks a received block completely before any component reads it, so a short or corrupt
/// block is dropped whole.
/// </summary>
public static class StreamBlock
{
    public const int MaxObservers = 32;

    /// <summary>Checks the block and fills the start and length of each component's values.</summary>
    public static bool TryValidate(byte[] data, int offset, int count, int expectedObservers, int[] starts, int[] lengths)
    {
        if (count < 1) return false;
        int end = offset + count;
        int at = offset;
        int observers = data[at++];
        if (observers != expectedObservers || observers > starts.Length) return false;
        for (int i = 0; i < observers; i++)
        {
            if (end - at < 2) return false;
            int length = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
            at += 2;
            if (length > end - at || !ValuesWellFormed(data, at, length)) return false;
            starts[i] = at;
            lengths[i] = length;
            at += length;
        }
        // Bytes left over after the last component also make the block invalid.
        return at == end;
    }

    private static bool ValuesWellFormed(byte[] data, int at, int length)
    {
        // The bound is this component's own end, so a value cannot run on into the next component.
        // A length of 0 passes.
        int end = at + length;
        while (at < end)
        {
            var kind = (ValueKind)data[at++];
            int size;
            switch (kind)
            {
                case ValueKind.Bool:
                    // The kind may be the component's last byte, so the bound is tested before the
                    // value is read.
                    if (at >= end || data[at] > 1) return false;
                    size = 1;
                    break;
                case ValueKind.Byte: size = 1; break;
                case ValueKind.Half: size = 2; break;
                case ValueKind.HalfVector3: size = 6; break;
                case ValueKind.Rotation32: size = 4; break;
                case ValueKind.Int: size = 4; break;
                case ValueKind.Float: size = 4; break;
                case ValueKind.Vector3: size = 12; break;
                case ValueKind.Quaternion: size = 16; break;
                case ValueKind.Text:
                    if (end - at < 2) return false;
                    size = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(at));
                    at += 2;
                    if (size > end - at || !Utf8.IsValid(data.AsSpan(at, size))) return false;
                    break;
                default: return false;
            }
            // Must precede the finite checks, which read size bytes without a bound of their own.
            if (size > end - at) return false;
            if (kind is ValueKind.Float or ValueKind.Vector3 or ValueKind.Quaternion && !FloatsFinite(data, at, size))
                return false;
            if (kind is ValueKind.Half or ValueKind.HalfVector3 && !HalvesFinite(data, at, size)) return false;
            at += size;
        }
        return true;
    }

    private static bool FloatsFinite(byte[] data, int at, int size)
    {
        for (int i = 0; i < size; i += 4)
            if (!float.IsFinite(BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(at + i)))) return false;
        return true;
    }

    private static bool HalvesFinite(byte[] data, int at, int size)
    {
        for (int i = 0; i < size; i += 2)
            if (!Half.IsFinite(BinaryPrimitives.ReadHalfLittleEndian(data.AsSpan(at + i)))) return false;
        return true;
    }

    /// <summary>Writes a view's block from its observers, in order.</summary>
    internal static void Write(ByteWriter w, ViewStreamWriter streamWriter, IReadOnlyList<IStreamObserver> observers)
    {
        w.WriteByte((byte)observers.Count);
        streamWriter.Attach(w);
        for (int i = 0; i < observers.Count; i++)
        {
            int lengthAt = w.ReserveUShort();
            // Taken after the two reserved bytes, so the patched length covers only the values.
            int start = w.Length;
            observers[i].OnStreamWrite(streamWriter);
            w.PatchUShort(lengthAt, (ushort)(w.Length - start));
        }
    }
}
