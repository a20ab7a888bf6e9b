/*
 * Drives cars into a slide and checks where their skid marks go. A recording receiver stands in
 * for the mark renderer, and Slide supplies the same two-phase manoeuvre to both tests. One test
 * runs two cars side by side with a receiver each; the other slides first without a receiver, then
 * hands one to the car already running.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Wheels;

public class SkidmarkReceiverTests : VehicleTestBase
{
    sealed class RecordingReceiver : IMVK_SkidmarkReceiver
    {
        public readonly List<Vector3> Positions = new();

        /// <summary>
        /// Returns the new mark's index, 0 for the first, and ignores lastIndex, so continued and
        /// fresh marks are recorded alike.
        /// </summary>
        public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex)
        {
            Positions.Add(position);
            return Positions.Count - 1;
        }
    }

    /// <summary>Full throttle for 4 s, then full lock and the handbrake for 2 s.</summary>
    static void Slide(TestTrackDriver driver, Action<MVK_CarController>? perStep = null)
    {
        driver.Set(1f, 0f, 0f, 0f);
        driver.Run(4f, perStep);
        driver.Set(0.3f, 0f, 1f, 1f);
        driver.Run(2f, perStep);
    }

    [Fact]
    public void EachCarLaysItsMarksOnlyIntoTheReceiverItWasHanded()
    {
        var first = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        // Spawned 60 m along X from the first car, which lets the position checks below tell the
        // two cars' marks apart.
        var second = MVK.SpawnMVR(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition + new Vector3(60f, 0f, 0f), Quaternion.Identity, false, true, true)!;
        var firstMarks = new RecordingReceiver();
        var secondMarks = new RecordingReceiver();
        first.Car.SetSkidmarkReceiver(firstMarks);
        second.SetSkidmarkReceiver(secondMarks);
        var secondInputs = new MVK_Inputs();

        // Up to speed, then full lock and the handbrake: both cars slide.
        Slide(first, _ =>
        {
            secondInputs.throttleInput = first.Inputs.throttleInput;
            secondInputs.steerInput = first.Inputs.steerInput;
            secondInputs.handbrakeInput = first.Inputs.handbrakeInput;
            // Runs on each step but overrides only until the car holds this object; afterwards,
            // changing its fields is enough.
            if (!ReferenceEquals(second.Inputs!.inputs, secondInputs)) second.Inputs.OverrideInputs(secondInputs);
        });

        Assert.NotEmpty(firstMarks.Positions);
        Assert.NotEmpty(secondMarks.Positions);
        // 30 m is half the spawn spacing; it is measured from where the car ends up.
        Assert.All(firstMarks.Positions, p => Assert.True(MathF.Abs(p.X - first.Car.Transform.Position.X) < 30f, $"mark at {p}"));
        Assert.All(secondMarks.Positions, p => Assert.True(MathF.Abs(p.X - second.Transform.Position.X) < 30f, $"mark at {p}"));
    }

    [Fact]
    public void WithoutAReceiverNoMarksAndTheHandInReachesARunningWheel()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var wheel = driver.Car.RearAxle!.leftWheelCollider!;
        Assert.Null(wheel.skidmarkReceiver);
        bool slid = false;
        // The flag accumulates over the steps because the wheel may have regained grip by the last
        // one.
        Slide(driver, _ => slid |= wheel.totalSlip > 0.5f);
        Assert.True(slid, "the car slid");
        Assert.Equal(-1, wheel.lastSkidmark);

        var marks = new RecordingReceiver();
        driver.Car.SetSkidmarkReceiver(marks);
        Assert.Same(marks, wheel.skidmarkReceiver);
        Slide(driver);
        Assert.NotEmpty(marks.Positions);
    }
}
