using System.Numerics;
using Drift.Engine;
using Drift.Rooms.Streams;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// Carries a car's 24-value vehicle state block in its view's stream, packed: inputs in a byte each, the engine
/// speed, differential outputs and velocities as halves, the eight flags in one byte, direction and gear state code
/// in another, the rotation in 4 bytes; the position stays full precision. About 60 bytes instead of 130. The car's
/// component writes and reads the block's 24 values as always; only their encoding on the wire is compact.
/// </summary>
public sealed class KX_VehicleStateStream : IStreamObserver
{
    /// <summary>Values of the packed block on the wire.</summary>
    public const int WireValueCount = 16;

    private const float HalfLimit = 65000f;
    private readonly MVK_NetSync sync;
    private readonly KX_VehicleStateValues values = new();

    public KX_VehicleStateStream(MVK_NetSync sync) => this.sync = sync;

    public void OnStreamWrite(ViewStreamWriter w)
    {
        if (!sync.IsAlive) return;
        values.Clear();
        sync.WriteBlock(values);
        // A block of another shape is not sent at all: the readers would drop it anyway.
        if (values.MatchesLayout()) Encode(values, w);
    }

    public void OnStreamRead(ViewStreamReader r, in StreamInfo info)
    {
        if (!sync.IsAlive) return;
        Decode(r, values);
        sync.ReadBlock(values, Time.Elapsed);
    }

    /// <summary>Writes the 24 values of <paramref name="v"/> (in the block's layout) packed.</summary>
    public static void Encode(KX_VehicleStateValues v, ViewStreamWriter w)
    {
        for (int i = 0; i < 6; i++) w.Write(i == 2 ? SignedByte(v.F[i]) : UnitByte(v.F[i]));
        w.WriteHalf(HalfSafe(v.F[6]));
        w.Write((byte)Math.Clamp(v.I[7], 0, 255));
        int flags = Bit(v.B[8], 0) | Bit(v.B[9], 1) | Bit(v.B[10], 2) | Bit(v.B[15], 3) | Bit(v.B[16], 4) | Bit(v.B[17], 5) | Bit(v.B[18], 6) | Bit(v.B[19], 7);
        w.Write((byte)flags);
        w.Write((byte)((v.I[11] < 0 ? 0x80 : 0) | Math.Clamp(v.I[12], 0, 127)));
        w.WriteHalf(HalfSafe(v.F[13]));
        w.WriteHalf(HalfSafe(v.F[14]));
        w.Write(v.V[20]);
        w.WriteRotation(v.Q[21]);
        w.WriteHalf(HalfSafe(v.V[22]));
        w.WriteHalf(HalfSafe(v.V[23]));
    }

    /// <summary>Reads a packed block into <paramref name="v"/> as its 24 values; a short, long or mistyped block leaves it faulted.</summary>
    public static void Decode(ViewStreamReader r, KX_VehicleStateValues v)
    {
        v.Clear();
        Span<byte> inputs = stackalloc byte[6];
        for (int i = 0; i < 6; i++) inputs[i] = r.ReadByte();
        float rpm = r.ReadHalf();
        byte gear = r.ReadByte(), flags = r.ReadByte(), directionAndCode = r.ReadByte();
        float left = r.ReadHalf(), right = r.ReadHalf();
        Vector3 position = r.ReadVector3();
        Quaternion rotation = r.ReadRotation();
        Vector3 velocity = r.ReadHalfVector3(), spin = r.ReadHalfVector3();
        if (r.Faulted || r.HasMore)
        {
            v.MarkFaulted();
            return;
        }
        for (int i = 0; i < 6; i++) v.Write(i == 2 ? inputs[i] / 127.5f - 1f : inputs[i] / 255f);
        v.Write(rpm);
        v.Write((int)gear);
        v.Write((flags & 1) != 0); v.Write((flags & 2) != 0); v.Write((flags & 4) != 0);
        v.Write((directionAndCode & 0x80) != 0 ? -1 : 1);
        v.Write(directionAndCode & 0x7F);
        v.Write(left);
        v.Write(right);
        v.Write((flags & 8) != 0); v.Write((flags & 16) != 0); v.Write((flags & 32) != 0); v.Write((flags & 64) != 0); v.Write((flags & 128) != 0);
        v.Write(position);
        v.Write(rotation);
        v.Write(velocity);
        v.Write(spin);
    }

    private static int Bit(bool on, int bit) => on ? 1 << bit : 0;
    private static byte UnitByte(float v) => (byte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * 255f);
    private static byte SignedByte(float v) => (byte)MathF.Round((Math.Clamp(float.IsFinite(v) ? v : 0f, -1f, 1f) + 1f) * 127.5f);
    private static float HalfSafe(float v) => float.IsFinite(v) ? Math.Clamp(v, -HalfLimit, HalfLimit) : 0f;
    private static Vector3 HalfSafe(Vector3 v) => new(HalfSafe(v.X), HalfSafe(v.Y), HalfSafe(v.Z));
}

/// <summary>The 24 typed values of one vehicle state block, written and read back in order without allocating.</summary>
public sealed class KX_VehicleStateValues : IMVK_NetWriter, IMVK_NetReader
{
    private enum Kind : byte { Float, Int, Bool, Vector, Rotation }

    private static readonly Kind[] Layout =
    [
        Kind.Float, Kind.Float, Kind.Float, Kind.Float, Kind.Float, Kind.Float, Kind.Float, Kind.Int,
        Kind.Bool, Kind.Bool, Kind.Bool, Kind.Int, Kind.Int, Kind.Float, Kind.Float,
        Kind.Bool, Kind.Bool, Kind.Bool, Kind.Bool, Kind.Bool, Kind.Vector, Kind.Rotation, Kind.Vector, Kind.Vector,
    ];

    public readonly float[] F = new float[MVK_NetSync.BlockValueCount];
    public readonly int[] I = new int[MVK_NetSync.BlockValueCount];
    public readonly bool[] B = new bool[MVK_NetSync.BlockValueCount];
    public readonly Vector3[] V = new Vector3[MVK_NetSync.BlockValueCount];
    public readonly Quaternion[] Q = new Quaternion[MVK_NetSync.BlockValueCount];
    private readonly Kind[] kinds = new Kind[MVK_NetSync.BlockValueCount];
    private int count, next;
    private bool overflow;

    public int Count => count;
    public bool Faulted { get; private set; }
    public bool AtEnd => next >= count;

    public void Clear()
    {
        count = next = 0;
        overflow = Faulted = false;
    }

    /// <summary>Exactly the block's 24 values, each of its type.</summary>
    public bool MatchesLayout()
    {
        if (overflow || count != Layout.Length) return false;
        for (int i = 0; i < count; i++)
            if (kinds[i] != Layout[i]) return false;
        return true;
    }

    public void MarkFaulted() => Faulted = true;

    private int Slot(Kind kind)
    {
        if (count >= kinds.Length) { overflow = true; return -1; }
        kinds[count] = kind;
        return count++;
    }

    public void Write(float value) { if (Slot(Kind.Float) is var i and >= 0) F[i] = value; }
    public void Write(int value) { if (Slot(Kind.Int) is var i and >= 0) I[i] = value; }
    public void Write(bool value) { if (Slot(Kind.Bool) is var i and >= 0) B[i] = value; }
    public void Write(Vector3 value) { if (Slot(Kind.Vector) is var i and >= 0) V[i] = value; }
    public void Write(Quaternion value) { if (Slot(Kind.Rotation) is var i and >= 0) Q[i] = value; }
    public void Write(string value) => overflow = true; // the block carries no text

    private int Take(Kind kind)
    {
        if (Faulted || next >= count || kinds[next] != kind) { Faulted = true; return -1; }
        return next++;
    }

    public float ReadFloat() => Take(Kind.Float) is var i and >= 0 ? F[i] : 0f;
    public int ReadInt() => Take(Kind.Int) is var i and >= 0 ? I[i] : 0;
    public bool ReadBool() => Take(Kind.Bool) is var i and >= 0 && B[i];
    public Vector3 ReadVector3() => Take(Kind.Vector) is var i and >= 0 ? V[i] : Vector3.Zero;
    public Quaternion ReadQuaternion() => Take(Kind.Rotation) is var i and >= 0 ? Q[i] : Quaternion.Identity;
    public string? ReadText() { Faulted = true; return null; }
}
