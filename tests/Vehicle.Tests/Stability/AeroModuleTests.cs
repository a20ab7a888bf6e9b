/*
 * Drives a full car on the test track pad to check its aerodynamics module in motion.
 * TestTrackDriver.Start supplies the car, the tests then set pose, velocity or module values by
 * hand, and driver.Run lets the simulation act on them. The formulas themselves are checked
 * without a car in StabilityAndAeroRuleTests.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Stability;

public class AeroModuleTests : VehicleTestBase
{
    [Fact]
    public void ACarOnItsRoofIsSetUprightAfterThreeSecondsButShortFlipsDoNotAddUp()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition);
        var car = driver.Car;
        var aero = car.AeroDynamics!;

        // Puts the car on its roof just above the pad with a yaw of 30 degrees, and clears its
        // motion so that each flip starts alike.
        void FlipOver()
        {
            car.Transform.SetPositionAndRotation(TestTrackScene.PadPosition + new Vector3(0f, 1.5f, 0f), VectorMath.Euler(0f, 30f, 180f));
            car.Rigid!.Velocity = Vector3.Zero;
            car.Rigid.AngularVelocity = Vector3.Zero;
        }

        FlipOver();
        driver.Run(2f);
        Assert.InRange(aero.autoResetTimer, 1f, 2.1f);
        // Back on its wheels for a moment: the timer starts again from zero.
        car.Transform.SetPositionAndRotation(TestTrackScene.PadPosition, VectorMath.Euler(0f, 30f, 0f));
        driver.Run(0.1f);
        Assert.Equal(0f, aero.autoResetTimer);
        FlipOver();
        // Both flips together last 4 s, more than the three allowed, so a timer that kept its
        // value would have reset the car by now.
        driver.Run(2f);
        float roll = car.Transform.EulerAngles.Z;
        Assert.True(MVK_AeroMath.IsOverturned(roll), $"roll {roll}: the second short flip must not have reset the car");

        // This brings the second flip to 3.6 s in one go, which is past the limit.
        driver.Run(1.6f);
        roll = car.Transform.EulerAngles.Z;
        Assert.False(MVK_AeroMath.IsOverturned(roll));
        Assert.InRange(car.Transform.EulerAngles.Y, 25f, 35f); // keeps its heading
    }

    [Fact]
    public void AirResistanceOpposesACarRollingBackwardsInAForwardGear()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition);
        var car = driver.Car;
        car.Gearbox!.transmissionType = MVK_Gearbox.TransmissionType.Manual;
        // No engine, no rolling resistance and no aids: air resistance alone slows the coasting car.
        car.KillEngine();
        var aero = car.AeroDynamics!;
        aero.wheelResistance = 0f;
        aero.downForce = 0f;
        aero.airResistance = 1000f;
        car.Stability!.Enabled = false;
        car.Rigid!.Velocity = -car.Transform.Forward * 20f;
        driver.Run(0.5f);
        Assert.Equal(1, car.direction);
        float backwards = -Vector3.Dot(car.Rigid.Velocity, car.Transform.Forward);
        // The car starts at 20 backwards. Below 19 it has been slowed, while a force with the
        // wrong sign would have taken it above 20; above 0.1 it has not been pushed into moving
        // forwards.
        Assert.InRange(backwards, 0.1f, 19f);
    }
}
