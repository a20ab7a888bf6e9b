/*
 * Covers edge cases of integer rounding, the distance to a box, slerp beyond its end, moving curve
 * keys and a generated music clip. The tests are independent and build their own input.
 */
using System.Numerics;
using Drift.Engine.Audio;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Mathematics;

public class RoundingAndDistanceTests
{
    /// <summary>
    /// The columns are the value, then the rounded, floor and ceiling results. Halves go to the
    /// even neighbour, so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2, 2, 3)] // halves round to even
    [InlineData(3.5f, 4, 3, 4)]
    [InlineData(-2.5f, -2, -3, -2)]
    [InlineData(-0.4f, 0, -1, 0)] // floor goes down, not toward zero
    [InlineData(7f, 7, 7, 7)]
    public void IntegerRoundingFollowsItsDirection(float value, int round, int floor, int ceil)
    {
        Assert.Equal(round, Mathf.RoundToInt(value));
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
        Assert.Equal(ceil, Mathf.Ceil(value));
    }

    /// <summary>
    /// The box reaches from -1 to 1 on each axis. The excess per axis is squared and summed, so (2,
    /// 3, 0) gives 1 + 4 = 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)] // inside
    [InlineData(4f, 0f, 0f, 9f)] // 3 m beyond the +x face
    [InlineData(2f, 3f, 0f, 5f)] // beyond an edge: 1 m and 2 m
    public void SquaredDistanceToABoxIsZeroInsideAndGrowsFromTheNearestFace(float x, float y, float z, float expected)
    {
        var box = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));
        Assert.Equal(expected, box.SqrDistance(new Vector3(x, y, z)), 4);
    }

    [Fact]
    public void UnclampedSlerpOvershootsWhereSlerpStops()
    {
        var quarter = VectorMath.AngleAxis(90f, Vector3.UnitY);
        // The factor 1.5 is clamped to 1 here and gives 90 degrees; the unclamped form below gives
        // 1.5 * 90 = 135.
        Assert.Equal(90f, VectorMath.Angle(VectorMath.Rotate(VectorMath.Slerp(Quaternion.Identity, quarter, 1.5f), Vector3.UnitZ), Vector3.UnitZ), 2);
        Assert.Equal(135f, VectorMath.Angle(VectorMath.Rotate(VectorMath.SlerpUnclamped(Quaternion.Identity, quarter, 1.5f), Vector3.UnitZ), Vector3.UnitZ), 2);
    }

    [Fact]
    public void MovingAKeyResortsTheCurveAndATakenTimeIsRefusedWithoutLoss()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(2f, 20f));
        // The key moves from time 0 to time 3, behind the others, so the returned index is its new
        // place, 2.
        Assert.Equal(2, curve.MoveKey(0, new Keyframe(3f, 30f)));
        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(curve.Keys, k => k.Time));

        // Time 2 belongs to another key, so the move is refused. The moved key must survive that:
        // removing it before testing the new time would lose the value 10 at time 1.
        Assert.Equal(-1, curve.MoveKey(0, new Keyframe(2f, 99f)));
        Assert.Equal(new[] { 1f, 2f, 3f }, Array.ConvertAll(curve.Keys, k => k.Time));
        Assert.Equal(10f, curve.Evaluate(1f));
        // An index outside the curve also returns -1 and does not throw.
        Assert.Equal(-1, curve.MoveKey(5, new Keyframe(9f, 0f)));
    }

    [Fact]
    public void MenuMusicIsAWholeNumberOfBeatsWithinFullScale()
    {
        var clip = Synth.MusicClip("Test_Music", 120);
        // Eight half-beat notes at 120 bpm: 2 s.
        Assert.Equal(2f, clip.Length, 2);
        float peak = 0;
        for (int i = 0; i < clip.SampleFrames; i++) peak = MathF.Max(peak, MathF.Abs(clip.GetSample(i, 0)));
        // The lower bound rules out a silent clip, and the upper one keeps the peak well below the
        // full scale of 1.
        Assert.InRange(peak, 0.5f, 0.61f);
        // Frames just past the end and before the start read as silence.
        Assert.Equal(0f, clip.GetSample(clip.SampleFrames, 0));
        Assert.Equal(0f, clip.GetSample(-1, 0));
    }
}
