/*
 * Drives single vehicles through small scenes and checks lane following, stopping, backing out,
 * crashing, righting, waiting and branching. Scene tests lay ground and a lane, place a vehicle
 * just above it and step the clock in frames of 0.02 s until a condition holds or the time is up.
 * Rules that need no motion are tested by calling the controller's static functions, or methods on
 * a vehicle that has not woken. Such a vehicle is also how fields are changed before waking reads
 * them. Durations are game time, so the limits in the asserts translate into whole frames.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;

namespace Drift.Traffic.Tests;

public sealed class VehicleDrivingTests : TrafficTestBase
{
    /// <summary>
    /// With the defaults the waypoints run from z = 0 to z = 290 along +Z, which is also the
    /// direction a vehicle with no yaw faces. The network is updated before returning, so a vehicle
    /// can be placed straight away.
    /// </summary>
    private static TVX_Lane StraightRoad(int waypoints = 30, float spacing = 10f, float speed = 60f)
    {
        var points = new Vector3[waypoints];
        for (int i = 0; i < points.Length; i++) points[i] = new Vector3(0f, 0f, i * spacing);
        var lane = TVX.CreateNewLaneWithWaypoints(points, 2f, speed);
        TVX.UpdateEverything();
        return lane;
    }

    /// <summary>A saloon at the start of a straight road with a parked block across it 30 m ahead.</summary>
    private static TVX_CarController SaloonBehindParkedBlock()
    {
        TrafficWorld.Ground();
        StraightRoad();
        var block = new GameObject("Parked Block");
        // The block's near face is at z = 29 and it spans x from -2 to 2. It has no rigid body, so
        // a touch does not push it away.
        block.Transform.Position = new Vector3(0f, 1f, 30f);
        block.AddComponent<BoxCollider>().Size = new Vector3(4f, 2f, 2f);
        return TrafficWorld.Vehicle(TVX_VehicleTemplates.Saloon, new Vector3(0f, 0.5f, 0f));
    }

    [Fact]
    public void AVehicleDrivesAWholeLoopAndThenStopsAtARedLight()
    {
        TrafficWorld.Ground();
        // Waypoints run clockwise from (-40, -60): up the west side, across, down the east side
        // and back. That is 12 + 8 + 12 + 8 = 40 of them.
        var lane = TrafficWorld.RectangleLoop(40f, 60f, 10f, 50f);
        // The light stands on the east side, across the southbound road; it is switched on after the first lap.
        var light = TrafficWorldLights.Light(new Vector3(40f, 0f, -10f), active: false);
        // Stopping may take up to 90 s and the wait adds 10 s, so 300 s keeps the light red
        // throughout.
        light.redTimer = 300f;
        TVX.UpdateEverything();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, new Vector3(-40f, 0.5f, -55f));

        var visited = new HashSet<TVX_Waypoint>();
        // Being near (-40, -40) is not enough, as the vehicle passes there soon after its start at
        // z = -55. The lap counts only when every waypoint has been the current one as well.
        bool lapped = TrafficWorld.RunUntil(() =>
        {
            if (vehicle.currentWaypoint is { } w) visited.Add(w);
            return visited.Count == lane.waypoints.Length && Vector3.Distance(vehicle.Transform.Position, new Vector3(-40f, 0.5f, -40f)) < 6f;
        }, 120f);
        Assert.True(lapped, $"visited {visited.Count} of {lane.waypoints.Length} waypoints, at {vehicle.Transform.Position}, {vehicle.currentWaypoint?.GameObject.Name} speed {vehicle.currentSpeed} crashed {vehicle.crashed} hit {vehicle.raycastHitDistance}");
        Assert.True(Math.Abs(vehicle.Transform.Position.X + 40f) < 3f, "the vehicle keeps to its lane");

        light.GameObject.SetActive(true);
        Assert.True(TrafficWorld.RunUntil(() => vehicle.stoppedForReason && vehicle.currentSpeed < 1f, 90f));
        var stoppedAt = vehicle.Transform.Position;
        // Southbound means falling z, so a positive difference says the vehicle stopped short of
        // the light.
        Assert.InRange(stoppedAt.Z - light.Transform.Position.Z, 0.5f, 12f);
        Assert.InRange(MathF.Abs(stoppedAt.X - 40f), 0f, 3f);

        // Ten seconds is well beyond the three after which a blocked vehicle backs out. A red
        // light must not count as an obstacle, so the vehicle neither reverses nor tries to pass.
        TrafficWorld.Run(10f);
        Assert.Equal(TVX_TrafficLight.LightState.Red, light.lightState);
        Assert.Equal(1, vehicle.direction);
        Assert.False(vehicle.passingObstacle);
        Assert.True(Vector3.Distance(stoppedAt, vehicle.Transform.Position) < 0.5f, "it waits at the light");
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void AVehicleStuckBehindAParkedObstacleBacksOutAfterThreeSeconds()
    {
        var vehicle = SaloonBehindParkedBlock();

        // The vehicle also starts at speed 0; requiring z above 15 makes sure this is the stop
        // behind the block.
        Assert.True(TrafficWorld.RunUntil(() => vehicle.currentSpeed < 2f && vehicle.Transform.Position.Z > 15f, 30f));
        float standingFrom = Time.Elapsed;
        Assert.True(TrafficWorld.RunUntil(() => vehicle.direction == -1, 10f));
        // Timing starts while the speed is still just under 2, so the upper limit leaves room for
        // coming to rest before the three seconds are up.
        Assert.InRange(Time.Elapsed - standingFrom, 2.9f, 4f);
        Assert.True(vehicle.ignoreInputs);

        vehicle.ResetVehicle();
        Assert.False(vehicle.ignoreInputs);
        Assert.Equal(1, vehicle.direction);
    }

    [Fact]
    public void ABackingOutLastsOneSecondThenTheVehicleTriesToPass()
    {
        var vehicle = SaloonBehindParkedBlock();
        Assert.True(TrafficWorld.RunUntil(() => vehicle.direction == -1, 40f));
        float backingFrom = Time.Elapsed;

        Assert.True(TrafficWorld.RunUntil(() => vehicle.direction == 1, 3f));
        // The margin around one second covers a frame or two of 0.02 s, since the change of
        // direction is only seen between frames.
        Assert.InRange(Time.Elapsed - backingFrom, 0.99f, 1.05f);
        Assert.False(vehicle.ignoreInputs);
        // Passing is decided in the frame after the vehicle has turned forward again, so one more
        // has to run.
        TrafficWorld.Run(TrafficWorld.Step);
        Assert.True(vehicle.passingObstacle, "the vehicle tries to pass after backing out");
    }

    [Fact]
    public void AVehicleThatKeepsBackingOutFromAWallAllocatesNothing()
    {
        TrafficWorld.Ground();
        StraightRoad();
        var wall = new GameObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
        // At 40 m wide, the wall cannot be driven round the way the parked block can, which keeps
        // the vehicle repeating its stop and back-out cycle.
        wall.AddComponent<BoxCollider>().Size = new Vector3(40f, 3f, 1f);
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Saloon, new Vector3(0f, 0.5f, 0f));
        int backOuts = 0;
        int lastDirection = 1;
        void Watch(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                GameLoop.Tick(TrafficWorld.Step);
                // Only the change from forward to reverse is counted. lastDirection lives outside
                // Watch, so a back-out still under way when one call ends is not counted again by
                // the next.
                if (vehicle.direction == -1 && lastDirection == 1) backOuts++;
                lastDirection = vehicle.direction;
            }
        }
        Watch(1000); // warm: stopped at the wall, backed out and tried again a few times

        int before = backOuts;
        long allocated = Drift.Tests.SteadyAllocation.Bytes(() => Watch(600));
        // Zero bytes would prove little if the vehicle merely stood still; three back-outs within
        // the 600 frames show that the whole cycle was measured.
        Assert.True(backOuts - before >= 3, $"{backOuts - before} back-outs while measured");
        Assert.True(allocated == 0, $"{allocated} bytes allocated in 12 s of stopping and backing out");
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(6f, true)]
    public void AHitFastEnoughCrashesTheVehicle(float blockSpeed, bool crashes)
    {
        TrafficWorld.Ground();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, new Vector3(0f, 0.5f, 0f));
        // One second lets the vehicle drop onto its wheels, so its own landing is over before the
        // block comes in from the side.
        TrafficWorld.Run(1f);
        var block = new GameObject("Thrown Block");
        block.Transform.Position = new Vector3(-1.6f, 0.9f, 0f);
        block.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        var body = block.AddComponent<Rigidbody>();
        body.Mass = 800f;
        body.Velocity = new Vector3(blockSpeed, 0f, 0f);
        TrafficWorld.Run(3f);
        Assert.Equal(crashes, vehicle.crashed);
        if (crashes) Assert.Equal(1f, vehicle.brakeInput);
    }

    /// <summary>
    /// The threshold is inclusive: 2.99 passes without a crash and 3 crashes. With canCrash off,
    /// even 10 does not.
    /// </summary>
    [Theory]
    [InlineData(2.99f, false)]
    [InlineData(3f, true)]
    public void AnImpactOfExactlyTheCrashSpeedCrashes(float relativeSpeed, bool crashes)
    {
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, Vector3.Zero, active: false);
        Assert.Equal(crashes, vehicle.ImpactCrashes(relativeSpeed));
        vehicle.canCrash = false;
        Assert.False(vehicle.ImpactCrashes(10f));
    }

    /// <summary>
    /// With a delay of 2 s, the vehicle is still on with its crash lamps set at 1.5 s and off at
    /// 2.5 s. The crashed flag is cleared by then too.
    /// </summary>
    [Fact]
    public void ACrashedVehicleSwitchesItselfOffAfterItsDelay()
    {
        TrafficWorld.Ground();
        StraightRoad();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Van, new Vector3(0f, 0.5f, 0f));
        vehicle.disableAfterCrash = 2f;
        vehicle.Crash();
        TrafficWorld.Run(1.5f);
        Assert.True(vehicle.GameObject.ActiveSelf);
        Assert.True(vehicle.lamps.crashed);
        TrafficWorld.Run(1f);
        Assert.False(vehicle.GameObject.ActiveSelf);
        Assert.False(vehicle.crashed);
    }

    [Theory]
    [InlineData(0f, 3f)]
    [InlineData(10f, 6f)]
    [InlineData(100f, 60f)]
    public void TheForwardRayGrowsWithSpeedButNeverBelowItsBase(float speed, float expected)
    {
        float length = 3f;
        // Each result is fed back in for 500 steps, 10 s in all, so the settled length is what
        // gets compared. It comes to 0.6 times the speed, 10 giving 6 and 100 giving 60, with the
        // base of 3 as the floor at standstill.
        for (int i = 0; i < 500; i++) length = TVX_CarController.NextRayLength(length, 3f, 20f, speed, 0.02f);
        Assert.Equal(expected, length, 2);
    }

    /// <summary>
    /// Around the waypoint's desired speed of 40, the wanted speed climbs by 10 for every 30 m: 30,
    /// 40, then 50 at 60 m. Beyond 60 m the waypoint no longer limits it and the last argument,
    /// 160, applies.
    /// </summary>
    [Theory]
    [InlineData(0f, 30f)]
    [InlineData(30f, 40f)]
    [InlineData(60f, 50f)]
    [InlineData(61f, 160f)]
    public void TheWantedSpeedRisesWithTheDistanceToTheWaypoint(float distance, float expected)
    {
        var lane = StraightRoad(3, 10f, 40f);
        Assert.Equal(40f, lane.waypoints[0].desiredSpeedForNextWaypoint, 1);
        Assert.Equal(expected, TVX_CarController.DesiredSpeedNear(lane.waypoints[0], false, distance, 160f), 1);
    }

    /// <summary>
    /// Infinity stands for a ray that hit nothing. The expected size is 2 minus a tenth of the
    /// nearer distance, so 4 m gives 1.6 and 3 m gives 1.7, while the farther hit has no influence.
    /// A hit on the right gives a negative value, one on the left a positive one.
    /// </summary>
    [Theory]
    [InlineData(4f, float.PositiveInfinity, -1.6f)]
    [InlineData(float.PositiveInfinity, 4f, 1.6f)]
    [InlineData(8f, 3f, 1.7f)]
    [InlineData(3f, 8f, -1.7f)]
    public void SideRaysSteerAwayFromTheNearerHit(float right, float left, float expected) =>
        Assert.Equal(expected, TVX_CarController.SideSteer(right, left), 3);

    /// <summary>
    /// With the pitch at 90 or -90 degrees the forward axis points straight down or up, so the
    /// heading of 40 cannot be read from it alone. These rows make sure it is still recovered.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 180f)]   // on its roof
    [InlineData(0f, 90f, 0f)]    // on its side
    [InlineData(90f, 0f, 0f)]    // nose down
    [InlineData(-90f, 0f, 0f)]   // on its tail
    [InlineData(60f, 30f, 120f)] // tumbling
    public void RightingStandsTheVehicleUpWithItsHeading(float pitch, float roll, float extraRoll)
    {
        const float heading = 40f;
        var rotation = VectorMathRotation(heading, pitch, roll + extraRoll);
        var upright = TVX_CarController.UprightRotation(rotation);
        Vector3 up = Vector3.Transform(Vector3.UnitY, upright);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, upright);
        Assert.True(up.Y > 0.999f);
        Assert.Equal(heading, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 1);
    }

    /// <summary>
    /// The right-hand factor acts first, so roll is applied, then pitch, then yaw. The heading
    /// therefore stays the outermost turn, whatever the tilt.
    /// </summary>
    private static Quaternion VectorMathRotation(float yaw, float pitch, float roll) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathF.PI / 180f)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathF.PI / 180f);

    [Fact]
    public void AVehicleOnItsRoofIsRightedAfterThreeSecondsTilted()
    {
        TrafficWorld.Ground();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, new Vector3(0f, 1.2f, 0f));
        vehicle.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        TrafficWorld.Run(2f);
        Assert.True(vehicle.Transform.Up.Y < 0.1f);
        // The tilt timer counts seconds spent tilted, about 2 here. The next 1.2 s take it past
        // the three-second limit, and the vehicle must be upright by the end.
        Assert.InRange(vehicle.m_checkUpsideDown, 1.9f, 2.1f);
        TrafficWorld.Run(1.2f);
        Assert.True(vehicle.Transform.Up.Y > 0.9f, $"up {vehicle.Transform.Up} tilt {vehicle.m_checkUpsideDown} crashed {vehicle.crashed}");
    }

    /// <summary>
    /// Pairs a way of spoiling the vehicle with the text its error line must contain. Two different
    /// faults share the powertrain message.
    /// </summary>
    public static TheoryData<string, Action<TVX_CarController>> Faults => new()
    {
        { "no wheels", v => v.wheels = [] },
        { "no COM point", v => v.COM = null },
        { "powertrain is invalid", v => v.powertrain.minEngineRPM = 0f },
        { "powertrain is invalid", v => v.powertrain.gearRatios = [] },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void AVehicleMissingStructureIsRefusedAtWake(string reason, Action<TVX_CarController> spoil)
    {
        // Created without waking, because the structure is checked on waking; a fault introduced
        // afterwards would come too late to be refused there.
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Saloon, Vector3.Zero, active: false);
        spoil(vehicle);
        vehicle.GameObject.SetActive(true);
        TrafficWorld.Run(0.1f);
        Assert.False(vehicle.Enabled);
        Assert.Contains(Logs.Errors, e => e.Contains("refused") && e.Contains(reason));
    }

    [Theory]
    [InlineData(150f, false)]
    [InlineData(50f, true)]
    public void DetailIsDroppedBeyondTheLevelOfDetailDistance(float cameraDistance, bool near)
    {
        // The vehicle is not handed this camera, so the tag is what lets it be found.
        var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 0f, cameraDistance);
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Saloon, Vector3.Zero);
        TrafficWorld.Run(0.1f);
        Assert.Equal(near, vehicle.lighting);
        Assert.Equal(near, vehicle.sounding);
        Assert.Equal(near, vehicle.wheelAligning);
        // Switching the optimisation off brings the lights back even with the camera 150 m away.
        vehicle.optimization = false;
        TrafficWorld.Run(0.1f);
        Assert.True(vehicle.lighting);
    }

    [Fact]
    public void AStandingVehicleKeepsAThinTriggerBoxAhead()
    {
        TrafficWorld.Ground();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, new Vector3(0f, 0.5f, 0f));
        TrafficWorld.Run(0.5f);
        Assert.NotNull(vehicle.projection);
        Assert.True(vehicle.projection!.IsTrigger);
        // The box's depth has a lower limit, so it does not shrink to nothing when the vehicle
        // stands still.
        Assert.InRange(vehicle.projection.Size.Z, TVX_CarController.MinimumProjectionDepth, 0.5f);
    }

    [Fact]
    public void ActivationRegistersAndDeactivationDeregistersTheVehicle()
    {
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Bus, Vector3.Zero);
        var registry = TVX_SceneManager.Instance;
        Assert.Contains(vehicle, registry.allVehicles);
        vehicle.GameObject.SetActive(false);
        Assert.DoesNotContain(vehicle, registry.allVehicles);
    }
    /// <summary>
    /// When vehicle and waypoint coincide, the direction between them has no length, and
    /// normalising it would yield NaN that spreads into rotation and steering.
    /// </summary>
    [Fact]
    public void AimingAtAWaypointOnTopOfTheVehicleKeepsTheLastHeading()
    {
        var lane = TVX.CreateNewLaneWithWaypoints([new Vector3(0f, 0f, 0f)], 2f, 50f);
        TVX.UpdateEverything();
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, lane.waypoints[0].Transform.Position - vehicleLift, active: false);
        vehicle.SetWaypoint(lane.waypoints[0]);
        vehicle.GameObject.SetActive(true);
        vehicle.Rigid!.IsKinematic = true; // held exactly on the waypoint
        vehicle.Transform.Position = lane.waypoints[0].Transform.Position;
        TrafficWorld.Run(0.2f);
        var q = vehicle.navigator!.LocalRotation;
        // A NaN or infinity in one component carries into the sum, so a single test covers all
        // four.
        Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W));
        Assert.True(float.IsFinite(vehicle.steerInputRaw));
    }

    private static readonly Vector3 vehicleLift = new(0f, 0.5f, 0f);
    [Fact]
    public void PassingAWaitingWaypointHoldsFullBrakeForItsWait()
    {
        TrafficWorld.Ground();
        var lane = StraightRoad();
        lane.waypoints[3].wait = 4f;
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, new Vector3(0f, 0.5f, 0f));
        Assert.True(TrafficWorld.RunUntil(() => vehicle.waitingAtWaypoint > 0f, 30f));
        Assert.Same(lane.waypoints[3], vehicle.pastWaypoint);
        GameLoop.Tick(TrafficWorld.Step); // the wait shows in the next frame's navigation, after its inputs
        // A 4 s wait is 200 frames. One has just run and 190 are checked here, which stays inside
        // it; the 15 frames after the loop bring the total to 206, past its end.
        for (int i = 0; i < 190; i++)
        {
            GameLoop.Tick(TrafficWorld.Step);
            Assert.True(vehicle.stopNow);
            Assert.Equal(1f, vehicle.brakeInput);
            Assert.Equal(0f, vehicle.throttleInput);
        }
        TrafficWorld.Run(0.3f);
        Assert.False(vehicle.stopNow);
    }
    [Fact]
    public void AuthoringSetsTheBoundsAndPlacesTheCentreOfMassBetweenTheAxles()
    {
        // The 90 degree yaw matters: extents taken along world axes would swap length and width,
        // while these ranges expect the vehicle's own length in front and its width in right.
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Saloon, new Vector3(0f, 5f, 0f), 90f);
        vehicle.CalculateBounds();
        Assert.InRange(vehicle.bounds.front, 2.35f, 2.5f);
        Assert.InRange(vehicle.bounds.right, 0.92f, 1.1f);
        Assert.Equal(-vehicle.bounds.front, vehicle.bounds.rear);

        vehicle.AuthoringReset();
        Assert.Equal(Vector3.Zero, vehicle.COM!.LocalPosition);
        // A smoothness of 0 is treated as unset, and ValidateValues replaces it with 20. The same
        // call moves the centre of mass, which AuthoringReset had put back to zero.
        vehicle.lamps.lights[0].smoothness = 0f;
        vehicle.ValidateValues();
        Assert.Equal(0f, vehicle.COM.LocalPosition.X, 4);
        Assert.Equal(0f, vehicle.COM.LocalPosition.Z, 2); // the saloon's axles sit evenly about its middle
        Assert.Equal(20f, vehicle.lamps.lights[0].smoothness);
    }
    /// <summary>
    /// Lane a has a branch midway, from its second waypoint, and one at its end; both lead to lane
    /// b. The vehicle stays asleep and PassWaypoint is called by hand, so no driving affects the
    /// counts.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABranchIsTakenOneTimeInThreeAndOnlyOntoALaneThatAdmitsTheKind(bool admits)
    {
        var a = TVX.CreateNewLaneWithWaypoints([new(0f, 0f, 0f), new(0f, 0f, 10f), new(0f, 0f, 20f), new(0f, 0f, 30f)], 2f, 50f);
        var b = TVX.CreateNewLaneWithWaypoints([new(20f, 0f, 0f), new(20f, 0f, 10f), new(20f, 0f, 20f)], 2f, 50f);
        b.supportedLight = admits;
        a.waypoints[1].interConnectionWaypoint = b.waypoints[1];
        a.waypoints[3].interConnectionWaypoint = b.waypoints[0];
        var vehicle = TrafficWorld.Vehicle(TVX_VehicleTemplates.Hatchback, Vector3.Zero, active: false);

        int branched = 0, ontoB = 0, endBranch = 0, stops = 0;
        const int trials = 900;
        for (int i = 0; i < trials; i++)
        {
            // PassWaypoint moves both fields on, so they are set again before each call to keep
            // the trials alike.
            vehicle.currentWaypoint = a.waypoints[0];
            vehicle.nextWaypoint = a.waypoints[1];
            vehicle.PassWaypoint();
            Assert.Same(a.waypoints[1], vehicle.currentWaypoint);
            // interconnecting records that the draw chose the branch, even when lane b then
            // refuses the vehicle. That is why its share is about a third in both cases while
            // ontoB drops to 0.
            if (vehicle.interconnecting) branched++;
            if (vehicle.nextWaypoint == b.waypoints[1]) ontoB++;
            else Assert.Same(a.waypoints[2], vehicle.nextWaypoint);

            // At the lane's end the branch is the way on, unless the draw picked it for a kind it does not admit.
            vehicle.currentWaypoint = a.waypoints[2];
            vehicle.nextWaypoint = a.waypoints[3];
            vehicle.PassWaypoint();
            if (vehicle.nextWaypoint == b.waypoints[0]) endBranch++;
            else if (vehicle.nextWaypoint is null) stops++;
        }
        // A third of 900 is 300, and the limits allow roughly 252 to 351. Independent draws have a
        // standard deviation of about 14, so a chance failure is rare.
        Assert.InRange(branched / (float)trials, 0.28f, 0.39f);
        Assert.Equal(admits ? branched : 0, ontoB);
        Assert.Equal(trials, endBranch + stops);
        // At the lane's end a draw that misses still leads onto b, even for a kind b does not
        // admit. Only a draw that picks the branch and is refused leaves no next waypoint, so
        // stops take about a third of the trials.
        if (admits) Assert.Equal(0, stops);
        else Assert.InRange(stops / (float)trials, 0.28f, 0.39f);
    }
}
