/*
 * Runs the scoring step, the clock key and the standings comparison in a loop, as a race frame
 * would, and requires that they allocate nothing once warm.
 */
namespace Drift.Game.Tests;

/// <summary>The per-frame scoring and the standings comparison allocate nothing.</summary>
[Collection(RunsAlone.Name)]
public class AllocationTests
{
    [Fact]
    public void ScoringFramesAndClockKeysAllocateNothing()
    {
        var tuning = new KX_Settings();
        var score = new KX_DriftScore();
        int banks = 0;
        score.Banked = () => banks++;
        Frames(score, tuning, 10); // warm up
        long allocated = Drift.Tests.SteadyAllocation.Bytes(() => Frames(score, tuning, 700));
        Assert.Equal(0, allocated);
        // The ten warm-up frames are too short to bank, so a count above zero proves that the
        // measured loop also went through banking, not just through accumulation.
        Assert.True(banks > 0);
    }

    private static void Frames(KX_DriftScore score, KX_Settings tuning, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float slip = (i / 150) % 2 == 0 ? 0.6f : 0f; // slides of 3 s with 3 s pauses
            score.Step(tuning, slip, 50f, 0.02f, 0.3f, canScore: true);
            _ = KX_RaceClock.ShownKey(i * 0.02f);
            _ = KX_Standings.CompareTotals(score.SubTotalPoints, i);
        }
    }
}
