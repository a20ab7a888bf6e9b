/*
 * Checks emission, ageing, stopping, bursts and copying of particle systems by running the real
 * game loop in fixed steps and counting live particles. Smoke builds a system with a given rate, a
 * test adjusts it, and GameLoop.RunSeconds moves time on. A count equals the number emitted only
 * while the run is shorter than the lifetime, so the tests choose the two together. The
 * constructor resets the loop and rendering state, which are static, so objects from one test do
 * not run on in the next.
 */
using Drift.Engine.Mathematics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Tests.Rendering;

public class ParticleSystemTests
{
    /// <summary>
    /// Step length in seconds, so one second is 50 frames. At 10 particles per second one is due
    /// every fifth frame, which means fractions must add up across frames.
    /// </summary>
    private const float Frame = 0.02f;

    public ParticleSystemTests()
    {
        GameLoop.Reset();
        RenderingState.Reset();
    }

    [Theory]
    [InlineData(10f, 1f, 1f, 10)]
    [InlineData(10f, 2.5f, 1f, 25)]
    [InlineData(20f, 1f, 0.5f, 10)]
    [InlineData(0f, 1f, 1f, 0)]
    [InlineData(10f, 1f, 0f, 0)]
    public void EmitsRateTimesMultiplierPerSecond(float rate, float multiplier, float seconds, int expected)
    {
        var smoke = Smoke(rate);
        smoke.RateMultiplier = multiplier;

        GameLoop.RunSeconds(seconds, Frame);

        Assert.Equal(expected, smoke.ParticleCount);
    }

    [Fact]
    public void ParticlesDieAtTheEndOfTheirLifetimeSoTheCountLevelsOff()
    {
        var smoke = Smoke(10f);
        smoke.StartLifetime = 0.5f;

        GameLoop.RunSeconds(3f, Frame);

        // 10 per second * 0.5 s gives 5 alive on average; the range allows one either way for
        // births and deaths that fall on a frame boundary.
        Assert.InRange(smoke.ParticleCount, 4, 6); // 10/s living 0.5 s
    }

    [Fact]
    public void EmissionSwitchedOffEmitsNothingNewButKeepsTheLiving()
    {
        var smoke = Smoke(10f);
        GameLoop.RunSeconds(1f, Frame);
        smoke.EmissionEnabled = false;
        GameLoop.RunSeconds(1f, Frame);
        // The 5 s lifetime outlasts both runs, so the ten from the first second must still be
        // there. The system goes on playing while it emits nothing.
        Assert.Equal(10, smoke.ParticleCount);
        Assert.True(smoke.IsPlaying);
        Assert.False(smoke.IsEmitting);
    }

    [Fact]
    public void AnIdleEmptySystemSwitchedBackOnEmitsAtItsRateAgain()
    {
        var smoke = Smoke(10f);
        smoke.StartLifetime = 0.5f;
        smoke.EmissionEnabled = false;
        GameLoop.RunSeconds(2f, Frame);
        Assert.Equal(0, smoke.ParticleCount);

        smoke.EmissionEnabled = true;
        // The two idle seconds must not build up a backlog: 0.3 s at 10 per second gives 3, where
        // a saved-up debt would release about 20 more at once.
        GameLoop.RunSeconds(0.3f, Frame);
        Assert.Equal(3, smoke.ParticleCount);
        Assert.True(smoke.IsEmitting);
    }

    [Fact]
    public void StopLetsLiveParticlesFadeOutThenNoneRemain()
    {
        var smoke = Smoke(10f);
        smoke.StartLifetime = 2f;
        GameLoop.RunSeconds(1f, Frame);
        smoke.Stop();

        Assert.False(smoke.IsPlaying);
        // The oldest particles are now about 1.5 s into their 2 s life, so none has died but their
        // alpha must have dropped below 1.
        GameLoop.RunSeconds(0.5f, Frame);
        Assert.Equal(10, smoke.ParticleCount); // still alive, fading
        float oldestAlpha = 1f;
        foreach (var p in smoke.Particles) oldestAlpha = Math.Min(oldestAlpha, ParticleSystem.ColorOf(p).A);
        Assert.InRange(oldestAlpha, 0f, 0.99f);

        // This brings the time since Stop to 2.1 s, just past the lifetime of even the last
        // particle emitted.
        GameLoop.RunSeconds(1.6f, Frame);
        Assert.Equal(0, smoke.ParticleCount);
    }

    [Fact]
    public void BurstsEmitAtOnceEvenWhenStoppedAndRespectTheCaps()
    {
        var sparks = Smoke(0f);
        sparks.PlayOnAwake = false;
        sparks.MaxParticles = 30;
        // One frame lets the system start up with PlayOnAwake off, so the bursts below hit a
        // system that is not playing.
        GameLoop.Tick(Frame);

        sparks.Emit(25);
        Assert.Equal(25, sparks.ParticleCount);
        // Only 5 of these 25 fit under the limit of 30; the rest are dropped, not queued.
        sparks.Emit(25);
        Assert.Equal(30, sparks.ParticleCount);

        QualitySettings.SetQualityLevel(0); // Low: budget of 64 per system
        sparks.Clear();
        sparks.MaxParticles = 1000;
        sparks.Emit(500);
        // With MaxParticles at 1000 the quality level's budget is the smaller limit, so it decides
        // the count.
        Assert.Equal(QualitySettings.GetLevelSettings(0).ParticleBudget, sparks.ParticleCount);
    }

    [Fact]
    public void PausedTimeFreezesEmissionAndAgeing()
    {
        var smoke = Smoke(10f);
        GameLoop.RunSeconds(1f, Frame);
        Time.TimeScale = 0f;
        // Ten seconds would be twice the 5 s lifetime, so ageing on unscaled time would kill the
        // particles and emission would add new ones.
        GameLoop.RunSeconds(10f, Frame);
        Assert.Equal(10, smoke.ParticleCount);
        Assert.All(smoke.Particles.ToArray(), p => Assert.InRange(p.Age, 0f, 1.0001f));
    }

    [Fact]
    public void NonLoopingSystemStopsPlayingAfterItsDurationAndLastParticle()
    {
        var puff = Smoke(10f);
        puff.Looping = false;
        puff.Duration = 0.5f;
        puff.StartLifetime = 0.3f;

        GameLoop.RunSeconds(0.4f, Frame);
        Assert.True(puff.IsPlaying);
        // Emission ends at 0.5 s and the last particle can live until 0.8 s, so by 1.4 s the
        // system must be empty and have stopped by itself.
        GameLoop.RunSeconds(1f, Frame);
        Assert.False(puff.IsPlaying);
        Assert.Equal(0, puff.ParticleCount);
        Assert.InRange(puff.ParticleCount, 0, 0);

        puff.Play(); // a finished cycle restarts
        GameLoop.RunSeconds(0.2f, Frame);
        Assert.Equal(2, puff.ParticleCount);
    }

    [Fact]
    public void WorldSpaceParticlesStartAtTheEmitterAndMoveAlongItsForward()
    {
        var jet = Smoke(0f);
        // A zero angle removes the spread, so the particle flies straight along +Z: 3 + 2 units/s
        // * 1 s = 5, with X and Y unchanged.
        jet.ShapeAngle = 0f;
        jet.StartSpeed = 2f;
        jet.Transform.Position = new System.Numerics.Vector3(1f, 2f, 3f);
        GameLoop.Tick(Frame);
        jet.Emit(1);
        GameLoop.RunSeconds(1f, Frame);

        var p = jet.Particles[0];
        Assert.Equal(1f, p.Position.X, 3);
        Assert.Equal(2f, p.Position.Y, 3);
        Assert.Equal(5f, p.Position.Z, 2);
        Assert.Equal(Color.White.R, ParticleSystem.ColorOf(p).R);
    }

    [Fact]
    public void ACopyHasItsOwnEmissionSwitchAndParticles()
    {
        var original = Smoke(10f);
        GameLoop.RunSeconds(1f, Frame);
        var copy = EngineObject.Instantiate(original.GameObject).GetComponent<ParticleSystem>()!;

        copy.EmissionEnabled = false;
        copy.RateOverTime = 50f;
        // Empties the copy, so with its emission off a count above zero could only come from state
        // shared with the original. The original must go on to 20 after its second second.
        copy.Clear();
        GameLoop.RunSeconds(1f, Frame);

        Assert.True(original.EmissionEnabled);
        Assert.Equal(10f, original.RateOverTime);
        Assert.Equal(20, original.ParticleCount);
        Assert.Equal(0, copy.ParticleCount);
    }

    /// <summary>
    /// The rate and lifetime are set before the first frame runs, so nothing is emitted with
    /// default values. The 5 s lifetime outlasts most runs here; tests about dying particles
    /// shorten it.
    /// </summary>
    private static ParticleSystem Smoke(float rate)
    {
        var system = new GameObject("smoke").AddComponent<ParticleSystem>();
        system.RateOverTime = rate;
        system.StartLifetime = 5f;
        return system;
    }
}
