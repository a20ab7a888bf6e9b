using System.Numerics;
using Drift.Engine;
using static Drift.Vehicle.Tests.AI.AIScene;

namespace Drift.Vehicle.Tests.AI;

/// <summary>The AI's per-step decisions at a given speed, read straight after one decision step.</summary>
public class AIDecisionTests : VehicleTestBase
{
    (MVK_CarController car, MVK_AI ai) Standing(Action<MVK_AI> setup)
    {
        Build();
        var car = SpawnAt(new Vector3(0f, 0.6f, 0f), engineRunning: false);
        var ai = AddAI(car, setup);
        Run(3f * Dt); // start, navigator at the front axle
        return (car, ai);
    }

    static (float throttle, float brake, float handbrake) Decide(MVK_CarController car, MVK_AI ai, float speed)
    {
        car.speed = speed;
        ai.StepNavigation(Dt);
        return (ai.throttleInput, ai.brakeInput, ai.handbrakeInput);
    }

    public enum Case { SpeedCapBelow, SpeedCapAt, NextWaypointSlower, BrakeZone, LapsDone, FollowerTooClose, FollowerTooCloseAndSlow }

    [Theory]
    // case, speed km/h, expected throttle, brake, handbrake
    [InlineData(Case.SpeedCapBelow, 95f, 0.5f, 0f, 0f)]
    [InlineData(Case.SpeedCapAt, 100f, 0f, 0f, 0f)]
    [InlineData(Case.NextWaypointSlower, 60f, 0f, 1f, 0f)]
    [InlineData(Case.BrakeZone, 70f, 0f, 1f, 0f)]
    [InlineData(Case.LapsDone, 0f, 0f, 0f, 1f)]
    [InlineData(Case.FollowerTooClose, 10f, 0f, 1f, 0f)]
    [InlineData(Case.FollowerTooCloseAndSlow, 2f, 0f, 0f, 1f)]
    public void DecisionsMatchTheSituation(Case situation, float speed, float throttle, float brake, float handbrake)
    {
        // Waypoint 30 m ahead of the car: within 40 m, so at 60 km/h its target speed already applies.
        float ahead = situation == Case.NextWaypointSlower ? 30f : 200f;
        var loop = Loop(situation == Case.NextWaypointSlower ? 40f : 100f, new Vector3(0f, 0f, ahead), new Vector3(0f, 0f, ahead + 100f));
        bool follower = situation is Case.FollowerTooClose or Case.FollowerTooCloseAndSlow;
        var (car, ai) = Standing(a =>
        {
            a.waypointsContainer = loop;
            a.useRaycasts = false;
            a.limitSpeed = situation is Case.SpeedCapBelow or Case.SpeedCapAt;
            a.stopAfterLap = situation == Case.LapsDone;
            if (a.stopAfterLap) a.lap = 10;
            if (follower) a.navigationMode = MVK_AI.NavigationMode.FollowTarget;
        });
        if (situation == Case.BrakeZone)
        {
            var zone = new GameObject("Zone").AddComponent<MVK_AIBrakeZone>();
            ai.EnteredBrakeZone(zone);
        }
        if (follower)
        {
            var target = new GameObject("Target");
            target.Transform.Position = ai.navigator!.Transform.Position + new Vector3(0f, 0f, 15f);
            ai.targetChase = target.Transform;
        }

        var (t, b, h) = Decide(car, ai, speed);

        // The waypoint lies dead ahead, so the steering's share of the brake stays in the third decimal.
        Assert.Equal(throttle, t, 0.02);
        Assert.Equal(brake, b, 0.02);
        Assert.Equal(handbrake, h, 0.02);
        if (follower) Assert.Equal(15f, MVK_AI.GetPathLength(ai.navigator!.Path), 1);
    }

    [Theory]
    // seconds standing, then a speed held for a further time: reversing afterwards?
    [InlineData(1.9f, 0f, 0f, false)]   // not yet two seconds
    [InlineData(2.1f, 0f, 0f, true)]    // stuck: back up
    [InlineData(2.1f, 0f, 2f, false)]   // four seconds standing in all: give up reversing
    [InlineData(2.1f, 10f, 5f, true)]   // backing up between 5 and 25 km/h: the timer waits
    [InlineData(2.1f, 25f, 0.02f, false)] // 25 km/h: done
    public void StuckTimerBacksUpAfterTwoSecondsUntilFourOr25Kmh(float standing, float thenSpeed, float thenSeconds, bool reversing)
    {
        var loop = Loop(100f, new Vector3(0f, 0f, 200f));
        var (car, ai) = Standing(a => a.waypointsContainer = loop);
        ai.resetTime = 0f;
        ai.reversingNow = false;
        Hold(0f, standing);
        Hold(-thenSpeed, thenSeconds);

        Assert.Equal(reversing, ai.reversingNow);
        if (reversing)
        {
            ai.StepNavigation(Dt);
            Assert.Equal((0f, 1f), (ai.throttleInput, ai.brakeInput));
        }

        void Hold(float speed, float seconds)
        {
            for (float s = 0f; s < seconds - 1e-4f; s += Dt)
            {
                car.speed = speed;
                ai.StepStuckCheck(Dt);
            }
        }
    }

    [Fact]
    public void LastWaypointWrapsToTheFirstAndCountsALap()
    {
        var loop = Loop(100f, new Vector3(0f, 0f, 200f), new Vector3(0f, 0f, 5f));
        var (car, ai) = Standing(a => { a.waypointsContainer = loop; a.currentWaypointIndex = 1; });

        Decide(car, ai, 0f);

        Assert.Equal((0, 1, 1), (ai.currentWaypointIndex, ai.lap, ai.totalWaypointsPassed));
    }

    [Fact]
    public void NoControlZeroesTheOutputsAndAMissingPathHoldsTheHandbrake()
    {
        var (car, ai) = Standing(a => a.waypointsContainer = null);
        Assert.Equal(1f, ai.handbrakeInput); // no container in the scene
        Assert.Contains(Logs.Errors, e => e.Contains("Waypoints Container Couldn't Found!"));

        car.canControl = false;
        Run(Dt);
        Assert.Equal((0f, 0f, 0f, 0f), (ai.throttleInput, ai.brakeInput, ai.steerInput, ai.handbrakeInput));
    }
}
