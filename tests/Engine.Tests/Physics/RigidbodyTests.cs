/*
 * Checks how a rigid body answers gravity, forces, drag, teleports, deactivation and bad input,
 * and that a run repeats bit for bit. Tests build a scene after the constructor's reset, move time
 * on with AdvanceWorld in 0.02 s steps and compare the body with a hand-worked value or range. A
 * force takes effect in the step after it is added, so the order of adding, advancing and
 * asserting matters. StateHash folds the final state of several bodies into one number for the
 * repeatability tests, here and for the wheels.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class RigidbodyTests
{
    public RigidbodyTests() => GameLoop.Reset();

    [Fact]
    public void DroppedBoxComesToRestOnTheGround()
    {
        Ground();
        var box = DynamicBox(new Vector3(0, 3, 0), mass: 2f);
        box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        AdvanceWorld(4f);
        Assert.InRange(box.Position.Y, 0.45f, 0.55f);
        Assert.True(box.Velocity.Length() < 0.05f, $"still moving at {box.Velocity}");
        // The tilted box may land on any face, so one of its three axes must be vertical, pointing
        // up or down. A dot product above 0.99 allows a lean of about 8°.
        Assert.True(MathF.Abs(Vector3.Dot(box.Transform.Up, Vector3.UnitY)) > 0.99f
                    || MathF.Abs(Vector3.Dot(box.Transform.Right, Vector3.UnitY)) > 0.99f
                    || MathF.Abs(Vector3.Dot(box.Transform.Forward, Vector3.UnitY)) > 0.99f, "rests on a face");
    }

    [Fact]
    public void CenterOfMassResetGoesBackToTheShapesCentre()
    {
        Ground();
        var box = DynamicBox(new Vector3(0, 3, 0), mass: 2f);
        AdvanceWorld(0.02f);
        box.CenterOfMass = new Vector3(0, -0.4f, 0.2f);
        Assert.Equal(new Vector3(0, -0.4f, 0.2f), box.CenterOfMass);
        // The collider is centred on the object, so its shape's centre is the local origin.
        // CenterOfMass is in the body's frame, so the fall does not affect it.
        box.ResetCenterOfMass();
        AdvanceWorld(0.02f);
        Assert.True(box.CenterOfMass.Length() < 1e-4f, $"got {box.CenterOfMass}");
    }

    [Fact]
    public void RayPointIsOriginPlusDistanceAlongTheUnitDirection()
    {
        var ray = new Drift.Engine.Rendering.Ray(new Vector3(1, 2, 3), new Vector3(0, 0, 10));
        // The direction has length 10; without normalising it, the point would be at z = 3 + 50 =
        // 53 instead of 8.
        Assert.Equal(new Vector3(1, 2, 8), ray.GetPoint(5));
    }

    /// <summary>
    /// Force and Acceleration are multiplied by the step time, Impulse and VelocityChange are not.
    /// Force and Impulse are divided by the 2 kg mass, the other two ignore it.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N · 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² · 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityAsDocumented(ForceMode mode, float expected)
    {
        Physics.Gravity = Vector3.Zero;
        var box = DynamicBox(new Vector3(0, 5, 0), mass: 2f);
        box.AngularDrag = 0f;
        AdvanceWorld(Step); // registered and settled in the world
        box.AddForce(new Vector3(10, 0, 0), mode);
        AdvanceWorld(Step);
        Assert.Equal(expected, box.Velocity.X, 4);
        AdvanceWorld(Step);
        Assert.Equal(expected, box.Velocity.X, 4); // applied once, not carried over
    }

    [Fact]
    public void DragDampsEachStep()
    {
        Physics.Gravity = Vector3.Zero;
        var box = DynamicBox(new Vector3(0, 5, 0));
        box.Drag = 1f;
        box.Velocity = new Vector3(10, 0, 0);
        AdvanceWorld(Step);
        // Drag divides the velocity by 1 + drag · step, giving 9.804. Multiplying by 1 − drag ·
        // step would give 9.800, which three decimals tell apart.
        Assert.Equal(10f / 1.02f, box.Velocity.X, 3);
    }

    [Fact]
    public void CentreOfMassOffsetChangesTheResponseToAnOffCentreForce()
    {
        Physics.Gravity = Vector3.Zero;
        var centred = DynamicBox(new Vector3(-5, 5, 0), name: "centred");
        var shifted = DynamicBox(new Vector3(5, 5, 0), name: "shifted");
        shifted.CenterOfMass = new Vector3(0, 0.4f, 0);
        AdvanceWorld(Step);
        Assert.Equal(new Vector3(5, 5.4f, 0), shifted.WorldCenterOfMass);

        // Push both 0.4 m above the origin: through the shifted centre of mass it only translates.
        centred.AddForceAtPosition(new Vector3(100, 0, 0), centred.Position + new Vector3(0, 0.4f, 0));
        shifted.AddForceAtPosition(new Vector3(100, 0, 0), shifted.Position + new Vector3(0, 0.4f, 0));
        AdvanceWorld(Step);
        // The push has a 0.4 m lever arm, so 40 N·m acts for 0.02 s on an inertia of 1/6 kg·m²,
        // about 4.8 rad/s. The spin is negative about Z, hence the absolute value.
        Assert.True(MathF.Abs(centred.AngularVelocity.Z) > 0.5f, $"centred spins at {centred.AngularVelocity}");
        Assert.True(shifted.AngularVelocity.Length() < 1e-4f, $"shifted spins at {shifted.AngularVelocity}");
        Assert.Equal(centred.Velocity.X, shifted.Velocity.X, 4);
        // The shifted body's inertia is taken about its own centre of mass: a torque turns it by the same law.
        Assert.Equal(shifted.InertiaTensor.Y, centred.InertiaTensor.Y, 3);
        // Moving the centre 0.4 m along Y adds 1 kg · 0.4² = 0.16 to the inertia about X and
        // nothing about Y, which is why Y is compared for equality above.
        Assert.True(shifted.InertiaTensor.X > centred.InertiaTensor.X, "parallel axis adds to the inertia off the centre");
    }

    [Fact]
    public void WritingTheTransformTeleportsAndDeactivationRemovesTheBody()
    {
        Ground();
        var box = DynamicBox(new Vector3(0, 0.5f, 0));
        AdvanceWorld(0.5f);
        box.Transform.Position = new Vector3(20, 0.5f, 0);
        AdvanceWorld(Step);
        Assert.Equal(20f, box.Position.X, 2);
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(box.GameObject, hit.GameObject);

        box.GameObject.SetActive(false);
        // No step runs between the deactivation and the ray, so the query must drop the body at
        // once and see the ground beneath it.
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.GameObject.Name);

        box.GameObject.SetActive(true);
        Assert.True(Physics.Raycast(new Vector3(20, 5, 0), -Vector3.UnitY, out hit));
        Assert.Same(box, hit.Rigidbody);
    }

    [Fact]
    public void BadInputIsRefusedWithAnErrorLine()
    {
        // The log sink is shared by the whole process, so the finally block has to let go of this
        // one even when an assertion fails.
        var sink = new CapturingLogSink();
        Log.Sink = sink;
        try
        {
            var box = DynamicBox(new Vector3(0, 5, 0), mass: 3f);
            AdvanceWorld(Step);
            var before = box.Velocity;
            box.AddForce(new Vector3(float.NaN, 0, 0));
            box.Velocity = new Vector3(float.PositiveInfinity, 0, 0);
            box.Mass = 0f;
            box.Mass = -1f;
            box.Transform.GetComponent<BoxCollider>()!.Size = new Vector3(1, -1, 1);
            AdvanceWorld(Step);
            Assert.Equal(3f, box.Mass);
            Assert.True(float.IsFinite(box.Position.X) && float.IsFinite(box.Velocity.X));
            // Gravity changes only Y, so X must be exactly what it was before the refused force
            // and velocity.
            Assert.Equal(before.X, box.Velocity.X);
            // There is one line for each refused value: the NaN force, the infinite velocity, the
            // two masses and the negative size.
            Assert.Equal(5, sink.Errors.Count());
        }
        finally
        {
            Log.Sink = null!;
        }
    }

    [Fact]
    public void SameInputsGiveTheSameRunToTheBit()
    {
        // Each run needs an empty world, as leftover boxes would change the contacts. The
        // constructor's reset serves the first run.
        ulong first = RunPile(0f);
        GameLoop.Reset();
        ulong second = RunPile(0f);
        GameLoop.Reset();
        ulong nudged = RunPile(1e-3f);
        Assert.Equal(first, second);
        Assert.NotEqual(first, nudged); // the hash sees a one-millinewton difference
    }

    /// <summary>Boxes tumbling onto each other and the ground; returns a hash of every final pose and velocity.</summary>
    private static ulong RunPile(float nudge)
    {
        Ground();
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 8; i++)
        {
            // Offsets of 0.45 m in x and 0.3 m in z make the boxes land off centre and topple, so
            // the run passes through many contacts where a difference could grow.
            var b = DynamicBox(new Vector3((i % 3) * 0.45f, 1 + i * 1.1f, (i % 2) * 0.3f), mass: 1 + i);
            b.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(i * 0.4f, i * 0.3f, 0);
            boxes.Add(b);
        }
        AdvanceWorld(Step);
        // The call is made at the same point in each run, even with a zero force, so runs differ
        // only in its value.
        boxes[3].AddForce(new Vector3(nudge, 0, 0));
        AdvanceWorld(3f);
        return StateHash.Of(boxes);
    }
}

/// <summary>
/// The result depends on the order of the bodies, so runs can be compared only if they list them
/// alike.
/// </summary>
internal static class StateHash
{
    /// <summary>FNV-1a over the raw bits of every position, rotation and velocity.</summary>
    public static ulong Of(IEnumerable<Rigidbody> bodies)
    {
        ulong h = 14695981039346656037UL;
        void Add(float f)
        {
            // Each float goes in as one 32-bit word of raw bits, so a difference in the last bit
            // counts, and so does 0 against −0.
            h ^= BitConverter.SingleToUInt32Bits(f);
            // The product is meant to wrap at 64 bits.
            h *= 1099511628211UL;
        }
        foreach (var b in bodies)
        {
            var p = b.Position; var q = b.Rotation; var v = b.Velocity; var w = b.AngularVelocity;
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W);
            Add(v.X); Add(v.Y); Add(v.Z); Add(w.X); Add(w.Y); Add(w.Z);
        }
        return h;
    }
}
