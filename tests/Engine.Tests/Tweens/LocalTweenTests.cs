using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Tweens;

namespace Drift.Engine.Tests.Tweens;

public class LocalTweenTests
{
    public LocalTweenTests() => GameLoop.Reset();

    [Fact]
    public void LocalTweensMoveAndTurnTheChildInsideAMovedParent()
    {
        var parent = new GameObject("rig").Transform;
        parent.Position = new Vector3(100, 0, 0);
        parent.Rotation = VectorMath.AngleAxis(90f, Vector3.UnitY);
        var child = new GameObject("arm").Transform;
        child.SetParent(parent, false);
        var turn = VectorMath.AngleAxis(30f, Vector3.UnitX);

        // Linear from the start: the later SetEase must win over the default in-out sine.
        var move = Tween.MoveLocal(child, new Vector3(0, 0, 4), 1).SetEase(Ease.Linear);
        Tween.RotateLocal(child, turn, 1);
        GameLoop.RunFrames(5, 0.1f);
        Assert.Equal(2f, child.LocalPosition.Z, 3);

        GameLoop.RunFrames(6, 0.1f);
        Assert.True(move.IsComplete);
        Assert.Equal(new Vector3(0, 0, 4), child.LocalPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, child.LocalRotation)) > 0.99999f);
        Assert.Equal(104f, child.Position.X, 3); // local +z is world +x under the parent's quarter turn
    }
}
