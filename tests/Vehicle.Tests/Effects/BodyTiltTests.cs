using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class BodyTiltTests : VehicleTestBase
{
    /// <summary>
    /// For a pure turn about Z the quaternion's Z is sin(angle / 2), so doubling the arcsine gives
    /// the roll: Z = 0.01745 reads as 2°. The clamp keeps a rounding excess over 1 from turning
    /// into NaN. With other axes mixed in, the result is not the roll.
    /// </summary>
    static float RollDegrees(Quaternion q) => 2f * MathF.Asin(Math.Clamp(q.Z, -1f, 1f)) * 180f / MathF.PI;

    /// <summary>A started car whose tilt module sees stand-in wheels with the given sideways slips.</summary>
    static (TestTrackDriver Driver, MVK_BodyTilt Tilt) TiltedCar(params float[] slips)
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var tilt = driver.Car.OtherAddonsManager!.BodyTilt!;
        var wheels = new MVK_WheelCollider[slips.Length];
        for (int i = 0; i < slips.Length; i++)
        {
            // Without a wheel model a wheel module switches itself off, so its slip stays as set.
            wheels[i] = new GameObject("stand-in " + i).AddComponent<MVK_WheelCollider>();
            wheels[i].wheelSlipAmountSideways = slips[i];
        }
        driver.Car.AllWheelColliders = wheels;
        return (driver, tilt);
    }

    /// <summary>
    /// Roll is −2 times the mean slip, held within ±2°. Slips of 0.25 and 0.75 average 0.5 and give
    /// −1; 2 and 3 would give −5 and stop at −2. A NaN slip gives no roll instead of spreading into
    /// the pose.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, -1f)]
    [InlineData(0.25f, 0.75f, -1f)]
    [InlineData(2f, 3f, -2f)]
    [InlineData(-5f, -5f, 2f)]
    [InlineData(-0.1f, -0.1f, 0.2f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void RollFollowsTheMeanSideSlipWithinTheLimit(float left, float right, float expectedRoll)
    {
        var (driver, tilt) = TiltedCar(left, right);
        // Exactly one frame, so the anchor has taken a single smoothing step while currentAngle
        // already holds the full target.
        driver.Run(TestTrackDriver.Dt);
        Assert.Equal(expectedRoll, tilt.currentAngle.X, 4);
        Assert.Equal(0f, tilt.currentAngle.Y);

        // The anchor moves a fifth of a second's worth of the way per frame.
        float expected = expectedRoll * TestTrackDriver.Dt * MVK_BodyTilt.Smoothing;
        Assert.Equal(expected, RollDegrees(tilt.Anchor.Transform.LocalRotation), 2);
        // Three seconds are enough for the eased anchor to reach the target within the tolerance.
        driver.Run(3f);
        Assert.Equal(expectedRoll, RollDegrees(tilt.Anchor.Transform.LocalRotation), 2);
    }

    [Fact]
    public void TheAnchorSitsAtTheCentreOfMassAndSwitchingOffSnapsItUpright()
    {
        var (driver, tilt) = TiltedCar(2f, 2f);
        driver.Run(1f);
        // Makes sure the body is clearly rolled, otherwise the upright check after switching off
        // would prove nothing.
        Assert.True(MathF.Abs(RollDegrees(tilt.Anchor.Transform.LocalRotation)) > 1.5f);
        var com = driver.Car.AeroDynamics!.COM!;
        Assert.True(Vector3.Distance(com.Position, tilt.Anchor.Transform.Position) < 1e-3f);

        // No frame runs after this line, so the reset must happen in the switch itself, not
        // through the usual easing.
        tilt.Enabled = false;
        Assert.Equal(Quaternion.Identity, tilt.Anchor.Transform.LocalRotation);
        Assert.Equal(Vector2.Zero, tilt.currentAngle);
    }

    [Fact]
    public void BindingWrapsEachTargetOnceKeepingItsPoseAndRestoreUndoesIt()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var anchor = driver.Car.OtherAddonsManager!.BodyTilt!.Anchor;
        var holder = new GameObject("Body Parts");
        holder.Transform.SetParent(driver.Car.Transform, false);
        var door = new GameObject("Door");
        door.Transform.SetParent(holder.Transform, false);
        // An offset from the holder makes a lost or doubled transform show up as a moved door.
        door.Transform.LocalPosition = new Vector3(0.9f, 0.5f, 0.2f);
        var before = door.Transform.Position;

        Assert.True(anchor.AddTarget(door.Transform));
        // The false result marks a target that is already known; adding it again must not lead to
        // a second wrapper.
        Assert.False(anchor.AddTarget(door.Transform));
        Assert.True(anchor.CheckParentConsts());
        // The first check wrapped the door and reported it; with nothing left to wrap, the second
        // returns false.
        Assert.False(anchor.CheckParentConsts());

        var wrapper = door.Transform.Parent!;
        Assert.Equal("ParentConstraint_Door", wrapper.GameObject.Name);
        // The wrapper goes between the holder and the door, so the door keeps its place in the
        // hierarchy below the holder.
        Assert.Same(holder.Transform, wrapper.Parent);
        Assert.True(Vector3.Distance(before, door.Transform.Position) < 1e-4f);
        var constraint = wrapper.GameObject.GetComponent<MVK_ParentConst>()!.ParentConstraint;
        Assert.True(constraint.ConstraintActive);
        Assert.Same(anchor.Transform, constraint.GetSource(0).SourceTransform);
        Assert.Same(driver.Car.Rigid, wrapper.GameObject.GetComponent<ConfigurableJoint>()!.ConnectedBody);

        // A child added under the wrapper after binding: Restore must hand it back to the holder
        // too, not just the original target.
        var second = new GameObject("Trim");
        second.Transform.SetParent(wrapper, false);
        wrapper.GameObject.GetComponent<MVK_ParentConst>()!.Restore();
        Assert.Same(holder.Transform, door.Transform.Parent);
        Assert.Same(holder.Transform, second.Transform.Parent);
        Assert.True(Vector3.Distance(before, door.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void CalipersSteerWithTheWheelReflectCasterAndCamberAndNeverSpin()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var front = driver.Car.FrontAxle!;
        var left = front.leftWheelCollider!;
        var right = front.rightWheelCollider!;
        // Set before driving so that the frames below carry the angles into the caliper pivots.
        left.caster = right.caster = 6f;
        left.camber = right.camber = -3f;
        var calipers = driver.Car.GetComponentsInChildren<MVK_Caliper>(true);
        Assert.Equal(driver.Car.AllWheelColliders.Length, calipers.Length);
        var leftCaliper = Array.Find(calipers, c => ReferenceEquals(c.wheelCollider, left))!;
        var rightCaliper = Array.Find(calipers, c => ReferenceEquals(c.wheelCollider, right))!;
        Assert.DoesNotContain(Logs.Errors, e => e.Contains("caliper"));
        // The pivot hangs from the wheel module rather than the spinning model, which is why the
        // wheel's roll does not reach it.
        Assert.Same(left.Transform, leftCaliper.newPivot!.Transform.Parent);
        Assert.Same(right.Transform, rightCaliper.newPivot!.Transform.Parent);

        driver.Set(1f, 0f, 1f, 0f);
        driver.Run(2f);
        // Without real wheel spin, the comparison below could not tell a caliper that ignores spin
        // from one that follows it.
        Assert.True(MathF.Abs(left.wheelRotation) > 90f, "the wheel spun");

        foreach (var (wheel, caliper, side) in new[] { (left, leftCaliper, -1f), (right, rightCaliper, 1f) })
        {
            // Caster and camber mirror from side to side: with 6° and −3° the left pivot gets −6°
            // and 3°, the right one 6° and −3°. Steering is not mirrored, and wheelRotation has no
            // part in it.
            var expected = caliper.defLocalRotation * Drift.Engine.Mathematics.VectorMath.Euler(
                side * 6f, wheel.WheelCollider!.SteerAngle, side * -3f);
            // The absolute value accepts q and −q as the same rotation; 0.99999 allows about half
            // a degree of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, caliper.newPivot!.Transform.LocalRotation)) > 0.99999f);
            // The pivot rides with the wheel model, half the suspension travel above it.
            var model = wheel.wheelModel!.Position;
            // The raise is added in the wheel's local space, so it follows the wheel's own up axis
            // even when the car leans.
            var raised = wheel.Transform.TransformPoint(wheel.Transform.InverseTransformPoint(model)
                + Vector3.UnitY * (wheel.WheelCollider.SuspensionDistance * 0.5f));
            Assert.True(Vector3.Distance(raised, caliper.newPivot.Transform.Position) < 1e-3f);
        }
        // Confirms that the steering term in the expected rotation was well away from zero.
        Assert.True(left.WheelCollider!.SteerAngle > 5f, "the wheels steered");
    }

    [Fact]
    public void ACaliperWithoutAWheelSaysSoAndSwitchesOff()
    {
        // No frame runs, so the missing wheel must be noticed, logged and acted on while the
        // component is being added.
        var caliper = new GameObject("Lonely").AddComponent<MVK_Caliper>();
        Assert.False(caliper.Enabled);
        Assert.Contains(Logs.Errors, e => e.Contains("WheelCollider is not selected for this caliper named Lonely"));
    }
}
