/*
 * Pins down the behaviour of the math value types: keyframe curves, colours, axis-aligned boxes
 * and seeded random numbers, with one test class for each. The tests build their own objects and
 * compare them with values worked out by hand. The exception is the static Random, whose shared
 * state is reseeded before use.
 */
using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

public class AnimationCurveTests
{
    [Fact]
    public void EvaluateClampsOutsideAndHitsKeys()
    {
        // The keys are passed out of time order on purpose. The clamped ends below come out right
        // only if the constructor sorts them: time -10 gives the value at time 0, and time 10 the
        // value at time 4.
        var curve = new AnimationCurve(new Keyframe(2f, 5f), new Keyframe(0f, 1f), new Keyframe(4f, -1f));
        Assert.Equal(1f, curve.Evaluate(-10f));
        Assert.Equal(-1f, curve.Evaluate(10f));
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(5f, curve.Evaluate(2f));
        Assert.Equal(-1f, curve.Evaluate(4f));
        // An empty curve evaluates to 0, and a single key gives its value even at a time before
        // it.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(3f, new AnimationCurve(new Keyframe(1f, 3f)).Evaluate(-5f));
        Assert.Equal(new[] { 0f, 2f, 4f }, Array.ConvertAll(curve.Keys, k => k.Time));
    }

    [Fact]
    public void EvaluateIsHermite()
    {
        Assert.Equal(5f, AnimationCurve.Linear(0f, 0f, 10f, 10f).Evaluate(5f), 5);
        Assert.Equal(2.5f, AnimationCurve.Linear(0f, 0f, 10f, 10f).Evaluate(2.5f), 5);
        var ease = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        // With s = 0.25 this is 3 * 0.0625 - 2 * 0.015625 = 0.15625, below the 0.25 of a straight
        // line.
        Assert.Equal(0.15625f, ease.Evaluate(0.25f), 5); // 3s^2 - 2s^3 with flat ends
        Assert.Equal(4f, AnimationCurve.Constant(0f, 1f, 4f).Evaluate(0.3f));
        // Infinite tangent: a step that holds the start value.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, step.Evaluate(0.99f));
    }

    [Fact]
    public void AddKeyKeepsOrderAndRefusesDuplicates()
    {
        var curve = AnimationCurve.Flat((0f, 0f), (2f, 2f));
        // AddKey returns the index where the key landed, here 1 between times 0 and 2. A time that
        // is already taken returns -1 and keeps the stored value 7.
        Assert.Equal(1, curve.AddKey(1f, 7f));
        Assert.Equal(-1, curve.AddKey(1f, 3f));
        Assert.Equal(3, curve.Length);
        Assert.Equal(7f, curve.Evaluate(1f));
        curve.Keys[0].Value = 99f; // a copy: the curve is not changed
        Assert.Equal(0f, curve.Evaluate(0f));
    }

    [Fact]
    public void SmoothTangentsRemovesKinkAtKey()
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1f, 1f), (2f, 2f));
        // Halfway between two keys a Hermite segment gives 1.5 + (m1 - m2) / 8 here, so the result
        // is 1.5 only if the last key's tangent is also 1.
        Assert.Equal(1.5f, curve.Evaluate(1.5f), 4);
        Assert.Equal(1f, curve[1].InTangent);
        Assert.Equal(curve[1].InTangent, curve[1].OutTangent);
    }
}

public class ColorTests
{
    /// <summary>
    /// The columns are r, g, b and then h, s, v, with hue as a fraction of a full turn. In the last
    /// row the maximum is 0.4 and the spread 0.2, so s = 0.2 / 0.4 = 0.5 and h = (2 + (0.3 - 0.2) /
    /// 0.2) / 6 = 0.41667. Grey has no spread, so its hue and saturation are 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0.2f, 0.4f, 0.3f, 0.41666666f, 0.5f, 0.4f)]
    public void HsvRoundTrip(float r, float g, float b, float h, float s, float v)
    {
        Color.RGBToHSV(new Color(r, g, b), out float hh, out float ss, out float vv);
        Assert.Equal(h, hh, 4);
        Assert.Equal(s, ss, 4);
        Assert.Equal(v, vv, 4);
        // The way back starts from the table's h, s, v and not from the values just computed, so
        // errors in the two directions cannot cancel out.
        Assert.True(Color.Approximately(new Color(r, g, b), Color.HSVToRGB(h, s, v)), $"{Color.HSVToRGB(h, s, v)}");
    }

    [Fact]
    public void LerpEqualityAndVectorConversion()
    {
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        // A factor of 4 is clamped to 1, so the result stops at white.
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 4f));
        Assert.True(Color.Red == new Color(1f, 0f, 0f));
        Assert.True(Color.Red != Color.Magenta);
        Assert.Equal(0f, Color.Clear.A);
        Vector4 v = Color.Cyan;
        Assert.Equal(new Vector4(0f, 1f, 1f, 1f), v);
        Color back = new Vector4(0.1f, 0.2f, 0.3f, 0.4f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), back);
        Assert.Equal(1f, Color.HSVToRGB(1.25f, 1f, 2f, hdr: false).R); // clamped without HDR
    }
}

public class BoundsTests
{
    [Fact]
    public void MinMaxSizeAndEncapsulate()
    {
        // The constructor takes the centre and the full size, so the box reaches half the size,
        // (1, 2, 3), to each side of the centre.
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        Assert.Equal(new Vector3(0f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vector3(2f, 4f, 6f), bounds.Max);
        // Each axis grows by itself: x extends down to -2 and z up to 10, while y = 1 already lies
        // inside.
        bounds.Encapsulate(new Vector3(-2f, 1f, 10f));
        Assert.Equal(new Vector3(-2f, 0f, 0f), bounds.Min);
        Assert.Equal(new Vector3(2f, 4f, 10f), bounds.Max);
        bounds.Encapsulate(new Bounds(new Vector3(5f, 5f, 5f), Vector3.Zero));
        Assert.Equal(new Vector3(5f, 5f, 10f), bounds.Max);
        // Expand adds to the full size, so each face moves out by 1, half the amount.
        bounds.Expand(2f);
        Assert.Equal(new Vector3(-3f, -1f, -1f), bounds.Min);
    }

    [Fact]
    public void ContainsClosestPointAndIntersects()
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.True(box.Contains(new Vector3(1f, 1f, 1f))); // faces count as inside
        Assert.False(box.Contains(new Vector3(1.01f, 0f, 0f)));
        // The point is clamped axis by axis: 4 becomes 1, 0.5 stays and -9 becomes -1.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), box.ClosestPoint(new Vector3(4f, 0.5f, -9f)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), box.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
        Assert.True(box.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f)))); // touching
        // Both boxes have a half size of 1, so they meet up to a centre distance of 2 on each
        // axis. A gap on a single axis, x here and z below, is enough to separate them.
        Assert.False(box.Intersects(new Bounds(new Vector3(2.5f, 0f, 0f), new Vector3(2f))));
        Assert.False(box.Intersects(new Bounds(new Vector3(0f, 0f, 3f), new Vector3(2f))));
    }
}

public class RandomSourceTests
{
    [Fact]
    public void SameSeedSameSequence()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        bool differs = false;
        for (int i = 0; i < 100; i++)
        {
            float va = a.Value;
            Assert.Equal(va, b.Value);
            // Two seeds may agree on a single draw, so one difference in 100 draws is enough.
            differs |= va != c.Value;
        }
        Assert.True(differs);
        Drift.Engine.Mathematics.Random.InitState(7);
        float first = Drift.Engine.Mathematics.Random.Range(0f, 100f);
        Drift.Engine.Mathematics.Random.InitState(7);
        Assert.Equal(first, Drift.Engine.Mathematics.Random.Range(0f, 100f));
    }

    [Fact]
    public void RangesStayInsideAndCoverAllIntegers()
    {
        var random = new RandomSource(1);
        var seen = new int[5];
        for (int i = 0; i < 5000; i++)
        {
            // The upper end is exclusive for integers, so five values are possible, -2 to 2, and
            // adding 2 makes them indices into seen.
            int n = random.Range(-2, 3);
            Assert.InRange(n, -2, 2); // max exclusive
            seen[n + 2]++;
            Assert.InRange(random.Range(1.5f, 2.5f), 1.5f, 2.5f);
            Assert.InRange(random.Value, 0f, 1f);
            Assert.InRange(random.InsideUnitSphere.Length(), 0f, 1.0001f);
            Assert.Equal(1f, random.OnUnitSphere.Length(), 4);
        }
        // 5000 draws over 5 values give about 1000 each. The fixed seed makes the counts
        // repeatable, so the band of 150 either way does not fail at random.
        foreach (int count in seen) Assert.InRange(count, 850, 1150);
        Assert.Equal(4, random.Range(4, 4));
        // An empty or reversed range returns its first argument.
        Assert.Equal(4, random.Range(4, -10));
        // The width of this range is 2^32 - 1, which wraps to -1 in int arithmetic, so it must be
        // computed in a wider or unsigned type.
        int wide = random.Range(int.MinValue, int.MaxValue);
        Assert.True(wide < int.MaxValue);
    }
}
