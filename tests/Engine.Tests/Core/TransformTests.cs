using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests() => GameLoop.Reset();

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 5, 270)]
    [InlineData(45, 180, 0)]
    [InlineData(300, 90, 60)]
    public void EulerAnglesRoundTripInRange(float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(x, y, z);
        var back = t.EulerAngles;
        Assert.InRange(back.X, 0f, 360f);
        var q = VectorMath.Euler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void GimbalLockStillRoundTrips()
    {
        var q = VectorMath.Euler(90, 30, 20);
        Assert.True(MathF.Abs(Quaternion.Dot(q, VectorMath.Euler(VectorMath.ToEulerDegrees(q)))) > 0.9999f);
    }

    [Fact]
    public void ConventionIsLeftHandedYUpZForwardWithZThenXThenY()
    {
        var t = new GameObject("t").Transform;
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward); // yaw right turns forward toward +X
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward); // positive pitch looks down
        t.EulerAngles = new Vector3(0, 0, 90);
        Near(Vector3.UnitY, t.Right); // positive roll lifts the right side

        // Z is applied first: roll 90 then yaw 90 leaves the right axis pointing up.
        t.EulerAngles = new Vector3(0, 90, 90);
        Near(Vector3.UnitY, t.Right);
        Near(Vector3.UnitX, t.Forward);
    }

    [Fact]
    public void HierarchyConversionsAndReparenting()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        var look = new GameObject("l").Transform;
        look.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, look.Forward);
        look.Position = new Vector3(1, 0, 0);
        look.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        Near(new Vector3(0, 0, -1), look.Position);
    }

    [Fact]
    public void SiblingOrder()
    {
        var p = new GameObject("p").Transform;
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var c = new GameObject("c").Transform;
        foreach (var t in new[] { a, b, c }) t.SetParent(p);
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(p, c.Root);
    }

    [Fact]
    public void NonFiniteWritesAreRefused()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }
}
