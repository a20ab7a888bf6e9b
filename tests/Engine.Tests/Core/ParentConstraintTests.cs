/*
 * Checks ParentConstraint, which makes an object follow one or more source transforms without
 * being parented to them. The tests place sources and a follower, run the constraint through
 * GameLoop.Tick or directly through Apply, and compare poses within a small tolerance. They cover
 * exact following of one source, weighted blending of several, and the cases where the follower
 * must stay put.
 */
using System.Numerics;

namespace Drift.Engine.Tests.Core;

public class ParentConstraintTests : IDisposable
{
    public ParentConstraintTests() => GameLoop.Reset();

    /// <summary>
    /// Resets after each test too, so that no objects from here stay in the loop.
    /// </summary>
    public void Dispose()
    {
        GameLoop.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Moves its object in its own late update, before a constraint that follows it.</summary>
    sealed class LateMover : Behaviour
    {
        public Vector3 To;
        public Quaternion Turn = Quaternion.Identity;

        protected internal override void LateUpdate() => Transform.SetPositionAndRotation(To, Turn);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// q and -q describe the same rotation, so the sign of the dot product is dropped. The dot is
    /// the cosine of half the angle between the two, so the limit of 0.99999 allows about half a
    /// degree.
    /// </summary>
    static void AssertNear(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(3f, 1f, -2f, 90f)]
    [InlineData(-5f, 0f, 7f, -135f)]
    public void AnActivatedConstraintFollowsItsSourceExactlyLikeAChild(float x, float y, float z, float yawDegrees)
    {
        var source = new GameObject("source");
        source.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromYawPitchRoll(0.3f, 0f, 0.1f));
        // A real child of the source serves as the reference: the engine's own parenting gives the
        // pose that the constraint has to match.
        var child = new GameObject("child");
        child.Transform.SetParent(source.Transform, false);
        child.Transform.SetLocalPositionAndRotation(new Vector3(0.5f, -0.2f, 2f), Quaternion.CreateFromYawPitchRoll(0f, 0.4f, 0f));

        var follower = new GameObject("follower");
        follower.Transform.SetPositionAndRotation(child.Transform.Position, child.Transform.Rotation);
        var constraint = follower.AddComponent<ParentConstraint>();
        constraint.AddSource(new ConstraintSource(source.Transform, 1f));
        // Activate keeps the follower's present offset from the source, so the follower must not
        // jump; the next assert checks this before anything moves.
        constraint.Activate();
        AssertNear(child.Transform.Position, follower.Transform.Position);

        // Added after the constraint, so enable order alone would run the constraint first and
        // leave the follower one frame behind. The asserts below hold only if the constraint
        // applies after ordinary late updates.
        var mover = source.AddComponent<LateMover>();
        mover.To = new Vector3(x, y, z);
        mover.Turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        GameLoop.Tick(0.02f);

        // Moved by the source's late update in the same frame, the follower sits where a real child sits.
        AssertNear(child.Transform.Position, follower.Transform.Position);
        AssertNear(child.Transform.Rotation, follower.Transform.Rotation);
    }

    [Fact]
    public void SourcesBlendByWeightAndMissingOrWeightlessSourcesAreSkipped()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var gone = new GameObject("gone");
        var idle = new GameObject("idle");
        a.Transform.Position = new Vector3(0f, 0f, 0f);
        b.Transform.Position = new Vector3(4f, 0f, 8f);
        idle.Transform.Position = new Vector3(100f, 0f, 0f);
        var follower = new GameObject("follower");
        var constraint = follower.AddComponent<ParentConstraint>();
        constraint.AddSource(new ConstraintSource(a.Transform, 1f));
        constraint.AddSource(new ConstraintSource(b.Transform, 3f));
        constraint.AddSource(new ConstraintSource(gone.Transform, 5f));
        constraint.AddSource(new ConstraintSource(idle.Transform, 0f));
        // Takes effect at once, so the constraint already holds a dead source when the tick runs.
        EngineObject.DestroyImmediate(gone);

        // Never activated through Activate: zero offsets, so the follower snaps onto the blend.
        constraint.ConstraintActive = true;
        GameLoop.Tick(0.02f);
        // Only a and b count, with total weight 1 + 3 = 4: x = 4 × 3 / 4 = 3 and z = 8 × 3 / 4 =
        // 6. Counting the destroyed source's 5 in the total would pull the result towards the
        // origin.
        AssertNear(new Vector3(3f, 0f, 6f), follower.Transform.Position);

        constraint.Weight = 0.5f;
        // Weight blends from the follower's current position to the target, so it has to start
        // away from the target. Half way from zero to (3, 0, 6) is (1.5, 0, 3).
        follower.Transform.Position = Vector3.Zero;
        constraint.Apply();
        AssertNear(new Vector3(1.5f, 0f, 3f), follower.Transform.Position);
    }

    [Fact]
    public void AnInactiveConstraintOrOneWithoutLiveSourcesLeavesTheObjectAlone()
    {
        var source = new GameObject("source");
        source.Transform.Position = new Vector3(9f, 9f, 9f);
        var follower = new GameObject("follower");
        follower.Transform.Position = new Vector3(1f, 0f, 0f);
        var constraint = follower.AddComponent<ParentConstraint>();
        constraint.AddSource(new ConstraintSource(source.Transform, 1f));
        // ConstraintActive has not been set, and adding a source does not switch it on.
        GameLoop.Tick(0.02f);
        AssertNear(new Vector3(1f, 0f, 0f), follower.Transform.Position);

        constraint.ConstraintActive = true;
        EngineObject.DestroyImmediate(source);
        // Now active, but its only source is gone: the follower keeps its place and does not snap
        // to the origin.
        GameLoop.Tick(0.02f);
        AssertNear(new Vector3(1f, 0f, 0f), follower.Transform.Position);
    }
}
