/*
 * Checks tween values and end states by stepping the game loop in frames of 0.1 s, so each
 * expected position can be worked out from the curve. The constructor resets the loop, since the
 * tests share its static state.
 */
using System.Numerics;
using Drift.Engine.Tweens;

namespace Drift.Engine.Tests.Tweens;

public class TweenTests
{
    public TweenTests() => GameLoop.Reset();

    [Fact]
    public void MoveAndRotateTogetherEndExactlyOnTarget()
    {
        var t = new GameObject("cam").Transform;
        var target = Quaternion.CreateFromYawPitchRoll(1.2f, 0.3f, 0);
        var move = Tween.Move(t, new Vector3(10, 0, 0), 2);
        var turn = Tween.Rotate(t, target, 2);

        GameLoop.RunFrames(10, 0.1f);
        // In-out sine is symmetric: half time, half way.
        Assert.Equal(5f, t.Position.X, 3);

        // Together 21 frames, 2.1 s for a 2 s tween: the extra frame absorbs rounding in the
        // summed steps, and the position must stop exactly on the target.
        GameLoop.RunFrames(11, 0.1f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        // A quaternion and its negation describe the same rotation, so the absolute dot product is
        // compared, not the components.
        Assert.True(MathF.Abs(Quaternion.Dot(target, t.Rotation)) > 0.99999f);
        Assert.True(move.IsComplete && turn.IsComplete);
    }

    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    public void MidpointFollowsTheCurve(Ease ease, float expected)
    {
        var t = new GameObject("o").Transform;
        Tween.Move(t, new Vector3(0, 4, 0), 1, ease);
        GameLoop.RunFrames(5, 0.1f);
        // Five frames bring a 1 s tween to its midpoint; InQuad gives 0.25 there, so Y is 0.25 * 4
        // = 1.
        Assert.Equal(expected * 4, t.Position.Y, 3);
    }

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0), 4);
            Assert.Equal(1f, Easing.Evaluate(ease, 1), 4);
        }
    }

    [Fact]
    public void UnscaledTweensRunWhilePausedAndCancelStopsInPlace()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        Tween.Move(a, Vector3.One, 1, Ease.Linear);
        Tween.Move(b, Vector3.One, 1, Ease.Linear).SetUnscaled();
        Time.TimeScale = 0;
        GameLoop.RunFrames(5, 0.1f);
        Assert.Equal(Vector3.Zero, a.Position);
        Assert.Equal(0.5f, b.Position.X, 3);

        Assert.Equal(1, Tween.CancelAll(b));
        GameLoop.RunFrames(10, 0.1f);
        // Cancelling neither jumps to the end nor goes back to the start.
        Assert.Equal(0.5f, b.Position.X, 3);
    }

    [Fact]
    public void DestroyedTargetEndsItsTweenQuietly()
    {
        var go = new GameObject("gone");
        var tween = Tween.Move(go.Transform, Vector3.One, 1);
        EngineObject.Destroy(go);
        GameLoop.RunFrames(3, 0.1f);
        Assert.False(tween.IsActive);
        // Inactive but not complete: this tells a tween that was cut short from one that reached
        // its target.
        Assert.False(tween.IsComplete);
    }
}
