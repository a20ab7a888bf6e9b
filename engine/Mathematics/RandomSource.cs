using System.Numerics;

namespace Drift.Engine.Mathematics;

/// <summary>
/// Seedable pseudo-random numbers (xoshiro128**), the same sequence for the same seed on every platform and run.
/// Not thread-safe: one instance per user, or the locked <see cref="Random"/> facade.
/// </summary>
public sealed class RandomSource
{
    private uint s0, s1, s2, s3;

    /// <summary>Seeded from the clock and a counter, so two sources made at once still differ.</summary>
    public RandomSource() : this(Environment.TickCount ^ Interlocked.Increment(ref instanceCounter) * 0x3C6EF372) { }

    public RandomSource(int seed) => InitState(seed);

    private static int instanceCounter;

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        // SplitMix32 spreads the seed over the four words; the state must never be all zero.
        uint x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        uint z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [min, max] (both ends included).</summary>
    public float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max): max is exclusive; returns min when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        uint span = (uint)((long)max - min);
        // Lemire's multiply-shift with rejection: unbiased without division in the common case.
        ulong product = (ulong)NextUInt() * span;
        uint low = (uint)product;
        if (low < span)
        {
            uint threshold = (uint)(-(int)span) % span;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * span;
                low = (uint)product;
            }
        }
        return (int)(min + (long)(product >> 32));
    }

    /// <summary>A uniformly distributed point on the unit sphere (length 1).</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly distributed point inside the unit sphere (length at most 1).</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniformly distributed point inside the unit circle (length at most 1).</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, 2f * MathF.PI);
            float r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A uniformly distributed rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            // Shoemake's method: uniform over the rotation group.
            float u1 = Value, u2 = Range(0f, 2f * MathF.PI), u3 = Range(0f, 2f * MathF.PI);
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }
}

/// <summary>
/// Random numbers for gameplay code, backed by one <see cref="RandomSource"/> per engine context under a lock (worker
/// tasks may call it too), so seeding one context's sequence never shifts another's. In files that also see System.Random, alias it: <c>using Random = Drift.Engine.Mathematics.Random;</c>.
/// </summary>
public static class Random
{
    private static readonly ContextLocal<RandomSource> sources = new(static () => new());

    // Each context's source doubles as its own lock.
    private static RandomSource Source => sources.Value;

    /// <summary>Restarts the current context's sequence from <paramref name="seed"/> (tests and replays use this).</summary>
    public static void InitState(int seed)
    {
        var source = Source;
        lock (source) source.InitState(seed);
    }

    /// <summary>Uniform in [0, 1], both ends included.</summary>
    public static float Value
    {
        get { var source = Source; lock (source) return source.Value; }
    }

    /// <summary>Uniform in [min, max].</summary>
    public static float Range(float min, float max)
    {
        var source = Source; lock (source) return source.Range(min, max);
    }

    /// <summary>Uniform integer in [min, max): max is exclusive; min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        var source = Source; lock (source) return source.Range(min, max);
    }

    public static Vector3 InsideUnitSphere
    {
        get { var source = Source; lock (source) return source.InsideUnitSphere; }
    }

    public static Vector3 OnUnitSphere
    {
        get { var source = Source; lock (source) return source.OnUnitSphere; }
    }

    public static Vector2 InsideUnitCircle
    {
        get { var source = Source; lock (source) return source.InsideUnitCircle; }
    }

    public static Quaternion Rotation
    {
        get { var source = Source; lock (source) return source.Rotation; }
    }
}
