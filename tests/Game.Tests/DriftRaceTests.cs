using Drift.Game.Tests.Support;
using Drift.Vehicle;

namespace Drift.Game.Tests;

/// <summary>A whole offline race on the drift arena driven by scripted inputs.</summary>
public class DriftRaceTests : RaceTestBase
{
    [Fact]
    public void DrifterSlidingOnTheArenaBanksExactlyWhatTheHudShows()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide, car: 0);
        RunUntilStarted();
        Drive(0f, 0f, 0f, 0f, 1f);             // settle on the springs

        Drive(1f, 0f, 0f, 0f, 4f);             // up to speed
        Assert.True(Car.CarController!.speed > 40f, $"only {Car.CarController.speed:F0} km/h");
        int banks = 0;
        KX_PlayerManager.OnDriftScoreAchieved += _ => banks++; // ends with the test's engine context
        Drive(0.6f, 0f, 1f, 1f, 0.6f);     // handbrake turn
        Drive(0.8f, 0f, 1f, 0f, 2.5f);     // hold the slide on the throttle
        Drive(0f, 0.6f, 0f, 0f, 3f);       // straighten and stop: the drift is banked

        Assert.True(banks >= 1, "no drift was banked");
        Assert.True(Car.totalDriftDistance > 0f);
        int points = KX_API.GetDriftPoints(), coins = KX_API.GetCoins() - 10000;
        Assert.True(points > 0, "no points reached the profile");
        Assert.Equal(Car.score.creditedDriftPoints, points);
        Assert.Equal(Car.score.creditedDriftCoins, coins);
        Assert.Equal(points.ToString(), TextOf(Hud.totalPointsText[0]));
        Assert.Equal(coins.ToString(), TextOf(Hud.currentCoins));
    }
    [Fact]
    public void CruiserDriftScoresExactlyWhileTheHudSpeedIsHighlighted()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide, car: 1);
        RunUntilStarted();
        Assert.Equal(PlayerCarTemplates.Cruiser, Car.CarController!.GameObject.Name);
        Drive(0f, 0f, 0f, 0f, 1f);
        Drive(1f, 0f, 0f, 0f, 4f);

        var hud = Drift.Vehicle.MVK_UIManager.Instance!;
        int counted = 0, slidingTooSlow = 0;
        Inputs.throttleInput = 0.6f; Inputs.steerInput = 1f; Inputs.handbrakeInput = 1f;
        for (int i = 0; i < 155; i++)
        {
            if (i == 30) (Inputs.throttleInput, Inputs.handbrakeInput) = (0.8f, 0f);
            Frame();
            var score = Car.score;
            bool highlighted = hud.speedText!.Color == hud.speedHighlightColor;
            int shown = int.Parse(hud.speedText.Value, System.Globalization.CultureInfo.InvariantCulture);
            // What the player reads is what the rule used: counting exactly while sliding with the read-out lit.
            Assert.True((score.driftingNow && highlighted) == score.countingNow,
                $"frame {i}: counting {score.countingNow}, sliding {score.driftingNow}, read-out {hud.speedText.Value} lit {highlighted}");
            if (score.countingNow) { counted++; Assert.True(shown >= 25, $"counted at a shown {shown} km/h"); }
            else if (score.driftingNow) slidingTooSlow++;
        }
        Assert.True(counted >= 25, $"the cruiser's slide counted for {counted} frames only ({slidingTooSlow} too slow)");
    }
}

