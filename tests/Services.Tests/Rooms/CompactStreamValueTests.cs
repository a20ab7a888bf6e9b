/*
 * Checks the compact stream values by writing them through StreamBlock and reading them back with
 * ViewStreamReader. Block turns one Compact observer into bytes, TryValidate finds where each
 * component starts and how long it is, and Attach points the reader at that range. Validation has
 * to come before reading, because it fills the two arrays that Attach needs. The tests cover size
 * and precision, non-finite input and reads of the wrong type.
 */
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Protocol;
using Drift.Rooms.Streams;

namespace Drift.Services.Tests.Rooms;

/// <summary>The stream's compact values: byte, half, half vector and 4-byte rotation.</summary>
public class CompactStreamValueTests
{
    /// <summary>
    /// The write order here fixes the read order in the tests: byte, half, half vector, rotation.
    /// Reading is done directly on a ViewStreamReader, so OnStreamRead stays empty.
    /// </summary>
    private sealed class Compact(float half, Vector3 vector, Quaternion rotation, byte small) : IStreamObserver
    {
        public void OnStreamWrite(ViewStreamWriter w)
        {
            w.Write(small);
            w.WriteHalf(half);
            w.WriteHalf(vector);
            w.WriteRotation(rotation);
        }

        public void OnStreamRead(ViewStreamReader r, in StreamInfo info) { }
    }

    private static (byte[] Data, int Length) Block(float half, Vector3 vector, Quaternion rotation, byte small = 7)
    {
        var w = new ByteWriter();
        StreamBlock.Write(w, new ViewStreamWriter(), [new Compact(half, vector, rotation, small)]);
        return (w.AsSpan().ToArray(), w.Length);
    }

    public static TheoryData<float, float, float, float> Rotations => new()
    {
        { 0f, 0f, 0f, 1f },
        { 0f, 1f, 0f, 0f },
        { 0.3f, -0.5f, 0.1f, 0.8f },
        { -0.7f, 0.1f, 0.1f, -0.7f }, // a negative largest component comes back as the same rotation
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void ValuesRoundTripWithinTheirPrecisionAndTakeFewBytes(float x, float y, float z, float w)
    {
        var rotation = Quaternion.Normalize(new Quaternion(x, y, z, w));
        var (data, length) = Block(23.456f, new Vector3(31.5f, -2.25f, 0.125f), rotation);
        Assert.Equal(1 + 2 + (2 + 3 + 7 + 5), length); // count, component length, 2 + 3 + 7 + 5 value bytes
        int[] starts = new int[4], lengths = new int[4];
        Assert.True(StreamBlock.TryValidate(data, 0, length, 1, starts, lengths));
        var r = new ViewStreamReader();
        r.Attach(data, starts[0], lengths[0]);
        Assert.Equal(7, r.ReadByte());
        // Halves between 16 and 32 lie 1/64 apart, so 23.456 comes back as 23.453125; both round
        // to 23.5 at one decimal.
        Assert.Equal(23.456f, r.ReadHalf(), 1);
        var v = r.ReadHalfVector3();
        // These components are exact in half precision, so they can be compared without a
        // tolerance.
        Assert.Equal((31.5f, -2.25f, 0.125f), (v.X, v.Y, v.Z));
        var back = r.ReadRotation();
        Assert.False(r.Faulted || r.HasMore);
        // Same rotation up to sign, within about 0.2 degrees.
        Assert.InRange(MathF.Abs(Quaternion.Dot(back, rotation)), 0.999995f, 1.000001f);
    }

    [Fact]
    public void NonFiniteHalfDropsTheBlock()
    {
        // Writing does not reject the infinity; the block is built as usual and it is TryValidate
        // that turns it down.
        var (data, length) = Block(float.PositiveInfinity, Vector3.Zero, Quaternion.Identity);
        Assert.False(StreamBlock.TryValidate(data, 0, length, 1, new int[4], new int[4]));
        (data, length) = Block(1f, new Vector3(0f, float.NaN, 0f), Quaternion.Identity);
        Assert.False(StreamBlock.TryValidate(data, 0, length, 1, new int[4], new int[4]));
    }

    [Fact]
    public void ReadingACompactValueAsAnotherTypeFaults()
    {
        var (data, length) = Block(1f, Vector3.One, Quaternion.Identity);
        int[] starts = new int[4], lengths = new int[4];
        StreamBlock.TryValidate(data, 0, length, 1, starts, lengths);
        var r = new ViewStreamReader();
        r.Attach(data, starts[0], lengths[0]);
        // The first stored value is a byte, so asking for a float does not match its kind. The
        // mismatch shows as Faulted on the reader and not as an exception.
        r.ReadFloat();
        Assert.True(r.Faulted);
    }
}
