/*
 * Checks the dashboard's needles, labels, steering wheel and interior light. One test runs a dial
 * alone through Init and Update. The others take the dashboard of a started car, change car state
 * and call UpdateDashboard directly, so that the display responds to known values with no physics
 * frame in between.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class DashboardTests : VehicleTestBase
{
    /// <summary>Whether two rotations turn alike (q and −q are the same rotation).</summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The needle turns by −value × multiplier degrees: 99.5 × 0.03 gives −2.985°.
    /// </summary>
    [Theory]
    [InlineData(6000f, 0.05f, -300f, "6000")]
    [InlineData(123.6f, 1f, -123.6f, "124")]
    [InlineData(0f, 0.05f, 0f, "0")]
    [InlineData(99.5f, 0.03f, -2.985f, "100")]
    public void NeedlesTurnFromRestByTheValueAndTheLabelRoundsIt(float value, float multiplier, float degrees, string shown)
    {
        var needle = new GameObject("Needle");
        // A rest pose of one radian, not identity, exposes a needle that is set from zero instead
        // of turned from its rest.
        var rest = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        needle.Transform.LocalRotation = rest;
        var label = new GameObject("Label").AddComponent<TextLabel3D>();
        var dial = new MVK_Visual_Dashboard.RPMDial { dial = needle, multiplier = multiplier, text = label };
        // Init records the rest rotation that Update turns from, so it has to come first and after
        // the pose is set.
        dial.Init();
        dial.Update(value);
        SameRotation(rest * VectorMath.AngleAxis(degrees, Vector3.UnitZ), needle.Transform.LocalRotation);
        Assert.Equal(shown, label.Text);
    }

    [Fact]
    public void TheSteeringWheelEasesAQuarterOfTheWayPerFrameAndStopsAtThreeTimesTheSteeringAngle()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.PadPosition);
        var car = driver.Car;
        var dashboard = car.OtherAddonsManager!.Dashboard!;
        var wheel = dashboard.steeringWheel!;
        dashboard.UpdateDashboard(1f / 60f);
        var rest = dashboard.orgSteeringWheelRot;

        car.steerAngle = 10f;
        dashboard.UpdateDashboard(1f / 60f);
        // A steering angle of 10° asks for 30° at the wheel, and a quarter of that in one 1/60 s
        // update is 7.5°.
        Assert.Equal(7.5f, VectorMath.Angle(rest, wheel.LocalRotation), 2);
        for (int i = 0; i < 300; i++) dashboard.UpdateDashboard(1f / 60f);
        SameRotation(rest * VectorMath.AngleAxis(30f, -Vector3.UnitX), wheel.LocalRotation);
        // The rest rotation must stay as first recorded; if updates overwrote it, the wheel would
        // wind on without end.
        Assert.Equal(rest, dashboard.orgSteeringWheelRot);
    }

    [Fact]
    public void TheCarsDialsShowItsRevsAndSpeedAndTheInteriorLightFollowsTheLowBeams()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var car = driver.Car;
        var dashboard = car.OtherAddonsManager!.Dashboard!;
        // Real driving gives revs and speed well above zero, so a dial stuck at rest would fail.
        Assert.True(driver.AccelerateTo(50f));
        dashboard.UpdateDashboard(TestTrackDriver.Dt);
        Assert.Equal(MathF.Round(MathF.Abs(car.speed), MidpointRounding.AwayFromZero).ToString(System.Globalization.CultureInfo.InvariantCulture),
            dashboard.speedDial.text!.Text);
        // Undoing the rest rotation leaves only the needle's own turn, which can be compared with
        // the revs.
        var rpmTurn = Quaternion.Inverse(dashboard.rPMDial.dialOrgRotation) * dashboard.rPMDial.dial!.Transform.LocalRotation;
        SameRotation(VectorMath.AngleAxis(-dashboard.rPMDial.multiplier * car.engineRPM, Vector3.UnitZ), rpmTurn);

        var lamp = dashboard.interiorLights[0];
        car.Lights!.lowBeamHeadlights = true;
        dashboard.UpdateDashboard(TestTrackDriver.Dt);
        // The light reaches full intensity, and later zero, in a single update; it does not fade.
        Assert.Equal(lamp.intensity, lamp.lightSource!.Intensity);
        car.Lights.lowBeamHeadlights = false;
        dashboard.UpdateDashboard(TestTrackDriver.Dt);
        Assert.Equal(0f, lamp.lightSource.Intensity);
    }
}
