using System.Numerics;

namespace Drift.Rooms.Streams;

/// <summary>
/// A unit quaternion in 32 bits: 2 bits name the largest component, which is dropped (it follows from the others,
/// taken with a positive sign), and the other three, each within ±1/√2, take 10 bits.
/// </summary>
public static class RotationPacking
{
    private const float Range = 0.70710678f;
    private const int Steps = 1023;

    public static uint Pack(Quaternion q)
    {
        q = q.LengthSquared() > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        int largest = 0;
        for (int i = 1; i < 4; i++)
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        float sign = c[largest] < 0f ? -1f : 1f;
        uint bits = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = Math.Clamp(c[i] * sign, -Range, Range);
            uint step = (uint)MathF.Round((v + Range) / (2f * Range) * Steps);
            bits |= step << shift;
            shift -= 10;
        }
        return bits;
    }

    public static Quaternion Unpack(uint bits)
    {
        int largest = (int)(bits >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float v = ((bits >> shift) & Steps) / (float)Steps * (2f * Range) - Range;
            c[i] = v;
            sum += v * v;
            shift -= 10;
        }
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }
}
