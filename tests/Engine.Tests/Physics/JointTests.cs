/*
 * Tests joints by attaching one to a dynamic box, loading it with gravity, a force, a motor or an
 * impulse, and checking where the box ends up after a set time. No joint is given a second body,
 * so each holds its box to a fixed place in the world. The tests look at both sides of a joint:
 * the motion it must allow and the motion it must stop.
 */
using System.Numerics;
using Drift.Engine.Physics;
using static Drift.Engine.Tests.Physics.PhysicsScene;

namespace Drift.Engine.Tests.Physics;

using Physics = Drift.Engine.Physics.Physics;

public class JointTests
{
    public JointTests() => GameLoop.Reset();

    private sealed class BreakLog : Behaviour, IJointBreakHandler
    {
        /// <summary>
        /// Stays at -1 until the joint breaks, so the check for more than 500 also fails if no
        /// callback came.
        /// </summary>
        public float BrokeAt = -1f;
        public void OnJointBreak(float breakForce) => BrokeAt = breakForce;
    }

    [Fact]
    public void FixedJointHoldsABodyUntilItsBreakForce()
    {
        var box = DynamicBox(new Vector3(0, 5, 0), mass: 10f);
        var joint = box.GameObject.AddComponent<FixedJoint>();
        var log = box.GameObject.AddComponent<BreakLog>();
        joint.BreakForce = 500f; // holds its weight of ~98 N
        AdvanceWorld(1f);
        Assert.Equal(5f, box.Position.Y, 2);
        // At rest the joint carries the box's weight, 10 × 9.81 ≈ 98 N, well below the limit.
        Assert.InRange(joint.CurrentForce.Length(), 80f, 120f);

        // Together with the weight this loads the joint with about 2,100 N, over four times its
        // limit.
        box.AddForce(new Vector3(0, -2000f, 0));
        AdvanceWorld(0.5f);
        Assert.True(log.BrokeAt > 500f, $"broke at {log.BrokeAt}");
        Assert.False(joint.IsAlive);
        // Free fall over 0.5 s is about 1.2 m, enough to bring the box from 5 m to below 4 m.
        Assert.True(box.Position.Y < 4f, "falls once the joint is gone");
    }

    [Fact]
    public void HingeMotorTurnsTheBodyAboutItsAxisOnly()
    {
        Physics.Gravity = Vector3.Zero;
        var door = DynamicBox(new Vector3(0, 2, 0), mass: 5f, size: new Vector3(0.1f, 2f, 1f));
        var hinge = door.GameObject.AddComponent<Drift.Engine.Physics.HingeJoint>();
        hinge.Axis = Vector3.UnitY;
        // Puts the hinge on the door's edge at z = -0.5, so the door's centre has to swing around
        // it.
        hinge.Anchor = new Vector3(0, 0, -0.5f);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor(90f, 100f);
        AdvanceWorld(2f);
        // The motor speed is given in degrees per second and the body's in radians: 90° is π/2,
        // about 1.57.
        Assert.Equal(MathF.PI / 2f, door.AngularVelocity.Y, 1);
        Assert.True(MathF.Abs(door.AngularVelocity.X) + MathF.Abs(door.AngularVelocity.Z) < 0.05f);
        // The door has turned about half a circle by now, but its anchor point must still be where
        // it started in the world.
        var anchor = door.Transform.TransformPoint(new Vector3(0, 0, -0.5f));
        Assert.True(Vector3.Distance(anchor, new Vector3(0, 2, -0.5f)) < 0.02f, $"anchor drifted to {anchor}");
    }

    [Fact]
    public void ConfigurableJointLocksOnlyTheChosenAxes()
    {
        Physics.Gravity = new Vector3(0, -9.81f, 0);
        var slider = DynamicBox(new Vector3(0, 5, 0), mass: 1f);
        var joint = slider.GameObject.AddComponent<ConfigurableJoint>();
        joint.Axis = Vector3.UnitX;
        joint.XMotion = ConfigurableJointMotion.Locked;
        joint.YMotion = ConfigurableJointMotion.Limited;
        joint.ZMotion = ConfigurableJointMotion.Locked;
        joint.LinearLimit = new SoftJointLimit(1f);
        joint.AngularXMotion = joint.AngularYMotion = joint.AngularZMotion = ConfigurableJointMotion.Locked;
        // On 1 kg this would give 50 m/s along X and Z, so the locked axes have to take up a
        // strong push, not just hold a still body.
        slider.AddForce(new Vector3(50f, 0, 50f), ForceMode.Impulse);
        AdvanceWorld(2f);
        var p = slider.Position;
        // A free fall of 1 m takes about 0.45 s; the rest of the 2 s shows that the limit at y = 4
        // holds.
        Assert.InRange(p.Y, 3.9f, 4.1f); // fell to the end of its 1 m travel
        Assert.True(MathF.Abs(p.X) < 0.05f && MathF.Abs(p.Z) < 0.05f, $"left its line: {p}");
    }
}
