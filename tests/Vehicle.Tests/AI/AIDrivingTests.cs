/*
 * Puts AI drivers in simulated cars and judges them by where the cars go, over runs of up to 90
 * seconds. Each test builds the track, sets up targets, walls or waypoints, adds the driver and
 * then samples the car after each step through the callback of Run. Extremes and first times are
 * gathered in captured locals and asserted after the run, since the final state alone would not
 * show them.
 */
using System.Numerics;
using Drift.Engine;
using static Drift.Vehicle.Tests.AI.AIScene;

namespace Drift.Vehicle.Tests.AI;

/// <summary>AI drivers in real cars on the flat track, one physics step per frame.</summary>
public class AIDrivingTests : VehicleTestBase
{
    [Fact]
    public void CarDrivesAroundAWaypointLoopPassingEachInTurn()
    {
        Build();
        var loop = Loop(50f, new Vector3(0f, 0f, 60f), new Vector3(60f, 0f, 60f), new Vector3(60f, 0f, -40f), new Vector3(0f, 0f, -40f));
        var car = SpawnAt(new Vector3(0f, 0.6f, 0f));
        var ai = AddAI(car, a => a.waypointsContainer = loop);
        // Holds the waypoint index only when it changes, so the many steps spent on one waypoint
        // give a single entry. The first five entries 0, 1, 2, 3, 0 then show that none was
        // skipped and that the loop wrapped.
        var order = new List<int>();
        Run(90f, () =>
        {
            if (order.Count == 0 || order[^1] != ai.currentWaypointIndex) order.Add(ai.currentWaypointIndex);
        });

        Assert.True(ai.lap >= 1, $"lap {ai.lap}, {ai.totalWaypointsPassed} waypoints passed, at {car.Transform.Position}");
        Assert.Equal([0, 1, 2, 3, 0], order.Take(5));
        // While the AI drives, the car must be marked as externally controlled and the player's
        // inputs overridden.
        Assert.True(car.externalControl);
        Assert.True(car.Inputs!.overridePlayerInputs);
    }

    [Fact]
    public void ChaserClosesOnAStandingTarget()
    {
        Build();
        var target = SpawnAt(new Vector3(50f, 0.6f, 60f), engineRunning: false);
        // The tag is the only link to the target: the test never sets targetChase, so the driver
        // has to find the tagged car by itself.
        target.GameObject.Tag = "Player";
        var chaser = SpawnAt(new Vector3(0f, 0.6f, 0f));
        var ai = AddAI(chaser, a => a.navigationMode = MVK_AI.NavigationMode.ChaseTarget);
        // The distance ignores height. It starts at about 78 m, from 50 m across and 60 m ahead.
        float start = Flat(chaser.Transform.Position, target.Transform.Position), nearest = start;
        Run(20f, () => nearest = MathF.Min(nearest, Flat(chaser.Transform.Position, target.Transform.Position)));

        Assert.Same(target.Transform, ai.targetChase);
        Assert.True(nearest < 8f, $"came no nearer than {nearest:F1} m of {start:F1} m");
    }

    [Fact]
    public void FollowerComesToRestNearItsStopDistance()
    {
        Build();
        var target = SpawnAt(new Vector3(0f, 0.6f, 100f), engineRunning: false);
        target.GameObject.Tag = "Player";
        var follower = SpawnAt(new Vector3(0f, 0.6f, 45f));
        var ai = AddAI(follower, a => a.navigationMode = MVK_AI.NavigationMode.FollowTarget);
        float nearest = float.MaxValue;
        // The gap starts at 55 m. Its minimum is tracked so that a follower that hits the target
        // and then rolls back to a good distance still fails.
        Run(30f, () => nearest = MathF.Min(nearest, Flat(follower.Transform.Position, target.Transform.Position)));

        float gap = Flat(follower.Transform.Position, target.Transform.Position);
        Assert.True(nearest > 5f, $"drove into the target ({nearest:F1} m)");
        Assert.InRange(gap, 5f, 35f);
        Assert.InRange(follower.speed, -3f, 3f);
        Assert.False(ai.reversingNow);
    }

    /// <summary>
    /// Without a wall, a ray that hit the car's own colliders would set raycasting and obstacle;
    /// with a wall, such a hit would be reported instead of the wall.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ObstacleRaysSeePastTheCarsOwnColliders(bool wallAhead, bool expected)
    {
        Build();
        var car = SpawnAt(new Vector3(0f, 0.6f, 0f), engineRunning: false);
        // The car settles first, because the wall is placed relative to where it then stands:
        // centred 8 m ahead and 1 m thick, its near face is 7.5 m from the car's origin.
        Run(1f);
        GameObject? wall = null;
        if (wallAhead)
        {
            wall = new GameObject("Wall");
            wall.Transform.Position = car.Transform.Position + new Vector3(0f, 0.4f, 8f);
            wall.AddComponent<Drift.Engine.Physics.BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        }
        var loop = Loop(50f, new Vector3(0f, 0f, 200f));
        var ai = AddAI(car, a => a.waypointsContainer = loop);
        Run(2f * Dt);

        Assert.Equal(expected, ai.raycasting);
        Assert.Same(wall, ai.obstacle);
    }

    [Fact]
    public void StuckCarBacksUpAfterTwoSeconds()
    {
        Build();
        var car = SpawnAt(new Vector3(0f, 0.6f, 0f));
        var wall = new GameObject("Wall");
        // The wall's near face is at z 3.1, just in front of a car that starts at z 0, so the car
        // is blocked almost at once and the stuck timer can run.
        wall.Transform.Position = new Vector3(0f, 1f, 3.6f);
        wall.AddComponent<Drift.Engine.Physics.BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        var loop = Loop(50f, new Vector3(0f, 0f, 200f));
        var ai = AddAI(car, a => a.waypointsContainer = loop);
        float firstReverse = -1f, t = 0f, slowestReverse = 0f;
        Run(8f, () =>
        {
            t += Dt;
            if (firstReverse < 0f && ai.reversingNow) firstReverse = t;
            // Speed is negative in reverse, so the minimum is the fastest backing up.
            if (ai.reversingNow) slowestReverse = MathF.Min(slowestReverse, car.speed);
        });

        Assert.InRange(firstReverse, 2f, 2.6f);
        Assert.True(slowestReverse < -3f, $"backed up at only {slowestReverse:F1} km/h");
        Assert.True(car.Transform.Position.Z < 0f, $"did not back away from the wall: z = {car.Transform.Position.Z:F2}");
    }
}

public class AIBrakeZoneTests : VehicleTestBase
{
    [Fact]
    public void BrakeZoneHoldsTheCarBelowItsSpeedAndLetsGoBehindIt()
    {
        Build();
        var zone = new GameObject("Brake Zone");
        zone.Transform.Position = new Vector3(0f, 1f, 100f); // z 60 to 140
        var box = zone.AddComponent<Drift.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(20f, 4f, 80f);
        box.IsTrigger = true;
        zone.AddComponent<MVK_AIBrakeZone>().targetSpeed = 30f;
        // The waypoint asks for 200 km/h and lies far behind the zone, so any braking to about 30
        // km/h has to come from the zone.
        var loop = Loop(200f, new Vector3(0f, 0f, 400f));
        var car = SpawnAt(new Vector3(0f, 0.6f, -60f));
        var ai = AddAI(car, a => a.waypointsContainer = loop);
        float fastestLate = 0f, fastestAfter = 0f;
        bool wasHeld = false, heldLastStep = false;
        // Keeps the first violation with its numbers, so a failure tells where the car was and
        // what the driver did.
        string? throttledAboveLimit = null;
        Run(25f, () =>
        {
            float z = car.Transform.Position.Z;
            // The zone is noticed after the step's decision, so the decision of the step after holds the car; the
            // decision saw the speed of the frame before, hence a little margin over the zone's 30 km/h.
            if (heldLastStep && ai.brakeZone is not null && car.speed > 32f && (ai.throttleInput > 0f || ai.brakeInput < 1f))
                throttledAboveLimit ??= $"throttle {ai.throttleInput:F2}, brake {ai.brakeInput:F2} at {car.speed:F1} km/h, z {car.Transform.Position.Z:F1}";
            // Updated only after the check above, so the check applies from the second step in the
            // zone onwards.
            heldLastStep = ai.brakeZone is not null;
            wasHeld |= heldLastStep;
            // The last 20 m of the zone: the car has had 60 m to brake down to about the zone's speed.
            if (z is > 120f and < 140f) fastestLate = MathF.Max(fastestLate, car.speed);
            if (z > 160f) fastestAfter = MathF.Max(fastestAfter, car.speed);
        });

        Assert.True(wasHeld, "the zone never took hold of the car");
        Assert.Null(throttledAboveLimit);
        // The lower bound matters too: fastestLate stays 0 if the car never reaches the last 20 m
        // of the zone.
        Assert.InRange(fastestLate, 1f, 40f);
        Assert.Null(ai.brakeZone);
        Assert.True(fastestAfter > 45f, $"after the zone it reached only {fastestAfter:F0} km/h");
    }
}
