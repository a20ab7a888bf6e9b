namespace Drift.Engine.Mathematics;

/// <summary>One key of an <see cref="AnimationCurve"/>. Tangents are slopes (value units per time unit);
/// an infinite out-tangent (or next in-tangent) makes the segment hold its start value (a step).</summary>
public struct Keyframe
{
    public float Time;
    public float Value;
    public float InTangent;
    public float OutTangent;

    public Keyframe(float time, float value)
    {
        Time = time;
        Value = value;
    }

    public Keyframe(float time, float value, float inTangent, float outTangent)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public override readonly string ToString() =>
        FormattableString.Invariant($"({Time}, {Value}, in {InTangent}, out {OutTangent})");
}

/// <summary>
/// A float curve through keyframes: cubic Hermite between neighbouring keys, clamped to the first and last value
/// outside them. An empty curve evaluates to 0. <see cref="Evaluate"/> is allocation-free.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;

    public AnimationCurve() => keys = Array.Empty<Keyframe>();

    public AnimationCurve(params Keyframe[] keys) => this.keys = Sorted(keys);

    /// <summary>A copy of the keys in time order. Setting sorts a copy of the given keys.</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set => keys = Sorted(value);
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    /// <summary>Straight line from (timeStart, valueStart) to (timeEnd, valueEnd); a constant at valueStart when the times are equal.</summary>
    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        if (timeStart == timeEnd) return new AnimationCurve(new Keyframe(timeStart, valueStart));
        float slope = (valueEnd - valueStart) / (timeEnd - timeStart);
        return new AnimationCurve(new Keyframe(timeStart, valueStart, 0f, slope), new Keyframe(timeEnd, valueEnd, slope, 0f));
    }

    /// <summary>The flat value <paramref name="value"/> between the two times (and outside them).</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, value))
            : new AnimationCurve(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>S-shaped ease from valueStart to valueEnd with flat tangents at both ends.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        timeStart == timeEnd
            ? new AnimationCurve(new Keyframe(timeStart, valueStart))
            : new AnimationCurve(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>A curve through the given (time, value) points with flat (zero) tangents at every key.</summary>
    public static AnimationCurve Flat(params (float Time, float Value)[] points)
    {
        var built = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++) built[i] = new Keyframe(points[i].Time, points[i].Value);
        return new AnimationCurve(built);
    }

    /// <summary>A curve through the given (time, value) points with smooth (Catmull-Rom style) tangents.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        AnimationCurve curve = Flat(points);
        for (int i = 0; i < curve.keys.Length; i++) curve.SmoothTangents(i);
        return curve;
    }

    /// <summary>Adds a key with flat tangents; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    /// <summary>Adds a key; returns its index, or -1 when a key already sits at that time.</summary>
    public int AddKey(Keyframe key)
    {
        int index = 0;
        while (index < keys.Length && keys[index].Time < key.Time) index++;
        if (index < keys.Length && keys[index].Time == key.Time) return -1;
        var grown = new Keyframe[keys.Length + 1];
        Array.Copy(keys, 0, grown, 0, index);
        grown[index] = key;
        Array.Copy(keys, index, grown, index + 1, keys.Length - index);
        keys = grown;
        return index;
    }

    /// <summary>Replaces the key at <paramref name="index"/>; returns its new index after re-sorting, or -1 for a bad index
    /// or a time already taken by another key.</summary>
    public int MoveKey(int index, Keyframe key)
    {
        if ((uint)index >= (uint)keys.Length) return -1;
        Keyframe old = keys[index];
        RemoveKey(index);
        int added = AddKey(key);
        if (added < 0) AddKey(old);
        return added;
    }

    public void RemoveKey(int index)
    {
        if ((uint)index >= (uint)keys.Length) return;
        var shrunk = new Keyframe[keys.Length - 1];
        Array.Copy(keys, 0, shrunk, 0, index);
        Array.Copy(keys, index + 1, shrunk, index, keys.Length - index - 1);
        keys = shrunk;
    }

    /// <summary>Sets both tangents of the key at <paramref name="index"/> to the slope between its neighbours
    /// (one-sided at the ends), so the curve passes through it without a kink.</summary>
    public void SmoothTangents(int index)
    {
        if ((uint)index >= (uint)keys.Length || keys.Length < 2) return;
        Keyframe previous = keys[index > 0 ? index - 1 : index];
        Keyframe next = keys[index < keys.Length - 1 ? index + 1 : index];
        float span = next.Time - previous.Time;
        float slope = span > 0f ? (next.Value - previous.Value) / span : 0f;
        keys[index].InTangent = slope;
        keys[index].OutTangent = slope;
    }

    /// <summary>The curve's value at <paramref name="time"/>.</summary>
    public float Evaluate(float time)
    {
        Keyframe[] k = keys;
        int count = k.Length;
        if (count == 0) return 0f;
        if (count == 1 || !(time > k[0].Time)) return k[0].Value;
        if (time >= k[count - 1].Time) return k[count - 1].Value;

        // Binary search for the segment [lo, lo + 1] containing time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (k[mid].Time <= time) lo = mid; else hi = mid;
        }
        Keyframe a = k[lo], b = k[hi];
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;

        float dt = b.Time - a.Time;
        float s = (time - a.Time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static Keyframe[] Sorted(Keyframe[]? source)
    {
        if (source is null || source.Length == 0) return Array.Empty<Keyframe>();
        var copy = (Keyframe[])source.Clone();
        StableSort.Sort<Keyframe>(copy, static (a, b) => a.Time > b.Time);
        return copy;
    }
}
