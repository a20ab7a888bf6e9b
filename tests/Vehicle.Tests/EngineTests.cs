/*
 * Pins down the numbers of the engine model: how fast the rpm changes, when fuel is cut, how much
 * torque comes out and how starting and stopping are timed. Most tests take a running engine from
 * a spawned car, write its fields directly and call Step or UpdateFuel by hand, so no frame passes
 * between set-up and check. The start and stop test instead lets simulated time run, because the
 * start is spread over a second.
 */
namespace Drift.Vehicle.Tests;

public class EngineTests : VehicleTestBase
{
    /// <summary>
    /// Zeroes the rpm, the wanted rpm and the velocity together, so that no leftover motion from
    /// spawning leaks into a hand-made Step.
    /// </summary>
    private MVK_Engine NewEngine()
    {
        var engine = SpawnCar(Car()).Engine!;
        engine.engineRunning = true;
        engine.engineRPM = engine.wantedEngineRPMRaw = engine.engineVelocity = 0f;
        return engine;
    }

    /// <summary>Holds the engine at <paramref name="rpm"/> for one step (no friction, no fuel into the rpm).</summary>
    private static void StepAt(MVK_Engine engine, float rpm, float fuel, float wheelRPM = 0f)
    {
        engine.engineFriction = 0f;
        engine.engineRPM = engine.wantedEngineRPMRaw = rpm;
        engine.engineVelocity = 0f;
        var keepFuel = fuel;
        engine.fuelInput = 0f;
        // This step runs with the wheels at engine speed and uses up one-step state such as the
        // multiplier, which matters to callers that set it beforehand.
        engine.Step(0.02f, clutch: 1f, gear: 0f, wheelRPM: rpm); // settle without fuel or feedback
        engine.fuelInput = keepFuel;
        engine.overrideEngineRPM = true; // keep the rpm fixed while the torque is computed
        engine.Step(0.02f, clutch: 1f, gear: 0f, wheelRPM: wheelRPM);
        engine.overrideEngineRPM = false;
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 5600f)]   // clutch pressed in gear: free revving
    [InlineData(1f, 0f, 0f, 5600f)]   // neutral, clutch closed
    [InlineData(0f, 1f, 0f, -1400f)]  // no fuel: friction only
    public void WantedRpmRatePerSecond(float fuel, float clutch, float gear, float ratePerSecond)
    {
        // The wheels stand still, so any coupling would show as a strong pull: by the formula in
        // the next test, (0 − 3000) × 5 = −15000 rpm per second. With the clutch pressed or in
        // neutral it must be absent, and full fuel gives 3000 + 5600 × 0.02 = 3112.
        var engine = NewEngine();
        engine.wantedEngineRPMRaw = 3000f;
        engine.fuelInput = fuel;

        engine.Step(0.02f, clutch, gear, wheelRPM: 0f);

        Assert.Equal(3000f + ratePerSecond * 0.02f, engine.wantedEngineRPMRaw, 2);
    }

    [Fact]
    public void ClosedClutchInGearPullsTheEngineTowardsTheWheels()
    {
        var engine = NewEngine();
        engine.wantedEngineRPMRaw = 1000f;
        engine.fuelInput = 0f;

        // The wheel pull adds 100 rpm and friction takes 28, hence 1072.
        engine.Step(0.02f, clutch: 0f, gear: 1f, wheelRPM: 2000f);

        // 1000 + 0.02 × (2000 − 1000) × 5 − 0.2 × 7000 × 0.02
        Assert.Equal(1072f, engine.wantedEngineRPMRaw, 2);
    }

    [Theory]
    [InlineData(true, 6824f, false, true)]
    [InlineData(true, 6825f, true, false)]
    [InlineData(false, 6999f, false, true)]
    [InlineData(false, 7000f, false, false)] // without the limiter the fuel still stops at the top speed
    public void RevLimiterCutsFuelFrom975Percent(bool limiter, float rpm, bool cut, bool fuelAfter)
    {
        // The cut starts at 0.975 × 7000 = 6825 rpm inclusive, so 6824 still gets fuel. Friction
        // and fuel are zeroed to keep Step from moving the rpm off the boundary under test.
        var engine = NewEngine();
        engine.engineRevLimiter = limiter;
        engine.engineFriction = 0f;
        engine.engineRPM = engine.wantedEngineRPMRaw = rpm;
        engine.fuelInput = 0f;

        engine.Step(0.02f, 1f, 0f, rpm);
        engine.UpdateFuel(throttle: 1f);

        Assert.Equal(cut, engine.cutFuel);
        Assert.Equal(fuelAfter, engine.fuelInput > 0f);
    }

    [Theory]
    [InlineData(750f, 1f, 240f)]
    [InlineData(4500f, 1f, 300f)]
    [InlineData(7000f, 1f, 255f)]
    [InlineData(4500f, 0.5f, 150f)]
    public void TorqueFollowsTheCurveAndFuel(float rpm, float fuel, float torque)
    {
        var engine = NewEngine();
        // The wheel rpm defaults to 0, below the engine's, so the fade for wheels running ahead
        // stays out of the result. Torque scales with fuel: half fuel at 4500 rpm gives 300 × 0.5
        // = 150.
        StepAt(engine, rpm, fuel);
        Assert.Equal(torque, engine.producedTorqueAsNM, 2);
        Assert.Equal(torque, engine.output.NM, 2);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1750f, 0.5f)]
    [InlineData(3500f, 0f)]
    [InlineData(5000f, 0f)]
    [InlineData(-2000f, 1f)] // engine faster than the wheels: no reduction
    public void TorqueFadesWhenTheWheelsRunAhead(float wheelsAhead, float share)
    {
        var engine = NewEngine();
        // The share is 1 − ahead / 3500, held between 0 and 1: 1750 rpm ahead leaves half of 300,
        // while 5000 ahead gives zero and not a negative torque.
        StepAt(engine, 4500f, 1f, wheelRPM: 4500f + wheelsAhead);
        Assert.Equal(300f * share, engine.producedTorqueAsNM, 2);
    }

    [Fact]
    public void TurboBoostsOnlyAboveHalfSpeedAndBlowsOffWhenTheFuelCloses()
    {
        var engine = NewEngine();
        engine.turboCharged = true;

        StepAt(engine, 3500f, 1f);
        Assert.Equal(0f, engine.turboChargePsi);

        StepAt(engine, 7000f, 1f);
        Assert.Equal(12f, engine.turboChargePsi, 3);
        // 0.85 is the torque curve's share at 7000 rpm (255 of 300) and 1.75 is the gain at 12
        // psi, together 446.25.
        Assert.Equal(0.85f * 300f * 1.75f, engine.producedTorqueAsNM, 2);
        Assert.False(engine.turboBlowOut);

        engine.fuelInput = 0f;
        // StepAt switched the override off again; without it the rpm would move while the boost is
        // being checked.
        engine.overrideEngineRPM = true;
        engine.Step(0.02f, 1f, 0f, 0f);
        Assert.True(engine.turboBlowOut);
        engine.Step(0.02f, 1f, 0f, 0f);
        Assert.False(engine.turboBlowOut); // only while the boost is still falling
    }

    [Fact]
    public void MultiplierActsForExactlyOneStep()
    {
        var engine = NewEngine();
        engine.Multiply(1.5f);
        StepAt(engine, 4500f, 1f);
        Assert.Equal(300f, engine.producedTorqueAsNM, 2); // the settle step used it up
        engine.Multiply(1.5f);
        engine.overrideEngineRPM = true;
        // Stepped directly, since StepAt would spend the multiplier in its settling step. The rpm
        // of 4500 and the full fuel are still set from the call above.
        engine.Step(0.02f, 1f, 0f, 0f);
        Assert.Equal(450f, engine.producedTorqueAsNM, 2);
        engine.Step(0.02f, 1f, 0f, 0f);
        Assert.Equal(300f, engine.producedTorqueAsNM, 2);
        Assert.Equal(1f, engine.multiplier);
    }

    [Theory]
    [InlineData(true, 0f, 0f, 1f, 1f)]
    [InlineData(true, 500f, 0f, 0.5f, 0.5f)]
    [InlineData(true, 1000f, 0f, 0f, 0f)]
    [InlineData(true, 500f, 0.8f, 0.5f, 1f)]
    [InlineData(false, 500f, 1f, 0f, 0f)]
    public void IdleGovernorFeedsFuelBelowAThirdAboveIdle(bool running, float rpm, float throttle, float idle, float fuel)
    {
        var engine = NewEngine();
        engine.engineRunning = running;
        engine.engineRPM = rpm;

        // The idle input falls in a line from 1 at standstill to 0 at 1000 rpm. It is added to the
        // throttle and the sum is capped at 1: 0.5 + 0.8 gives 1. A stopped engine gets no fuel,
        // even at full throttle.
        engine.UpdateFuel(throttle);

        Assert.Equal(idle, engine.idleInput, 4);
        Assert.Equal(fuel, engine.fuelInput, 4);
    }

    [Fact]
    public void StartTakesOneSecondAndAStopDuringItCancelsTheStart()
    {
        var car = SpawnCar(Car(), engineRunning: false);
        var engine = car.Engine!;

        engine.StartEngine();
        Assert.True(engine.engineStarting);
        RunSeconds(0.9f);
        Assert.False(engine.engineRunning);
        RunSeconds(0.2f);
        Assert.True(engine.engineRunning);
        Assert.False(engine.engineStarting);

        engine.StopEngine();
        engine.StartEngine();
        RunSeconds(0.5f);
        engine.StopEngine();
        // Runs to 1.5 s after the start call, well past the moment the cancelled start would have
        // finished.
        RunSeconds(1f);
        Assert.False(engine.engineRunning);
        Assert.False(engine.engineStarting);
        Assert.False(car.engineRunning);
    }
}
