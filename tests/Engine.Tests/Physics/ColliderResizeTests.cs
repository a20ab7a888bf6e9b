/*
 * Resizes colliders while the simulation runs and compares what the physics reports with known
 * geometry. One test drives a trigger through a repeating stretch cycle and counts callbacks,
 * another compares a resized body with one built at the final size, and the last casts rays at a
 * static box as it grows and shrinks. `AddShape` and `Resize` hold the same target sizes and must
 * be changed together. Sizes are set between steps, and a tick follows before results are read.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

/// <summary>
/// Colliders resized at run time: a trigger box stretched and shrunk every step ahead of a body resting on the
/// ground (a look-ahead box that follows speed) must keep reporting its overlaps and the body's own contact,
/// allocate nothing once warm, and a resized shape must give the same mass properties and query hits as one built
/// at that size.
/// </summary>
[Collection(RunsAlone.Name)]
public class ColliderResizeTests
{
    /// <summary>
    /// Must be even, as `Depth` splits it into equal halves. One cycle brings one enter and one
    /// exit of the obstacle, and the expected counts rest on that.
    /// </summary>
    private const int CycleSteps = 40;

    public ColliderResizeTests() => GameLoop.Reset();

    /// <summary>
    /// Counts overlaps and remembers the last collider that was not the expected one. `Wrong` is
    /// never cleared, so a single check at the end covers all callbacks so far.
    /// </summary>
    private sealed class TriggerCount : Behaviour, ITriggerHandler
    {
        public int Enters, Exits;
        public Collider? Wrong;
        public Collider Expected = null!;

        public void OnTriggerEnter(Collider other)
        {
            Enters++;
            if (!ReferenceEquals(other, Expected)) Wrong = other;
        }

        public void OnTriggerExit(Collider other)
        {
            Exits++;
            if (!ReferenceEquals(other, Expected)) Wrong = other;
        }
    }

    /// <summary>
    /// Stays should rise by one per step while the car rests on the ground; an exit would mean the
    /// resize had broken its contact.
    /// </summary>
    private sealed class GroundContact : Behaviour, ICollisionHandler
    {
        public int Stays, Exits;

        public void OnCollisionStay(Collision collision) => Stays++;
        public void OnCollisionExit(Collision collision) => Exits++;
    }

    /// <summary>Look-ahead depth for a step of the cycle: 1 m to 11 m and back, reaching the obstacle 6 m ahead.</summary>
    private static float Depth(int step)
    {
        // Steps 0, 10, 20 and 30 give t = 0, 0.5, 1 and 0.5, so depths of 1, 6, 11 and 6 m. Step
        // 40 wraps to phase 0 without a jump, as step 39 is already down to 1.5 m.
        int phase = step % CycleSteps;
        float t = phase < CycleSteps / 2 ? phase / (CycleSteps / 2f) : (CycleSteps - phase) / (CycleSteps / 2f);
        return 1f + 10f * t;
    }

    [Fact]
    public void StretchingTriggerKeepsOverlapsAndContactAndAllocatesNothing()
    {
        var log = new CapturingLogSink();
        Log.Sink = log;
        try
        {
            Ground();
            var car = DynamicBox(new Vector3(0, 0.5f, 0), mass: 1200f, size: new Vector3(2, 1, 4), name: "car");
            var contact = car.GameObject.AddComponent<GroundContact>();
            var obstacle = StaticBox(new Vector3(0, 0.5f, 8f), new Vector3(2, 1, 1), name: "obstacle");

            var ahead = new GameObject("ahead");
            ahead.Transform.SetParent(car.Transform);
            // z = 2 is the front face of the 4 m long car. At 0.3 m above the car's centre the 1 m
            // high trigger's underside stays about 0.3 m off the ground; lower, it could report
            // the ground as a wrong collider.
            ahead.Transform.LocalPosition = new Vector3(0, 0.3f, 2f);
            var trigger = ahead.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            var count = ahead.AddComponent<TriggerCount>();
            count.Expected = obstacle;

            void Resize(int step)
            {
                float depth = Depth(step);
                trigger.Size = new Vector3(1f, 1f, depth);
                // Moving the centre by half the depth keeps the near face at the car's front, so
                // only the far face travels. The obstacle's near face is 5.5 m ahead, so it is
                // entered near phase 10 and left near phase 31.
                trigger.Center = new Vector3(0f, 0f, depth * 0.5f);
                // Turning the box a little moves the child collider too, as a steering look-ahead does.
                ahead.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.05f * MathF.Sin(step * 0.3f));
                GameLoop.Tick(Step);
            }

            const int warmCycles = 3, measuredCycles = 5;
            // Whole cycles end with the trigger short of the obstacle, so no overlap is left open
            // when the counts are read.
            for (int i = 0; i < warmCycles * CycleSteps; i++) Resize(i);
            Assert.Null(count.Wrong);
            Assert.Equal(warmCycles, count.Enters);
            int stays = contact.Stays;
            // Taken after the warm-up and compared exactly later: resizing a trigger must not
            // change the body's mass or inertia at all.
            var mass = car.Mass;
            var inertia = car.InertiaTensor;

            // Goes on from step 120, which is phase 0 again, so the measured cycles join the warm
            // ones without a jump in depth.
            int next = warmCycles * CycleSteps;
            long bytes = Drift.Tests.SteadyAllocation.Bytes(() =>
            {
                // One window is one full cycle. The checks below count on the action running
                // exactly five times: 3 + 5 = 8 enters and 5 × 40 = 200 further stays.
                for (int k = 0; k < CycleSteps; k++) Resize(next++);
            }, windows: measuredCycles);

            Assert.Equal(0, bytes);
            Assert.Equal(warmCycles + measuredCycles, count.Enters);
            Assert.Equal(warmCycles + measuredCycles, count.Exits);
            Assert.Null(count.Wrong);
            // The body never left the ground and its mass properties ignore the trigger.
            Assert.Equal(0, contact.Exits);
            Assert.Equal(measuredCycles * CycleSteps, contact.Stays - stays);
            Assert.InRange(car.Transform.Position.Y, 0.45f, 0.55f);
            Assert.Equal(mass, car.Mass);
            Assert.Equal(inertia, car.InertiaTensor);
            Assert.Empty(log.Errors);
        }
        finally
        {
            // The sink is static, so it is let go even when an assert throws; otherwise later
            // tests would log into this one's sink.
            Log.Sink = null!;
        }
    }

    public static TheoryData<string> Shapes => ["box", "sphere", "capsule"];

    /// <summary>
    /// With `resized` false this gives the starting shape, with true the shape `Resize` should lead
    /// to. Each target reaches x = 2 from the body origin: 0.5 of centre offset plus 1.5 of half
    /// width, radius or half height.
    /// </summary>
    private static Collider AddShape(GameObject go, string kind, bool resized)
    {
        switch (kind)
        {
            case "box":
                var box = go.AddComponent<BoxCollider>();
                box.Size = resized ? new Vector3(3, 1, 2) : Vector3.One;
                box.Center = resized ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
                return box;
            case "sphere":
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Radius = resized ? 1.5f : 0.5f;
                sphere.Center = resized ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
                return sphere;
            // Takes "capsule" and any other name. A new entry in `Shapes` needs its own case here
            // and in `Resize`, or it is tested as a capsule.
            default:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = resized ? 0.75f : 0.5f;
                capsule.Height = resized ? 3f : 2f;
                // The resize also turns the capsule from axis 1 to axis 0, so its long side ends
                // up along X, where the ray looks for it.
                capsule.Direction = resized ? 0 : 1;
                capsule.Center = resized ? new Vector3(0.5f, 0, 0) : Vector3.Zero;
                return capsule;
        }
    }

    /// <summary>
    /// Changes the live collider to the same values `AddShape` uses when `resized` is true. A
    /// collider type without a case is left as it is.
    /// </summary>
    private static void Resize(Collider collider)
    {
        switch (collider)
        {
            case BoxCollider box:
                box.Size = new Vector3(3, 1, 2);
                box.Center = new Vector3(0.5f, 0, 0);
                break;
            case SphereCollider sphere:
                sphere.Radius = 1.5f;
                sphere.Center = new Vector3(0.5f, 0, 0);
                break;
            case CapsuleCollider capsule:
                capsule.Radius = 0.75f;
                capsule.Height = 3f;
                capsule.Direction = 0;
                capsule.Center = new Vector3(0.5f, 0, 0);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ResizedShapeMatchesOneBuiltAtThatSize(string kind)
    {
        // Without gravity both bodies stay where they are put, so the ray's hit point can be
        // stated in world coordinates.
        Physics.Gravity = Vector3.Zero;
        var resizedGo = new GameObject("resized");
        resizedGo.Transform.Position = new Vector3(0, 0, 0);
        // A second, fixed shape on the body so the centre of mass moves with the resize.
        var fixedPart = new GameObject("fixed");
        fixedPart.Transform.SetParent(resizedGo.Transform);
        fixedPart.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        fixedPart.AddComponent<SphereCollider>();
        var collider = AddShape(resizedGo, kind, resized: false);
        var resizedBody = resizedGo.AddComponent<Rigidbody>();
        resizedBody.Mass = 10f;
        // Steps once at the old size, so that the later comparison tests an update of a simulated
        // body and not its first set-up.
        GameLoop.Tick(Step);

        var builtGo = new GameObject("built");
        // 20 m away along Z, out of reach of the first body and of the ray. Centres of mass can
        // still be compared directly because they are relative to each body.
        builtGo.Transform.Position = new Vector3(0, 0, 20);
        var builtFixed = new GameObject("fixed");
        builtFixed.Transform.SetParent(builtGo.Transform);
        builtFixed.Transform.LocalPosition = new Vector3(-1f, 0, 0);
        builtFixed.AddComponent<SphereCollider>();
        AddShape(builtGo, kind, resized: true);
        var builtBody = builtGo.AddComponent<Rigidbody>();
        // Inertia grows with mass, so both bodies need the same one for the tensors to match.
        builtBody.Mass = 10f;

        Resize(collider);
        GameLoop.Tick(Step);

        AssertClose(builtBody.CenterOfMass, resizedBody.CenterOfMass);
        AssertClose(builtBody.InertiaTensor, resizedBody.InertiaTensor);
        // Queries see the new extent at once: the resized shape reaches 2 m along +X from the body origin.
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitX, out var hit, 10f));
        // At its old size the shape would have been hit at x = 0.5, so the point near x = 2 shows
        // the query used the new one.
        Assert.Same(collider, hit.Collider);
        Assert.InRange(hit.Point.X, 1.99f, 2.01f);
    }

    [Fact]
    public void ResizedStaticBoxIsHitAtItsNewSize()
    {
        var wall = StaticBox(new Vector3(0, 0, 0), Vector3.One);
        AdvanceWorld(0.2f);
        // The unit box ends at x = 0.5, so a ray down at x = 1.5 misses. At 4 m wide it ends at x
        // = 2 and the same ray hits its top at y = 0.5.
        Assert.False(Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f));

        wall.Size = new Vector3(4, 1, 1);
        GameLoop.Tick(Step);
        Assert.True(Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(wall, hit.Collider);
        Assert.InRange(hit.Point.Y, 0.49f, 0.51f);

        // Shrinking is checked as well: a query still using the larger extent would hit here.
        wall.Size = new Vector3(1, 1, 1);
        GameLoop.Tick(Step);
        Assert.False(Physics.Raycast(new Vector3(1.5f, 5, 0), -Vector3.UnitY, 10f));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // The tolerance is absolute up to length 1 and relative above it: 0.0001 for a zero
        // vector, 0.002 for one of length 20.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
    }
}
