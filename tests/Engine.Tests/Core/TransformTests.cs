/*
 * Pins down the maths and the caching behaviour of Transform. The first tests cover the Euler
 * convention, conversions between local and world space, sibling order and refused writes. The
 * later ones build a root, mid and leaf chain with Chain and interleave writes with reads, because
 * a read refreshes cached poses and a write above must make them stale again. They also follow
 * HasChanged through ancestor writes, physics writes and reparenting.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the loop is reset before each one.
    /// </summary>
    public TransformTests() => GameLoop.Reset();

    /// <summary>
    /// Compares by distance, with a strict bound. A NaN component makes the distance NaN, and the
    /// comparison then fails as it should.
    /// </summary>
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
        // Different Euler triples can describe one rotation, and q and -q are the same rotation
        // too, so the test compares the absolute dot product of the quaternions and not the
        // angles.
        Assert.True(MathF.Abs(Quaternion.Dot(q, t.Rotation)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void GimbalLockStillRoundTrips()
    {
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so 30 and 20 cannot be
        // recovered separately. Only the resulting rotation has to survive.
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
        // Roll takes right from +X to +Y, and yaw about Y leaves it there. In the opposite order
        // yaw would send it to -Z, which roll about Z does not move, so this assertion tells the
        // two orders apart.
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

        // Local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and then shifted
        // by the parent's 10 to (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));
        // A direction takes only the rotation and keeps length 1, while a vector also takes the
        // scale and comes out with length 2. Neither is shifted by the parent's position.
        Near(Vector3.UnitX, parent.TransformDirection(Vector3.UnitZ));
        Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.UnitZ));

        // Detaching with the world pose kept moves the parent's contribution into the child's own
        // values, so its local scale becomes 2.
        child.SetParent(null, worldPositionStays: true);
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);

        var look = new GameObject("l").Transform;
        look.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, look.Forward);
        look.Position = new Vector3(1, 0, 0);
        // Turning (1, 0, 0) by 90 degrees about the Y axis through the origin gives (0, 0, -1),
        // the same sense of yaw that takes +Z to +X.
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
        // The order goes from a, b, c to c, a, b. That already puts a at index 1, so the next call
        // must leave the order alone.
        c.SetAsFirstSibling();
        a.SetSiblingIndex(1);
        Assert.Equal(new[] { "c", "a", "b" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Same(p, c.Root);
        c.SetAsLastSibling();
        Assert.Equal(new[] { "a", "b", "c" }, Enumerable.Range(0, p.ChildCount).Select(i => p.GetChild(i).Name));
    }

    [Fact]
    public void InverseTransformVectorUndoesRotationAndScaleButNotPosition()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(5, 6, 7);
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        t.LocalScale = new Vector3(2, 2, 2);
        // (1, 0, 0) doubles to (2, 0, 0) and turns to (0, 0, -2). If the inverse subtracted the
        // position (5, 6, 7) as a point conversion does, the result would miss (1, 0, 0) by far.
        var world = t.TransformVector(new Vector3(1, 0, 0));
        var back = t.InverseTransformVector(world);
        Assert.True(Vector3.Distance(new Vector3(1, 0, 0), back) < 1e-5f, $"got {back}");
    }

    [Fact]
    public void NonFiniteWritesAreRefused()
    {
        var t = new GameObject("t").Transform;
        t.Position = new Vector3(1, 2, 3);
        // One NaN component rejects the whole write: Y and Z keep 2 and 3 and do not become 0.
        t.Position = new Vector3(float.NaN, 0, 0);
        Assert.Equal(new Vector3(1, 2, 3), t.Position);
    }

    /// <summary>
    /// Builds the same three-level chain on each call, so two chains given the same writes can be
    /// compared exactly. Rotations on all levels and an uneven root scale make a skipped or
    /// misordered step show up in the leaf.
    /// </summary>
    private static (Transform Root, Transform Mid, Transform Leaf) Chain()
    {
        var root = new GameObject("root").Transform;
        var mid = new GameObject("mid").Transform;
        var leaf = new GameObject("leaf").Transform;
        mid.SetParent(root);
        leaf.SetParent(mid);
        root.SetPositionAndRotation(new Vector3(3, 1, -2), VectorMath.Euler(10, 70, -5));
        root.LocalScale = new Vector3(1.5f, 0.5f, 2f);
        mid.SetLocalPositionAndRotation(new Vector3(1, 2, 3), VectorMath.Euler(-20, 15, 40));
        leaf.SetLocalPositionAndRotation(new Vector3(-0.5f, 0.25f, 4), VectorMath.Euler(5, -60, 12));
        return (root, mid, leaf);
    }

    [Fact]
    public void SetPositionAndRotationMatchesTheSeparateSettersBitForBit()
    {
        var (_, _, separate) = Chain();
        var (_, _, combined) = Chain();
        var position = new Vector3(7.25f, -3.5f, 11f);
        var rotation = new Quaternion(0.3f, -0.2f, 0.7f, 0.9f); // not unit: both paths normalise
        separate.Position = position;
        separate.Rotation = rotation;
        combined.SetPositionAndRotation(position, rotation);
        // The comparisons use no tolerance, so the combined setter has to do the same arithmetic
        // in the same order as the two single setters.
        Assert.Equal(separate.LocalPosition, combined.LocalPosition);
        Assert.Equal(separate.LocalRotation, combined.LocalRotation);
        Assert.Equal(separate.LocalToWorld, combined.LocalToWorld);
    }

    [Fact]
    public void WorldPoseFollowsEveryAncestorWriteWhateverWasReadInBetween()
    {
        // Writes that land on already-dirty subtrees, reads at different depths between them: the leaf must end
        // where a fresh chain with the same final locals puts it.
        var (root, mid, leaf) = Chain();
        root.Position = new Vector3(1, 2, 3);
        _ = mid.Position; // cleans root and mid, leaves the leaf dirty
        mid.LocalRotation = VectorMath.Euler(0, 33, 0);
        root.Rotation = VectorMath.Euler(0, -90, 0); // mid and leaf already dirty
        _ = leaf.Position;
        _ = mid.WorldToLocal; // an inverse made now must not outlive the writes below
        mid.LocalPosition = new Vector3(0, 0, 9);
        root.LocalScale = Vector3.One;
        root.LocalScale = new Vector3(2, 2, 2); // a second write on a dirty subtree

        // The leaf's locals and mid's scale were not touched above, so copying the root's pose and
        // scale and mid's local pose is enough to reproduce the final state.
        var fresh = Chain();
        fresh.Root.SetPositionAndRotation(root.Position, root.Rotation);
        fresh.Root.LocalScale = root.LocalScale;
        fresh.Mid.SetLocalPositionAndRotation(mid.LocalPosition, mid.LocalRotation);
        Assert.Equal(fresh.Leaf.LocalToWorld, leaf.LocalToWorld);
        Assert.Equal(fresh.Leaf.Rotation, leaf.Rotation);
        Assert.Equal(fresh.Mid.Position, mid.Position);
        // Inverting the current matrix gives the expected value. An inverse still cached from the
        // earlier WorldToLocal read would predate the later writes and differ.
        Assert.True(Matrix4x4.Invert(mid.LocalToWorld, out var inverse));
        Assert.Equal(inverse, mid.WorldToLocal);
    }

    [Fact]
    public void ChangeFlagReachesDescendantsAfterEachAncestorWriteAndClearsPerTransform()
    {
        var (root, mid, leaf) = Chain();
        // Cleared after the chain is built, so that only the writes below can raise a flag.
        root.HasChanged = mid.HasChanged = leaf.HasChanged = false;
        int version = leaf.Version;

        root.Position = new Vector3(0, 5, 0);
        Assert.True(leaf.HasChanged);
        Assert.NotEqual(version, leaf.Version);
        leaf.HasChanged = false;
        Assert.True(mid.HasChanged); // clearing one transform leaves the others flagged
        Assert.False(leaf.HasChanged);

        // The leaf is cleared but its world pose is still stale; a second write above must flag it again.
        mid.HasChanged = false;
        // No pose was read since the previous write, so this one meets descendants that are
        // already stale. Stopping the walk at stale nodes without regard to their cleared flags
        // would lose this change.
        root.Position = new Vector3(0, 6, 0);
        Assert.True(mid.HasChanged);
        Assert.True(leaf.HasChanged);

        root.HasChanged = mid.HasChanged = leaf.HasChanged = false;
        leaf.LocalPosition = Vector3.One; // a write below flags nothing above
        Assert.False(root.HasChanged);
        Assert.False(mid.HasChanged);
        Assert.True(leaf.HasChanged);
    }

    [Fact]
    public void PhysicsWriteBackKeepsTheMovedTransformsFlagButFlagsItsChildren()
    {
        var (root, mid, leaf) = Chain();
        root.HasChanged = mid.HasChanged = leaf.HasChanged = false;
        // The physics write moves the root without raising the root's own flag, but the children
        // moved as a result and have to report it.
        root.SetWorldPoseFromPhysics(new Vector3(4, 0, 4), VectorMath.Euler(0, 45, 0));
        Assert.False(root.HasChanged);
        Assert.True(mid.HasChanged);
        Assert.True(leaf.HasChanged);
        Assert.Equal(new Vector3(4, 0, 4), root.Position);

        // The second half shows that the write leaves the flag as it finds it: a flag that was
        // already set is not cleared either.
        root.HasChanged = true;
        root.SetWorldPoseFromPhysics(new Vector3(5, 0, 4), Quaternion.Identity);
        Assert.True(root.HasChanged);
    }

    [Fact]
    public void ReparentedTransformIsFlaggedUnderItsNewParent()
    {
        var (root, mid, leaf) = Chain();
        var other = new GameObject("other").Transform;
        root.HasChanged = mid.HasChanged = leaf.HasChanged = other.HasChanged = false;
        // Changing parent counts as a change for the moved transform and for the subtree below it,
        // but not for the old parent.
        mid.SetParent(other);
        Assert.True(mid.HasChanged);
        Assert.True(leaf.HasChanged);
        Assert.False(root.HasChanged);
        mid.HasChanged = leaf.HasChanged = false;
        root.Position = new Vector3(9, 9, 9); // no longer an ancestor
        Assert.False(leaf.HasChanged);
        other.Position = Vector3.One;
        Assert.True(leaf.HasChanged);
    }

    [Fact]
    public void ReadTransformsKeepFollowingTheirParentsThroughReparentingAndDestroy()
    {
        // Every pose is read between the steps, so each write meets clean children.
        var (root, mid, leaf) = Chain();
        var other = new GameObject("other").Transform;
        var sibling = new GameObject("sibling").Transform;
        sibling.SetParent(mid, false);
        sibling.LocalPosition = new Vector3(0, 1, 0);
        // Reading a world position brings the transform and its ancestors up to date. Leaf and
        // sibling together cover mid and root, and other is read by itself because it has no child
        // at first.
        void ReadAll() { _ = leaf.Position; _ = sibling.Position; _ = other.Position; }
        // Recomputes the world position from the local one and the parent's matrix and expects an
        // exact match. The transform must have a parent.
        void Follows(Transform t) => Assert.Equal(Vector3.Transform(t.LocalPosition, t.Parent!.LocalToWorld), t.Position);

        ReadAll();
        leaf.SetParent(other); // a clean child changes parents
        ReadAll();
        other.Position = new Vector3(-4, 2, 8);
        Follows(leaf);
        // This moves sibling, still under mid, but must leave leaf alone now that it hangs under
        // other.
        mid.Position = new Vector3(1, 1, 1); // the old parent no longer moves it
        Follows(leaf);
        Follows(sibling);

        ReadAll();
        // Takes a child out of mid between a read and a write, then puts leaf back under mid.
        // Later root writes must still reach leaf through the altered list of children.
        EngineObject.DestroyImmediate(sibling.GameObject);
        root.Rotation = VectorMath.Euler(0, 30, 0);
        leaf.SetParent(mid, false);
        ReadAll();
        root.Position = new Vector3(2, 0, 0);
        Follows(leaf);
        Assert.Equal(Vector3.Transform(mid.LocalPosition, root.LocalToWorld), mid.Position);
    }
}
