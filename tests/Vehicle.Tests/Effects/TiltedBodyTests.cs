/*
 * Checks that a car's body shell leans with the anchor of the tilt module, and which parts lean
 * along with it. The first test builds a plain car through CarWithShell and turns the anchor by
 * hand; the second takes a full player car, fakes the wheel slip that drives the tilt, and then
 * loosens one door and tears off the other. A MVK_ParentConst on the shell is the sign that it has
 * been bound to the anchor.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class TiltedBodyTests : VehicleTestBase
{
    /// <summary>A plain car with the tilt module and a body shell, optionally carrying a jointed part.</summary>
    static (MVK_CarController Car, GameObject Body) CarWithShell(bool withPart)
    {
        var root = Spawn(() =>
        {
            var car = MVK_VehicleTemplateBuilder.Build(Car("Tilted"));
            car.AddComponent<MVK_BodyTilt>();
            var body = new GameObject("Body");
            body.Transform.SetParent(car.Transform, false);
            body.Transform.LocalPosition = new Vector3(0f, 0.4f, 0f);
            body.AddComponent<MVK_TiltedBody>();
            if (withPart)
            {
                // The part goes in while the car is still being built, so the shell already
                // carries a rigid body when it decides whether to bind.
                var part = new GameObject("Part");
                part.Transform.SetParent(body.Transform, false);
                part.AddComponent<Rigidbody>();
            }
            return car;
        });
        return (root.GetComponent<MVK_CarController>()!, root.Transform.Find("Body")!.GameObject);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void TheShellLeansWithTheAnchorUnlessItCarriesRigidBodies(bool withPart, bool bound)
    {
        var (car, body) = CarWithShell(withPart);
        RunSeconds(Dt);
        Assert.Equal(bound, body.GetComponent<MVK_ParentConst>() is not null);
        // An unbound shell has nothing to follow, so the lean is checked for the bound case only.
        if (!bound) return;

        var anchor = car.OtherAddonsManager!.BodyTilt!.Anchor.Transform;
        var rest = body.Transform.Rotation;
        anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / 180f);
        car.OtherAddonsManager.BodyTilt.Enabled = false; // holds the anchor where it was put
        // The pose is set again after the tilt is switched off, so it holds even if disabling
        // moved the anchor. The 2° go in as radians, about 0.035.
        anchor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 2f * MathF.PI / 180f);
        RunSeconds(Dt);
        Assert.Equal(2f, Drift.Engine.Mathematics.VectorMath.Angle(rest, body.Transform.Rotation), 1);
    }

    [Fact]
    public void APlayerShellLeansWithItsDoorsAndAPartLetGoLeavesIt()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var car = driver.Car;
        var shell = car.Transform.Find("Body")!;
        var doors = car.GetComponentsInChildren<MVK_DetachablePart>(true);
        var left = Array.Find(doors, d => d.GameObject.Name == "Door L")!;
        var right = Array.Find(doors, d => d.GameObject.Name == "Door R")!;
        Assert.Same(shell, left.Transform.Parent);
        Assert.NotNull(shell.GameObject.GetComponent<MVK_ParentConst>());

        // Stand-in wheels sliding sideways (a wheel without a model keeps the slip it is given): the tilt leans 2°.
        var wheels = new MVK_WheelCollider[2];
        for (int i = 0; i < wheels.Length; i++)
        {
            wheels[i] = new GameObject("stand-in " + i).AddComponent<MVK_WheelCollider>();
            wheels[i].wheelSlipAmountSideways = 2f;
        }
        car.AllWheelColliders = wheels;
        // Multiplying by the inverse of the shell's rotation gives the door's rotation as seen
        // from the shell, which stays the same when both lean together.
        var doorInShell = Quaternion.Inverse(shell.Rotation) * left.Transform.Rotation;
        driver.Run(2f);
        float lean = Drift.Engine.Mathematics.VectorMath.Angle(car.Transform.Rotation, shell.Rotation);
        Assert.InRange(lean, 1.5f, 2.5f);
        // An attached door leans with the shell: its pose within the shell is as it was.
        var doorNow = Quaternion.Inverse(shell.Rotation) * left.Transform.Rotation;
        // A quaternion and its negative are the same rotation, hence the absolute value. A dot
        // product of 0.99999 allows a difference of about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(doorInShell, doorNow)) > 0.99999f);

        // A loose door swings from the car itself, a torn-off one is in the world; neither jumps where it lets go.
        var leftBefore = left.Transform.Position;
        var rightBefore = right.Transform.Position;
        // CheckJoint acts on the strength it finds: at 40 the door hangs loose and moves from the
        // shell to the car, at 0 it comes off and has no parent. World positions must survive both
        // changes of parent.
        left.strength = 40f;
        left.CheckJoint();
        right.strength = 0f;
        right.CheckJoint();
        Assert.Same(car.Transform, left.Transform.Parent);
        Assert.Null(right.Transform.Parent);
        Assert.True(Vector3.Distance(leftBefore, left.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(rightBefore, right.Transform.Position) < 1e-4f);
        driver.Run(TestTrackDriver.Dt);
        // After one step the door may have moved a little but not jumped; a second later it must
        // have dropped by more than 0.1 m.
        Assert.True(Vector3.Distance(rightBefore, right.Transform.Position) < 0.05f, "the torn-off door starts where it was");
        driver.Run(1f);
        Assert.True(right.Transform.Position.Y < rightBefore.Y - 0.1f, "the torn-off door falls");
        // Losing its doors must not unbind the shell, which still leans by about 2°.
        Assert.InRange(Drift.Engine.Mathematics.VectorMath.Angle(car.Transform.Rotation, shell.Rotation), 1.5f, 2.5f);
    }
}
