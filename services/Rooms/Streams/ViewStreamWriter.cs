using System.Numerics;
using Drift.Rooms.Protocol;

namespace Drift.Rooms.Streams;

/// <summary>
/// Writes one observed component's values into a view's state update. Every value carries its type, so a reader
/// that expects another type notices instead of misreading the bytes.
/// </summary>
public sealed class ViewStreamWriter
{
    private ByteWriter target = new();

    internal void Attach(ByteWriter writer) => target = writer;

    public void Write(int value) { target.WriteByte((byte)ValueKind.Int); target.WriteInt(value); }
    public void Write(float value) { target.WriteByte((byte)ValueKind.Float); target.WriteFloat(value); }
    public void Write(bool value) { target.WriteByte((byte)ValueKind.Bool); target.WriteBool(value); }
    public void Write(string? value) { target.WriteByte((byte)ValueKind.Text); target.WriteString(value); }
    public void Write(Vector3 value) { target.WriteByte((byte)ValueKind.Vector3); target.WriteVector3(value); }
    public void Write(Quaternion value) { target.WriteByte((byte)ValueKind.Quaternion); target.WriteQuaternion(value); }
    public void Write(byte value) { target.WriteByte((byte)ValueKind.Byte); target.WriteByte(value); }

    /// <summary>A float as a half: about three significant digits, up to ±65504.</summary>
    public void WriteHalf(float value) { target.WriteByte((byte)ValueKind.Half); target.WriteHalf(value); }

    /// <summary>A vector as three halves.</summary>
    public void WriteHalf(Vector3 value)
    {
        target.WriteByte((byte)ValueKind.HalfVector3);
        target.WriteHalf(value.X);
        target.WriteHalf(value.Y);
        target.WriteHalf(value.Z);
    }

    /// <summary>A rotation in 4 bytes (within about 0.1°): see <see cref="RotationPacking"/>.</summary>
    public void WriteRotation(Quaternion value) { target.WriteByte((byte)ValueKind.Rotation32); target.WriteUInt(RotationPacking.Pack(value)); }
}
