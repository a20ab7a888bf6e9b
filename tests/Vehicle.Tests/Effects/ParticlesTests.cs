/*
 * Checks the particle effects of a car: tyre smoke and dust per wheel and ground, rim sparks of
 * flat tyres, and pooled sparks for hits and scrapes. Settled starts the Drifter on the pad for
 * the wheel tests, while the wall tests drive the Cruiser from the spawn point into box colliders
 * made on the spot. Some tests set wheel state by hand and call UpdateWheelEffects directly;
 * others run the simulation and look at the emitters frame by frame. In wheelParticles the outer
 * index is the wheel and the inner one the ground, with entry 0 being the tyre smoke.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Effects;

public class ParticlesTests : VehicleTestBase
{
    static TestTrackDriver Settled() => TestTrackDriver.Start(PlayerCarTemplates.Drifter, TestTrackScene.PadPosition);

    [Fact]
    public void PoolsAreMadeOnceAtStart()
    {
        var particles = Settled().Car.Particles!;
        Assert.Equal(5, particles.contactSparkeList.Count);
        Assert.Equal(5, particles.scratchSparkeList.Count);
        Assert.Equal(4, particles.wheelSparkleList.Count);
        Assert.Equal(4, particles.wheelParticles.Length);
        // Each wheel holds one emitter per entry in the ground materials, because the wheel's
        // groundIndex selects the emitter. A ground added there must therefore add an emitter to
        // each wheel.
        int grounds = MVK_GroundMaterials.Instance!.frictions.Length;
        Assert.All(particles.wheelParticles, w => Assert.Equal(grounds, w.allWheelParticles.Count));
        Assert.All(particles.contactSparkeList, s => Assert.False(s.IsPlaying));
        Assert.All(particles.wheelParticles, w => Assert.All(w.allWheelParticles, d => Assert.False(d.EmissionEnabled)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void ASlidingWheelRaisesOnlyTheDustOfItsGround(int ground)
    {
        var car = Settled().Car;
        var particles = car.Particles!;
        var wheel = car.AllWheelColliders[2];
        // The slide and the ground are written by hand and UpdateWheelEffects is called without a
        // simulation step, which could overwrite both. With ground 2, dust[2] must emit and the
        // other entries must stay off.
        wheel.isSkidding = true;
        wheel.groundIndex = ground;
        particles.UpdateWheelEffects();
        var dust = particles.wheelParticles[2].allWheelParticles;
        for (int i = 0; i < dust.Count; i++) Assert.Equal(i == ground, dust[i].EmissionEnabled);

        wheel.isSkidding = false;
        particles.UpdateWheelEffects();
        Assert.All(dust, d => Assert.False(d.EmissionEnabled));
    }

    [Fact]
    public void AHandbrakeSlideSmokesItsRearTyresAndAStandingCarDoesNot()
    {
        var driver = Settled();
        var particles = driver.Car.Particles!;
        // The standing car is measured first, so smoke counted later must come from the drive and
        // the slide.
        driver.Run(1f);
        Assert.Equal(0, SmokeParticles(particles));

        Assert.True(driver.AccelerateTo(60f));
        // The arguments are throttle, brake, steering and handbrake: part throttle with full
        // steering and the handbrake on breaks the rear loose.
        driver.Set(0.6f, 0f, 1f, 1f);
        driver.Run(1.2f);
        Assert.True(SmokeParticles(particles) > 20, "a slide leaves tyre smoke behind the car");
    }

    /// <summary>
    /// Sums the live particles of entry 0 on each wheel; dust from the other grounds is not
    /// counted.
    /// </summary>
    static int SmokeParticles(MVK_Particles particles)
    {
        int count = 0;
        foreach (var wheel in particles.wheelParticles) count += wheel.allWheelParticles[0].ParticleCount;
        return count;
    }

    [Fact]
    public void TyreSmokeTakesTheLoadoutsWheelSmokeColour()
    {
        var car = Settled().Car;
        var manager = car.Customizer!.WheelSmokePaintManager!;
        var smoke = car.Particles!.wheelParticles[3].allWheelParticles[0];
        Assert.Equal(4, manager.paints.Length);
        Assert.Contains(manager.paints, p => ReferenceEquals(p!.wheelSmoke, smoke));

        // Red, green and blue are taken from the loadout but its alpha of 1 is not: the smoke ends
        // up at 0.35 and so stays translucent. The loadout is edited on a car that has already
        // started, so Initialize has to be called to bring the new colour to the emitters.
        car.Customizer.GetLoadout().customizationData.wheelSmokeColor = new Color(0.1f, 0.8f, 0.2f, 1f);
        manager.Initialize();
        Assert.Equal(new Color(0.1f, 0.8f, 0.2f, 0.35f), smoke.StartColor);
        manager.Restore();
        Assert.Equal(manager.defaultColors[0], smoke.StartColor);
        // Off-road dust keeps its own colour.
        Assert.NotEqual(smoke.StartColor, car.Particles.wheelParticles[3].allWheelParticles[1].StartColor);
    }

    [Fact]
    public void ALoweredDetailLevelHoldsTheWheelEffectsItDidNotSee()
    {
        var driver = Settled();
        var car = driver.Car;
        var lod = car.LOD!;
        var dust = car.Particles!.wheelParticles[0].allWheelParticles[1];
        var rim = car.Particles.wheelSparkleList[1];

        lod.forceToLatestLevel = true;
        driver.Run(0.1f);
        Assert.False(car.Particles.Enabled);
        // Switched on after the level dropped: held off on the next frame.
        dust.EmissionEnabled = true;
        rim.EmissionEnabled = true;
        driver.Run(TestTrackDriver.Dt);
        Assert.False(dust.EmissionEnabled);
        Assert.False(rim.EmissionEnabled);

        lod.forceToLatestLevel = false;
        lod.forceToFirstLevel = true;
        driver.Run(0.1f);
        Assert.True(car.Particles.Enabled);
        // Back under the module's control: no slide, no dust.
        Assert.False(dust.EmissionEnabled);
    }

    [Fact]
    public void AFlatTyreThrowsRimSparksOnlyWhenSpinningFast()
    {
        var driver = Settled();
        var car = driver.Car;
        var particles = car.Particles!;
        var rear = car.AllWheelColliders[2];
        int index = Array.IndexOf(car.AllWheelColliders, rear);
        rear.deflated = true;
        // A flat tyre alone is not enough: the car stands still here, so the rim must not spark
        // yet.
        driver.Run(0.2f);
        Assert.False(particles.wheelSparkleList[index].EmissionEnabled);

        // Wheel spin on the spot: the driven rear wheels run far above 250 rpm.
        driver.Set(1f, 0f, 0f, 0f);
        bool sparked = false;
        driver.Run(2f, c =>
        {
            float rpm = MathF.Abs(rear.WheelCollider!.Rpm);
            bool on = particles.wheelSparkleList[index].EmissionEnabled;
            // Sparks need to show up in just one frame of the run, since the wheel takes time to
            // spin up.
            if (on) sparked = true;
            // The module switched it from the spin it saw this frame or the one before.
            if (rpm < 200f) Assert.False(on);
        });
        Assert.True(sparked);
        // The throttle is still fully open, so it is the refilled tyre and not a slower wheel that
        // ends the sparks.
        rear.deflated = false;
        driver.Run(0.1f);
        Assert.False(particles.wheelSparkleList[index].EmissionEnabled);
    }

    /// <summary>A wall across the lane whose face stands <paramref name="gap"/> metres before the car's nose; its face's z.</summary>
    static float WallAhead(MVK_CarController car, float gap)
    {
        var wall = new GameObject("Wall");
        var p = car.Transform.Position;
        // The nose is worked out from the Cruiser's body length, so this helper fits that car
        // only, and only while it faces along +Z.
        float face = p.Z + PlayerCarTemplates.CruiserCar.BodySize.Z / 2f + gap;
        // The box is 1 m deep and centred on its object, hence the extra 0.5. With the nose at z =
        // 12 and a gap of 1, the face stands at 13 and the centre at 13.5.
        wall.Transform.Position = new Vector3(p.X, 1f, face + 0.5f);
        wall.AddComponent<Drift.Engine.Physics.BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        return face;
    }

    [Theory]
    [InlineData(40f, true)]
    [InlineData(8f, false)]
    public void AHitThrowsOnePooledSparkBurstOnlyWhenFast(float kmh, bool sparks)
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.SpawnPosition);
        var particles = driver.Car.Particles!;
        if (kmh > 10f) Assert.True(driver.AccelerateTo(kmh));
        else
        {
            driver.Set(0.3f, 0f, 0f, 0f);
            // Creeps up to the low speed one frame at a time, giving up after 200 frames. The
            // light throttle stays on afterwards and carries the car into the wall.
            for (int i = 0; i < 200 && driver.Car.speed < kmh; i++) driver.Run(TestTrackDriver.Dt);
        }
        float face = WallAhead(driver.Car, 1f);
        int playing = 0;
        driver.Run(1f, _ =>
        {
            int now = 0;
            foreach (var spark in particles.contactSparkeList) if (spark.IsPlaying) now++;
            // Keeps the highest number of bursts playing in any one frame, because a burst may be
            // over before the run ends.
            playing = Math.Max(playing, now);
        });
        // It did reach the wall.
        Assert.True(driver.Car.Transform.Position.Z + PlayerCarTemplates.CruiserCar.BodySize.Z / 2f > face - 0.3f);
        Assert.Equal(sparks, playing > 0);
        Assert.True(playing <= particles.maximumContactSparkle);
        if (sparks) Assert.Contains(particles.contactSparkeList, s => s.RateMultiplier > 0f);
    }

    [Fact]
    public void ScrapingAlongAWallThrowsScratchSparksThatStopWhenItEnds()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser, TestTrackScene.SpawnPosition);
        var car = driver.Car;
        var particles = car.Particles!;
        Assert.True(driver.AccelerateTo(40f));
        // A long wall just off the car's right side; steering into it makes the body scrape along.
        var p = car.Transform.Position;
        var wall = new GameObject("Side Wall");
        // The wall is 1 m thick, so a centre 0.8 m off the car's side leaves a gap of 0.3 m. Being
        // 100 m long and centred 40 m ahead, it reaches from 10 m behind the car to 90 m in front.
        wall.Transform.Position = new Vector3(p.X + PlayerCarTemplates.CruiserCar.BodySize.X / 2f + 0.8f, 1f, p.Z + 40f);
        wall.AddComponent<Drift.Engine.Physics.BoxCollider>().Size = new Vector3(1f, 2f, 100f);

        bool scraped = false;
        driver.Set(0.5f, 0f, 0.25f, 0f);
        driver.Run(2f, _ =>
        {
            foreach (var spark in particles.scratchSparkeList)
                if (spark.IsPlaying && spark.EmissionEnabled) scraped = true;
        });
        Assert.True(scraped, "scraping along the wall throws sparks");

        // Away from the wall and stopped: the contact has ended, no spark is emitting any more.
        driver.Set(0f, 1f, -0.6f, 0f);
        driver.Run(3f);
        // Emission is what has to end with the contact; sparks already in the air may still be
        // fading.
        Assert.All(particles.scratchSparkeList, s => Assert.False(s.IsEmitting));
    }
}
