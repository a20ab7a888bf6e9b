/*
 * Drives whole cars on the test track and judges the outcome by ranges rather than exact figures,
 * so small tuning changes pass. A test starts a driver, sets the pedals, and runs for a number of
 * seconds with a callback that samples the car at each step. The callbacks collect maxima, first
 * times or unbroken runs, which are asserted afterwards. One test loads the registered scene
 * instead, and another repeats a drive to prove that the simulation is deterministic.
 */
namespace Drift.Vehicle.Tests.Driving;

public class DrivingTests : VehicleTestBase
{
    [Theory]
    // car, lowest and highest plausible top speed (km/h) after 60 s of full throttle
    [InlineData(PlayerCarTemplates.Drifter, 180f, 260f)]
    [InlineData(PlayerCarTemplates.Cruiser, 170f, 250f)]
    [InlineData(PlayerCarTemplates.Racer, 240f, 340f)]
    public void FullThrottleFromRestShiftsUpAndReachesAPlausibleTopSpeedWithoutLeavingTheGround(
        string car, float lowest, float highest)
    {
        var driver = TestTrackDriver.Start(car);
        Assert.Equal(0, driver.Car.currentGear);
        driver.Set(1f, 0f, 0f, 0f);
        // Gear indices start at 0 for first gear, so the limit of 4 below means fifth gear.
        int highestGear = 0, airborneSteps = 0;
        float top = 0f;
        driver.Run(60f, c =>
        {
            // Corrected at each step, since a car left alone for 60 s could drift off the lane and
            // fail the 10 unit limit on X.
            driver.Inputs.steerInput = driver.LaneKeepingSteer();
            highestGear = Math.Max(highestGear, c.currentGear);
            top = MathF.Max(top, c.speed);
            if (!driver.AllWheelsGrounded()) airborneSteps++;
        });

        Assert.True(highestGear >= 4, $"{car} reached only gear index {highestGear}");
        Assert.InRange(top, lowest, highest);
        Assert.Equal(0, airborneSteps);
        Assert.InRange(driver.Car.Transform.Position.X, -10f, 10f);
        Assert.InRange(driver.Car.Transform.Position.Z, -TestTrackScene.HalfLength, TestTrackScene.HalfLength);
    }

    [Theory]
    // car, seconds of full throttle from rest by which it passes 25 km/h and has shifted into 2nd gear
    [InlineData(PlayerCarTemplates.Drifter, 2.5f, 4f)]
    [InlineData(PlayerCarTemplates.Cruiser, 3f, 5f)]
    [InlineData(PlayerCarTemplates.Racer, 2.5f, 4f)]
    public void FullThrottleFromRestPasses25KmhAndShiftsIntoSecondGear(string car, float by25Kmh, float bySecondGear)
    {
        var driver = TestTrackDriver.Start(car);
        driver.Set(1f, 0f, 0f, 0f);
        // -1 stands for "not reached yet". It makes the callback keep the first time only, and it
        // makes the assertions fail if the mark is never reached.
        float t = 0f, at25 = -1f, atSecond = -1f;
        driver.Run(6f, c =>
        {
            // Time is advanced before the checks, so the earliest time that can be recorded is one
            // step, which is above zero.
            t += TestTrackDriver.Dt;
            driver.Inputs.steerInput = driver.LaneKeepingSteer();
            if (at25 < 0f && c.speed >= 25f) at25 = t;
            if (atSecond < 0f && c.currentGear >= 1) atSecond = t;
        });

        Assert.True(at25 > 0f && at25 <= by25Kmh, $"{car} passed 25 km/h at {at25:F2} s (limit {by25Kmh} s)");
        Assert.True(atSecond > 0f && atSecond <= bySecondGear, $"{car} reached 2nd gear at {atSecond:F2} s (limit {bySecondGear} s)");
    }

    [Fact]
    public void TheCruiserIsSlowerOffTheLineThanTheDrifter()
    {
        Assert.True(SpeedAfter(PlayerCarTemplates.Cruiser, 4f) < SpeedAfter(PlayerCarTemplates.Drifter, 4f));
    }

    /// <summary>
    /// Clears the loop and registers the package again before starting, so the second car measured
    /// is not affected by the first.
    /// </summary>
    static float SpeedAfter(string car, float seconds)
    {
        Drift.Engine.GameLoop.Reset();
        MVK_Package.Register();
        return TestTrackDriver.Start(car).SpeedAfterFullThrottle(seconds);
    }

    [Theory]
    [InlineData(PlayerCarTemplates.Drifter)]
    [InlineData(PlayerCarTemplates.Cruiser)]
    public void HandbrakeTurnAt60KmhHoldsARearSlidePartlyAboveTheScoringSpeed(string car)
    {
        var driver = TestTrackDriver.Start(car, TestTrackScene.SpawnPosition);
        Assert.True(driver.AccelerateTo(60f), $"the {car} did not reach 60 km/h");

        var rearLeft = driver.Car.RearAxle!.leftWheelCollider!;
        int longestRun = 0, run = 0, scoringSteps = 0;
        // Throttle, full steering and full handbrake for 0.6 s break the rear loose; then the
        // handbrake is released and the throttle has to hold the slide for up to 2.5 s more.
        driver.Set(0.6f, 0f, 1f, 1f);
        driver.Run(0.6f, c => Count(c));
        driver.Set(0.8f, 0f, 1f, 0f);
        driver.Run(2.5f, c => Count(c));

        // The drift scorer counts this slide (at least 0.35) above 25 km/h: it must last a second (50 steps), half
        // a second of it fast enough to score.
        Assert.True(longestRun >= 50, $"{car}: rear-left slide held for {longestRun} steps only");
        Assert.True(scoringSteps >= 25, $"{car}: slid above 25 km/h for {scoringSteps} steps only");

        // Tracks two measures. The run is reset by a single step under 0.35, so slides of 30 and
        // 60 steps with a gap count as 60, not 90. The scoring steps are summed over the whole
        // drive and may be interrupted.
        void Count(MVK_CarController c)
        {
            bool sliding = MathF.Abs(rearLeft.wheelSlipAmountSideways) >= 0.35f;
            run = sliding ? run + 1 : 0;
            longestRun = Math.Max(longestRun, run);
            if (sliding && c.speed > 25f) scoringSteps++;
        }
    }

    /// <summary>
    /// The same manoeuvre as above, judged by the length of the slide alone, whatever the speed.
    /// </summary>
    [Fact]
    public void HandbrakeTurnAt60KmhInTheDrifterHoldsTheRearLeftSlide()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.SpawnPosition);
        Assert.True(driver.AccelerateTo(60f), "the drifter did not reach 60 km/h");

        var rearLeft = driver.Car.RearAxle!.leftWheelCollider!;
        int longestRun = 0, run = 0;
        driver.Set(0.6f, 0f, 1f, 1f);
        driver.Run(0.6f, _ => Count());
        driver.Set(0.8f, 0f, 1f, 0f);
        driver.Run(2.5f, _ => Count());

        // The drift scorer counts a drift while this slide is at least 0.35: it must last a second (50 steps).
        Assert.True(longestRun >= 50, $"rear-left sideways slip held for {longestRun} steps only");

        void Count()
        {
            run = MathF.Abs(rearLeft.wheelSlipAmountSideways) >= 0.35f ? run + 1 : 0;
            longestRun = Math.Max(longestRun, run);
        }
    }

    [Fact]
    public void BrakingFrom100KmhStopsTheCar()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        Assert.True(driver.AccelerateTo(100f), "the cruiser did not reach 100 km/h");
        driver.Set(0f, 1f, 0f, 0f);
        float stopped = -1f, t = 0f;
        driver.Run(8f, c =>
        {
            t += TestTrackDriver.Dt;
            // The absolute value also covers a slight roll backward, and only the first step below
            // 1 km/h is kept.
            if (stopped < 0f && MathF.Abs(c.speed) < 1f) stopped = t;
        });
        Assert.True(stopped > 0f, $"still at {driver.Car.speed:F1} km/h after 8 s of braking");
        // The lower bound matters too: stopping from 100 km/h in under 2 s would mean more grip
        // than is plausible.
        Assert.InRange(stopped, 2f, 7f);
    }

    [Fact]
    public void LoadingTheRegisteredTrackSpawnsThePlayerCarUnderTheCamera()
    {
        TestTrackScene.Register();
        TestTrackScene.Register(); // once in the build list
        int count = 0;
        for (int i = 0; i < Drift.Engine.SceneManager.SceneCountInBuildSettings; i++)
            if (Drift.Engine.SceneManager.GetSceneNameByBuildIndex(i) == TestTrackScene.SceneName) count++;
        Assert.Equal(1, count);

        Drift.Engine.SceneManager.LoadScene(TestTrackScene.SceneName);
        // One simulated second lets the scene spawn the car, attach the camera and settle the
        // wheels on the ground before they are checked.
        Drift.Engine.GameLoop.RunSeconds(1f, TestTrackDriver.Dt);
        var registry = MVK_SceneManager.Instance;
        var car = registry.activePlayerVehicle!;
        Assert.Equal(PlayerCarTemplates.Drifter, car.GameObject.Name);
        Assert.True(car.IsControllableByPlayer());
        Assert.Same(car, registry.activePlayerCamera!.Vehicle);
        Assert.True(car.IsGrounded);
    }

    [Fact]
    public void TheSameDriveTwiceEndsInTheSamePlace()
    {
        var first = DriveAndSlide();
        // Without the reset the first car and the elapsed state would still be there in the second
        // drive.
        Drift.Engine.GameLoop.Reset();
        var second = DriveAndSlide();
        // Compared exactly, with no tolerance: any difference between the two drives is a failure.
        Assert.Equal(first, second);
        Assert.NotEqual(TestTrackScene.SpawnPosition, first); // it did drive
    }

    /// <summary>
    /// Four seconds straight, a one second handbrake turn to the right, then two seconds of mild
    /// left steering. The slide is included because sliding wheels would magnify small differences
    /// between runs.
    /// </summary>
    static System.Numerics.Vector3 DriveAndSlide()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
        driver.Set(1f, 0f, 0f, 0f);
        driver.Run(4f);
        driver.Set(0.7f, 0f, 1f, 1f);
        driver.Run(1f);
        driver.Set(0.7f, 0f, -0.5f, 0f);
        driver.Run(2f);
        return driver.Car.Transform.Position;
    }
}
