/*
 * Checks what axles and wheels write into the physics wheel colliders: brake torque, steer angle,
 * radius and friction. A test starts a car on the test track, sets the pedals or changes a wheel,
 * runs some simulated time and then reads the collider. The run in between is needed because the
 * modules pass their values on while stepping. Expected values are mostly computed from the axle's
 * settings and the ground table, so retuning a template does not break them.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Drivetrain;

public class AxleAndWheelModuleTests : VehicleTestBase
{
    [Fact]
    public void EachWheelGetsHalfTheAxleBrakeAndTheHandbrakeActsFrom02()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var car = driver.Car;
        car.Stability!.ABS = false; // the anti-lock cut would hide the plain brake split
        car.Stability.ESP = false;
        var front = car.FrontAxle!;
        var rear = car.RearAxle!;

        // The arguments are throttle, brake, steering and handbrake, in that order.
        driver.Set(0f, 1f, 0f, 0f);
        driver.Run(0.1f);
        Assert.Equal(front.maxBrakeTorque * 0.5f, front.leftWheelCollider!.WheelCollider!.BrakeTorque, 1);
        Assert.Equal(front.maxBrakeTorque * 0.5f, front.rightWheelCollider!.WheelCollider!.BrakeTorque, 1);
        // The rear brake pedal share is also scaled by the axle's multiplier; the handbrake below
        // uses the full axle torque without it.
        Assert.Equal(rear.maxBrakeTorque * rear.brakeMultiplier * 0.5f, rear.leftWheelCollider!.WheelCollider!.BrakeTorque, 1);

        // Just under the 0.2 threshold, so the rear brake must stay at zero and not receive 19 %
        // of the torque.
        driver.Set(0f, 0f, 0f, 0.19f);
        driver.Run(0.1f);
        Assert.Equal(0f, rear.leftWheelCollider.WheelCollider!.BrakeTorque, 3);

        // A full handbrake: half the axle's brake torque per rear wheel, sideways grip down to 80 %.
        driver.Set(0f, 0f, 0f, 1f);
        driver.Run(0.1f);
        var wheel = rear.leftWheelCollider;
        Assert.Equal(rear.maxBrakeTorque * 0.5f, wheel.WheelCollider!.BrakeTorque, 1);
        Assert.Equal(0.8f * GroundSideways(wheel), wheel.WheelCollider.SidewaysFriction.Stiffness, 3);
    }

    /// <summary>
    /// The sideways stiffness before the handbrake cut: the surface's value times the axle's
    /// traction help. It is read after the run, so the wheel's current ground index is used.
    /// </summary>
    static float GroundSideways(MVK_WheelCollider wheel) =>
        MVK_GroundMaterials.Instance!.frictions[wheel.groundIndex].sidewaysStiffness * wheel.connectedAxle!.tractionHelpedSidewaysStiffness;

    [Fact]
    public void FrontWheelsSteerWithAckermannAngles()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var front = driver.Car.FrontAxle!;
        front.maxSteerAngle = 40f;
        driver.Set(0f, 1f, 1f, 0f); // brake held: steering at standstill
        // Long enough for the steering, which moves by a limited angle per step, to reach full
        // lock.
        driver.Run(0.6f);
        Assert.Equal(40f, front.steerAngle, 3);
        // Steering is to the right, so the right wheel is on the inside and turns further than the
        // 40 degrees of the axle, while the outer left wheel turns less.
        Assert.Equal(46.11968f, front.rightWheelCollider!.WheelCollider!.SteerAngle, 2);
        Assert.Equal(36.84280f, front.leftWheelCollider!.WheelCollider!.SteerAngle, 2);
    }

    [Fact]
    public void AWheelInTheAirDecaysItsSlipsAndBreaksItsSkidMark()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var wheel = driver.Car.RearAxle!.leftWheelCollider!;
        // Lift the car well clear of the ground and hold it there.
        var rigid = driver.Car.Rigid!;
        // Kinematic, so gravity cannot bring the car back down during the second or so that the
        // slips need to fade.
        rigid.IsKinematic = true;
        driver.Car.Transform.Position += new Vector3(0f, 5f, 0f);
        driver.Run(0.1f);
        // Set by hand after the car is already airborne, with opposite signs, to show that both
        // directions fade towards zero.
        wheel.wheelSlipAmountSideways = 1f;
        wheel.wheelSlipAmountForward = -1f;
        wheel.totalSlip = 2f;
        wheel.lastSkidmark = 5;
        // A single 0.02 s step, which takes the slip from 1 to 0.8.
        driver.Run(0.02f);
        float afterOne = wheel.wheelSlipAmountSideways;
        Assert.False(wheel.isGrounded);
        Assert.Equal(0.8f, afterOne, 2);
        driver.Run(1f);
        Assert.InRange(MathF.Abs(wheel.wheelSlipAmountSideways), 0f, 0.01f);
        Assert.InRange(MathF.Abs(wheel.wheelSlipAmountForward), 0f, 0.01f);
        // With no ground under it the wheel falls back to entry 0, and -1 marks that no skid mark
        // is there to be continued.
        Assert.Equal(0, wheel.groundIndex);
        Assert.Equal(-1, wheel.lastSkidmark);
        Assert.False(wheel.skidSoundPlaying);
    }

    [Fact]
    public void DeflatingShrinksTheRadiusAndHalvesTheGripUntilInflated()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var wheel = driver.Car.FrontAxle!.leftWheelCollider!;
        float radius = wheel.WheelCollider!.Radius;
        wheel.Deflate();
        wheel.Deflate(); // a second call on a flat tyre changes nothing
        driver.Run(0.1f);
        Assert.True(wheel.deflated);
        // Two calls still give 0.8 of the radius; if they added up it would be 0.64.
        Assert.Equal(radius * 0.8f, wheel.WheelCollider.Radius, 4);
        float groundForward = MVK_GroundMaterials.Instance!.frictions[wheel.groundIndex].forwardStiffness;
        // Forward grip is compared with the ground table alone, and it must return to that same
        // value once the tyre is inflated.
        Assert.Equal(groundForward * 0.5f, wheel.WheelCollider.ForwardFriction.Stiffness, 3);
        wheel.Inflate();
        driver.Run(0.1f);
        Assert.False(wheel.deflated);
        Assert.Equal(radius, wheel.WheelCollider.Radius, 4);
        Assert.Equal(groundForward, wheel.WheelCollider.ForwardFriction.Stiffness, 3);
    }

    [Fact]
    public void GrassGivesLessGripThanAsphalt()
    {
        // Starts 50 units beyond the track's half width, on the grass; the material name is
        // asserted first so the grip comparison cannot run on the wrong surface.
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, new Vector3(TestTrackScene.HalfWidth + 50f, 0.6f, 0f));
        var wheel = driver.Car.FrontAxle!.leftWheelCollider!;
        var grounds = MVK_GroundMaterials.Instance!.frictions;
        Assert.Equal(TestTrackScene.GrassMaterialName, grounds[wheel.groundIndex].groundMaterial);
        float grass = wheel.WheelCollider!.SidewaysFriction.Stiffness;

        var onAsphalt = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition + new Vector3(20f, 0f, 0f));
        var asphaltWheel = onAsphalt.Car.FrontAxle!.leftWheelCollider!;
        Assert.Equal(TestTrackScene.AsphaltMaterialName, grounds[asphaltWheel.groundIndex].groundMaterial);
        Assert.True(grass < asphaltWheel.WheelCollider!.SidewaysFriction.Stiffness);
    }

    [Fact]
    public void AnEmptyGroundTableGivesNeutralGrip()
    {
        // The empty table replaces the cached one before the car starts, so its wheels never see
        // the normal entries.
        MVK_GroundMaterials.cache.Set(new MVK_GroundMaterials());
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        Assert.True(driver.AccelerateTo(20f, 10f));
        foreach (var wheel in driver.Car.AllWheelColliders)
        {
            // Index 0 has no entry behind it here, so the wheel must use 1 for stiffness and
            // damping instead of reading the table.
            Assert.Equal(0, wheel.groundIndex);
            Assert.Equal(1f, wheel.WheelCollider!.ForwardFriction.Stiffness, 3);
            Assert.Equal(1f, wheel.WheelCollider.WheelDampingRate, 3);
        }
    }
}
