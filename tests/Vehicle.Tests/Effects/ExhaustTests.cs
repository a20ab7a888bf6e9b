/*
 * Checks exhaust smoke, the flames on lifting off and with nitrous, and the switch-off when no
 * particle system is present. Tests settle a car on the track and then mostly set its speed, revs,
 * throttle or nitrous by hand and call UpdateExhaust themselves. That advances the exhaust without
 * ticking the car, so the values stay as set. The nitrous test also runs whole frames, where the
 * inputs go through the car.
 */
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class ExhaustTests : VehicleTestBase
{
    /// <summary>
    /// The step passed to UpdateExhaust, 0.02 s; flame lengths below are counted in these steps.
    /// </summary>
    const float Frame = 1f / 50f;

    /// <summary>A settled player car with one more exhaust at the constructor defaults (smoke only, no flame).</summary>
    static (TestTrackDriver Driver, MVK_Exhaust Exhaust) CarWithDefaultExhaust()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var pipe = new GameObject("Default Exhaust");
        pipe.Transform.SetParent(driver.Car.Transform, false);
        // The smoke's particle system must be on the object before the exhaust starts, or the
        // exhaust switches itself off.
        pipe.AddComponent<ParticleSystem>();
        var exhaust = pipe.AddComponent<MVK_Exhaust>();
        driver.Run(TestTrackDriver.Dt); // starts it
        return (driver, exhaust);
    }

    /// <summary>
    /// The smoking rows fit throttle times 20, 4 and 1 for rate, size and start speed, with floors
    /// of 5, 1 and 0.1: half throttle gives 10, 2 and 0.5. At 25 km/h forwards or backwards the
    /// smoke is off.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, true, 10f, 2f, 0.5f)]
    [InlineData(0f, 0f, true, 5f, 1f, 0.1f)]
    [InlineData(15f, 1f, true, 20f, 4f, 1f)]
    [InlineData(25f, 1f, false, 0f, 0f, 0f)]
    [InlineData(-25f, 0.5f, false, 0f, 0f, 0f)]
    public void SmokeFollowsTheThrottleOnlyWhileSlow(float speed, float throttle, bool smoking, float rate, float size, float startSpeed)
    {
        var (driver, exhaust) = CarWithDefaultExhaust();
        var car = driver.Car;
        car.speed = speed;
        car.throttleInput_V = throttle;
        exhaust.UpdateExhaust(Frame);

        var smoke = exhaust.particle!;
        Assert.Equal(smoking, smoke.EmissionEnabled);
        // With emission off the remaining particle settings have no visible effect, so they are
        // not checked.
        if (!smoking) return;
        Assert.Equal(rate, smoke.RateOverTime, 4);
        Assert.Equal(size, smoke.StartSize, 4);
        Assert.Equal(startSpeed, smoke.StartSpeed, 4);
    }

    /// <summary>The car's first exhaust pipe, with its pop flame.</summary>
    static (TestTrackDriver Driver, MVK_Exhaust Exhaust) CarWithPipe()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var exhausts = driver.Car.OtherAddonsManager!.Exhausts!.Exhaust;
        Assert.Equal(2, exhausts.Length);
        Assert.True(exhausts[0].flameOnCutOff);
        return (driver, exhausts[0]);
    }

    /// <summary>Frames in which the pipe shows a flame over <paramref name="frames"/> frames at the given revs and throttle.</summary>
    static int PoppingFrames(MVK_CarController car, MVK_Exhaust exhaust, float rpm, float throttle, int frames)
    {
        int popping = 0;
        car.engineRPM = rpm;
        car.throttleInput_V = throttle;
        for (int i = 0; i < frames; i++)
        {
            exhaust.UpdateExhaust(Frame);
            if (exhaust.popping) popping++;
        }
        return popping;
    }

    /// <summary>
    /// The band includes both ends, 5000 and 5500 rpm. Half a second is 25 frames of 0.02 s; the
    /// upper bound of 26 leaves room for one frame of rounding in the summed time.
    /// </summary>
    [Theory]
    [InlineData(5200f, 25, 26)]
    [InlineData(5000f, 25, 26)]
    [InlineData(5500f, 25, 26)]
    [InlineData(4900f, 0, 0)]
    [InlineData(5600f, 0, 0)]
    public void LiftingOffInTheHighRevBandPopsForHalfASecond(float rpm, int atLeast, int atMost)
    {
        var (driver, exhaust) = CarWithPipe();
        var car = driver.Car;
        // Nitrous can light the flame too, so it is cleared to leave lifting off as the only
        // cause.
        car.nosInput_V = 0f;
        Assert.Equal(0, PoppingFrames(car, exhaust, rpm, 1f, 5)); // on the throttle: no flame
        int popping = PoppingFrames(car, exhaust, rpm, 0f, 60);
        Assert.InRange(popping, atLeast, atMost);
        Assert.False(exhaust.popping); // the revs stay in the band, the flame has burned out
        Assert.Equal(0f, exhaust.flameLight!.Intensity);

        // Opening the throttle again re-arms the pops.
        PoppingFrames(car, exhaust, rpm, 0.3f, 1);
        Assert.InRange(PoppingFrames(car, exhaust, rpm, 0f, 60), atLeast, atMost);
    }

    [Fact]
    public void NitrousBurnsABlueFlameThatIsHeardAndStopsWithTheEngine()
    {
        var (driver, exhaust) = CarWithPipe();
        var car = driver.Car;
        var pops = car.Audio!.exhaustFlameSound!;
        driver.Set(1f, 0f, 0f, 0f, nos: 1f);
        // The callback runs after each frame, so the steering it sets takes effect in the next one
        // and keeps the car in its lane.
        driver.Run(0.3f, c => c.Inputs!.inputs!.steerInput = driver.LaneKeepingSteer());
        Assert.True(car.OtherAddonsManager!.Nos!.nosInUse);
        Assert.True(exhaust.popping);
        Assert.True(exhaust.subEmission!.Enabled);
        Assert.Equal(exhaust.boostFlameColor, exhaust.flame!.StartColor);
        Assert.Equal(exhaust.boostFlameColor, exhaust.flameLight!.Color);
        // The light's intensity varies while the flame burns, hence a range and not one value.
        Assert.InRange(exhaust.flameLight.Intensity, 0.75f, 3f);
        Assert.True(pops.audioSource!.IsPlaying);
        Assert.Equal(pops.maxVolume, pops.audioSource.Volume);

        // Below 0.75 nitrous and off the rev band: no flame, and the pops stop.
        car.nosInput_V = 0.7f;
        car.engineRPM = 3000f;
        exhaust.UpdateExhaust(Frame);
        Assert.False(exhaust.popping);

        driver.Set(1f, 0f, 0f, 0f, nos: 1f);
        // Five frames bring the flame back, so that the next check starts from a burning pipe.
        driver.Run(0.1f);
        Assert.True(exhaust.popping);
        car.Engine!.engineRunning = false;
        // Full nitrous is still requested, which shows that the stopped engine alone puts out the
        // flame and the smoke.
        car.nosInput_V = 1f;
        exhaust.UpdateExhaust(Frame);
        Assert.False(exhaust.popping);
        Assert.Equal(0f, exhaust.flameLight.Intensity);
        Assert.False(exhaust.particle!.EmissionEnabled);
    }

    [Fact]
    public void AnExhaustWithoutSmokeSwitchesItselfOff()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);
        var pipe = new GameObject("Bare Pipe");
        pipe.Transform.SetParent(driver.Car.Transform, false);
        var exhaust = pipe.AddComponent<MVK_Exhaust>();
        // The missing particle system is noticed when the exhaust starts, so a frame has to run
        // before the checks.
        driver.Run(TestTrackDriver.Dt);
        Assert.False(exhaust.Enabled);
        Assert.Contains(Logs.Errors, e => e.Contains("ParticleSystem couldn't found on this exhaust named Bare Pipe"));
    }
}
