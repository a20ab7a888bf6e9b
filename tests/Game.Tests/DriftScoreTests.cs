/*
 * Checks the drift scoring rule without a car or an engine: gate, warm-up, rates, multiplier,
 * banking and collision resets. Drive feeds constant slip and speed to Step in 0.02 s frames, and
 * the tests read the running and total values between segments. A timer links the parts: it rises
 * while sliding up to 2.5 s, points are earned from 1 s on, and in a pause it falls until the
 * drift is banked below 1 s. Banked is the callback for that moment, and the constructor makes it
 * count.
 */
namespace Drift.Game.Tests;

/// <summary>The scoring rule driven by scripted (slip, speed, seconds) segments at a fixed frame time.</summary>
public class DriftScoreTests
{
    private const float Dt = 0.02f;
    private readonly KX_Settings tuning = new();
    private readonly KX_DriftScore score = new();
    private int banks;

    public DriftScoreTests() => score.Banked = () => banks++;

    private void Drive(float slip, float speed, float seconds)
    {
        // Rounding matters because a float quotient such as 0.98 / 0.02 may land just under 49,
        // and a plain cast would then lose a frame.
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) score.Step(tuning, slip, speed, Dt, 0.5f, canScore: true);
    }

    [Theory]
    [InlineData(0.35f, 25f, true)]
    [InlineData(-0.35f, 25f, true)]
    [InlineData(0.3499f, 60f, false)]
    [InlineData(0.6f, 24.99f, false)]
    public void GateIsAtLeastTheSlipAndTheSpeed(float slip, float speed, bool counts)
    {
        // 1.5 s is longer than the 1 s warm-up, so zero points can only mean that the gate stayed
        // shut. Slip counts by size, whichever its sign.
        Drive(slip, speed, 1.5f);
        Assert.Equal(counts, score.currentDriftPoints > 0f);
    }

    [Fact]
    public void WarmUpEarnsNothingThenTwoHundredPointsAndTenCoinsPerSecond()
    {
        Drive(0.4f, 30f, 0.98f);
        Assert.Equal(0f, score.currentDriftPoints);
        Assert.InRange(score.totalDriftTime, 0.97f, 0.99f);

        Drive(0.4f, 30f, 1.02f); // earning starts with the frame whose timer reaches 1 s (one frame either way)
        // One frame earns 200 × 0.02 = 4 points and 10 × 0.02 = 0.2 coins, so the tolerance is one
        // frame plus a little for float error.
        Assert.InRange(score.currentDriftPoints, 200f - 4.01f, 200f + 4.01f);
        Assert.InRange(score.currentDriftCoins, 10f - 0.21f, 10f + 0.21f);
        Assert.Equal(1, score.currentMP);
        Assert.Equal(0, banks);
        // The timer is capped at driftTime + 1.5.
        Drive(0.4f, 30f, 3f);
        Assert.Equal(2.5f, score.totalDriftTime, 3);
    }

    [Fact]
    public void GraceKeepsTheDriftAndItsMultiplierThenBanksOnce()
    {
        Drive(0.5f, 50f, 7f);               // ~1200 points: multiplier 2
        Assert.Equal(2, score.currentMP);
        float points = score.currentDriftPoints;

        Drive(0f, 50f, 0.5f);               // timer 2.5 → 2.0: still the same drift
        Assert.Equal(0, banks);
        Assert.Equal(points, score.currentDriftPoints);
        Assert.Equal(2, score.currentMP);

        Drive(0.5f, 50f, 0.5f);             // resumes without a new warm-up
        Assert.True(score.currentDriftPoints > points);
        float running = score.currentDriftPoints, coins = score.currentDriftCoins;

        // The timer is back at 2.5, so 1.6 s brings it to about 0.9. Nothing is earned in the
        // pause, so the totals have to equal the running values taken before it.
        Drive(0f, 50f, 1.6f);               // falls below 1 s: banked
        Assert.Equal(1, banks);
        Assert.Equal(running, score.totalDriftPoints);
        Assert.Equal(coins, score.totalDriftCoins);
        Assert.Equal(0f, score.currentDriftPoints);
        Assert.Equal(0f, score.currentDriftCoins);
        Assert.Equal(1, score.currentMP);
        Assert.Equal((int)running, score.creditedDriftPoints);
        Assert.Equal((int)coins, score.creditedDriftCoins);

        // A longer pause has to leave the count at 1, since the drift has already been banked.
        Drive(0f, 50f, 2f);
        Assert.Equal(1, banks);
    }

    [Fact]
    public void BankedHandlerSeesTheRunningValuesStillSet()
    {
        float seenPoints = -1f;
        // This replaces the counting handler. It has to run before the running values are cleared;
        // the start value of -1 makes the test fail if it never runs.
        score.Banked = () => seenPoints = score.currentDriftPoints;
        Drive(0.5f, 40f, 2f);
        float running = score.currentDriftPoints;
        Drive(0f, 40f, 2f);
        Assert.Equal(running, seenPoints);
    }

    /// <summary>
    /// The rows fit 200 × multiplier points and 10 / multiplier coins in whole numbers: multiplier
    /// 3 gives 600 and 3, so a 0.1 s step adds 60 points and 0.3 coins.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 10)]
    [InlineData(2, 400, 5)]
    [InlineData(3, 600, 3)]
    [InlineData(4, 800, 2)]
    [InlineData(5, 1000, 2)]
    [InlineData(10, 2000, 1)]
    public void RatesPerMultiplier(int multiplier, float pointsPerSecond, float coinsPerSecond)
    {
        // A timer of 2 s skips the warm-up, so a single step already earns.
        score.totalDriftTime = 2f;
        score.currentMP = multiplier;
        // Step once for 0.1 s from a running value that keeps this multiplier's key.
        float start = multiplier switch { 1 => 0f, 2 => 1000f, 3 => 3000f, 4 => 5000f, 5 => 10000f, _ => 20000f };
        score.currentDriftPoints = start;
        score.Step(tuning, 0.5f, 40f, 0.1f, 0f, canScore: true);
        Assert.Equal(pointsPerSecond * 0.1f, score.currentDriftPoints - start, 2);
        Assert.Equal(coinsPerSecond * 0.1f, score.currentDriftCoins, 4);
    }

    /// <summary>
    /// Below 1000 points the result is 1 whatever the current multiplier. Between keys the current
    /// one is kept: 2999 points with 4 stays at 4, while 3000 with 2 moves to 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 7, 1)]
    [InlineData(999.9f, 7, 1)]
    [InlineData(1000f, 1, 2)]
    [InlineData(2000f, 2, 2)]
    [InlineData(2999f, 4, 4)]
    [InlineData(3000f, 2, 3)]
    [InlineData(5000f, 3, 4)]
    [InlineData(10000f, 4, 5)]
    [InlineData(20000f, 5, 10)]
    [InlineData(25000f, 10, 10)]
    public void MultiplierKeys(float points, int current, int expected) =>
        Assert.Equal(expected, KX_DriftScore.MultiplierFor(points, current));

    [Theory]
    [InlineData(5000f, true)]
    [InlineData(4999f, false)]
    public void CollisionResetAtImpulse5000(float impulse, bool resets)
    {
        Drive(0.5f, 40f, 3.5f); // 500 running points
        float points = score.currentDriftPoints, coins = score.currentDriftCoins;

        bool reset = score.CollisionReset(tuning, impulse, 0, out bool crashSound);

        Assert.Equal(resets, reset);
        Assert.Equal(resets, crashSound);
        Assert.Equal(resets ? 0f : points, score.currentDriftPoints);
        Assert.Equal(coins, score.currentDriftCoins); // coins stay in both cases
        // For the impulse that does not reset, 0.1 s only lowers the timer from 2.5 to about 2.4,
        // too little to bank.
        Drive(0f, 40f, 0.1f);
        Assert.Equal(resets ? 0 : 0, banks);
    }

    [Fact]
    public void CollisionOnIgnoredLayerOrWithResetOffDoesNothing()
    {
        Drive(0.5f, 40f, 3f);
        // The mask holds one bit per layer, so 1 << 11 covers layer 11. The impulse of 9000 would
        // otherwise reset; the second call uses layer 0, outside the mask, so only the switch can
        // stop it.
        tuning.ignoreLayers = 1 << 11;
        Assert.False(score.CollisionReset(tuning, 9000f, 11, out _));
        tuning.resetDriftPointsAfterCollision = false;
        Assert.False(score.CollisionReset(tuning, 9000f, 0, out _));
        Assert.True(score.currentDriftPoints > 0f);
    }

    [Fact]
    public void LostControlResetsWithoutBanking()
    {
        Drive(0.5f, 40f, 3f);
        score.Reset();
        // Without the reset this pause would bank, as the timer needs only 1.5 s to fall from 2.5
        // to 1.
        Drive(0f, 40f, 2f);
        Assert.Equal(0, banks);
        Assert.Equal(0f, score.totalDriftPoints);
        Assert.Equal(1, score.currentMP);
    }

    /// <summary>
    /// The fraction is cut off, not rounded. NaN needs a rule of its own, because an unchecked C#
    /// cast of it to int has no specified result.
    /// </summary>
    [Theory]
    [InlineData(12.99f, 12)]
    [InlineData(0.5f, 0)]
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    public void CreditedIsTruncatedAndNeverNegative(float value, int expected) =>
        Assert.Equal(expected, KX_DriftScore.Credited(value));
}
