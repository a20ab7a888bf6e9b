/*
 * Checks the navigation grid, the path finder and the moving agent against small scenes built from
 * box colliders. A test first places its boxes, then bakes, because the bake reads the colliders
 * present at that moment, and only then uses the finder, grid or agent. `Plan` joins the last two
 * steps: it bakes, lets the static `NavMesh.Finder` fill a `NavPath` and hands that back for
 * checking. Expected lengths, cells and times are worked out from the box sizes and compared
 * within tolerances.
 */
using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Navigation;
using Drift.Engine.Physics;

namespace Drift.Engine.Tests.Navigation;

/// <summary>
/// xUnit builds a new instance for each test case, so the constructor's reset runs before each one
/// and colliders from one case cannot reach the next bake.
/// </summary>
public class NavigationTests
{
    /// <summary>
    /// Seconds per tick; the agent test turns its step count into travel time with it.
    /// </summary>
    private const float Step = 0.02f;
    /// <summary>
    /// Centred 2 m up, so that it holds both the floor's top at y = 0 and walls 2 m high.
    /// </summary>
    private static readonly Bounds Area = new(new Vector3(0f, 2f, 0f), new Vector3(40f, 8f, 40f));

    public NavigationTests() => GameLoop.Reset();

    /// <summary>
    /// The position is the centre of the box, so one of height h standing on the floor needs y = h
    /// / 2. The collider is returned so that a caller can make it a trigger or add a body before
    /// baking.
    /// </summary>
    private static BoxCollider Box(Vector3 centre, Vector3 size, int layer = 0, string name = "Box")
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 m floor with its top at y = 0.</summary>
    private static void Floor(int layer = 0) => Box(new Vector3(0f, -0.5f, 0f), new Vector3(40f, 1f, 40f), layer, "Floor");

    /// <summary>A 2 m high wall across z = 0 from x = −<paramref name="halfLength"/> to +<paramref name="halfLength"/>.</summary>
    private static void Wall(float halfLength) => Box(new Vector3(0f, 1f, 0f), new Vector3(2f * halfLength, 2f, 1f), 0, "Wall");

    /// <summary>
    /// Colliders must exist before this call. The result of `FindPath` is dropped on purpose of the
    /// callers' checks: success or failure is read from the path's `Status`.
    /// </summary>
    private static NavPath Plan(Vector3 from, Vector3 to)
    {
        NavMesh.Bake(Area);
        var path = new NavPath();
        NavMesh.Finder!.FindPath(from, to, path);
        return path;
    }

    [Fact]
    public void PathGoesAroundAWallTurningAtItsEnds()
    {
        Floor();
        Wall(10f);
        var path = Plan(new Vector3(0f, 0f, -10f), new Vector3(0f, 0f, 10f));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.CornerCount is >= 3 and <= 4, $"{path.CornerCount} corners");
        // Around one end of the wall (half length 10 plus the agent's clearance): about 2 × √(11.5² + 10²).
        Assert.InRange(path.Length, 28f, 33f);
        // The first and last corners are the start and goal, so only those between are turns.
        // Absolute values accept either end of the wall, as both ways round are equally long here.
        for (int i = 1; i < path.CornerCount - 1; i++)
        {
            Assert.InRange(MathF.Abs(path[i].X), 10f, 13.5f);
            Assert.InRange(MathF.Abs(path[i].Z), 0f, 2.5f);
        }
        // Checks each leg on its own; a path can have the right length and corners and still cut
        // through the wall's clearance.
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(NavMesh.Finder!.LineOfSight(path[i - 1], path[i]), $"leg {i} crosses a blocked cell");
    }

    [Theory]
    [InlineData(0f, 10f, 30f, 0f)]      // goal behind a wall that spans the whole floor
    [InlineData(0f, 90f, 0f, 0f)]       // goal far off the grid
    [InlineData(0f, 10f, 0f, 90f)]      // start far off the grid
    public void UnreachableGoalGivesAnInvalidPath(float goalX, float goalZ, float wallHalfLength, float startZ)
    {
        Floor();
        // Zero means no wall. A half length of 30 gives a 60 m wall across a 40 m floor, leaving
        // no way round its ends.
        if (wallHalfLength > 0f) Wall(wallHalfLength);
        // A `startZ` of 0 stands for the usual start at z = -10; the third case passes 90 to put
        // the start itself off the grid.
        var path = Plan(new Vector3(0f, 0f, startZ == 0f ? -10f : startZ), new Vector3(goalX, 0f, goalZ));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(0f, path.Length);
    }

    [Theory]
    [InlineData(-15f, -15f, 15f, 12f, false)]  // open floor, a direction off the grid's eight
    [InlineData(-3f, -17f, 2f, 17f, true)]     // along a corridor between two walls
    public void AStraightRunIsOneLegWithoutZigZag(float x0, float z0, float x1, float z1, bool corridor)
    {
        Floor();
        if (corridor)
        {
            // The inner faces lie at x = -5.5 and 5.5 and the walls run from z = -18 to 18, so the
            // run from (-3, -17) to (2, 17) stays between them.
            Box(new Vector3(-6f, 1f, 0f), new Vector3(1f, 2f, 36f), 0, "Corridor West");
            Box(new Vector3(6f, 1f, 0f), new Vector3(1f, 2f, 36f), 0, "Corridor East");
        }
        var from = new Vector3(x0, 0f, z0);
        var to = new Vector3(x1, 0f, z1);
        var path = Plan(from, to);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // Two corners are just start and goal. Steps limited to eight directions would add turns,
        // and would make the length exceed the straight distance, about 40.4 m in the open case.
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(Vector3.Distance(from, to), path.Length, 3);
    }

    [Fact]
    public void BakingKeepsOnlyDrivableLayersAndIgnoresTriggersAndMovingBodies()
    {
        // Layer indices, not masks: the bake settings take a bit mask, hence `1 << road`.
        const int road = 10, lawn = 11;
        Box(new Vector3(-10f, -0.5f, 0f), new Vector3(20f, 1f, 40f), road, "Road");
        Box(new Vector3(10f, -0.5f, 0f), new Vector3(20f, 1f, 40f), lawn, "Lawn");
        Box(new Vector3(-10f, 1f, 10f), new Vector3(4f, 2f, 4f), 0, "Zone").IsTrigger = true;
        var car = Box(new Vector3(-10f, 1f, -10f), new Vector3(2f, 1f, 4f), 0, "Car");
        // The body is what sets the car apart from the pillar; both are solid boxes on layer 0. It
        // has to be added before the bake.
        car.GameObject.AddComponent<Rigidbody>();
        // Layer 0 is outside the drivable mask, yet the pillar must still block the road below it.
        // Its face is at z = 1, so the sample at z = 1.6 is 0.6 m away.
        Box(new Vector3(-10f, 1f, 0f), new Vector3(2f, 2f, 2f), 0, "Pillar");

        var grid = NavMesh.Bake(Area, new NavBakeSettings { DrivableLayers = 1 << road });

        (float x, float z, bool walkable)[] cases =
        [
            (-15f, 5f, true),    // road
            (15f, 5f, false),    // lawn: not a drivable layer
            (-10f, 10f, true),   // under a trigger
            (-10f, -10f, true),  // under a moving body
            (-10f, 0f, false),   // under a static pillar
            (-10f, 1.6f, false), // beside it, within the agent's clearance
        ];
        foreach (var (x, z, walkable) in cases)
        {
            Assert.True(grid.TryCell(new Vector3(x, 0f, z), out int cx, out int cz));
            Assert.True(walkable == grid.IsWalkable(cx, cz), $"cell at ({x}, {z}) walkable should be {walkable}");
        }
    }

    [Fact]
    public void AgentReachesItsDestinationAroundAWallOnAFixedStep()
    {
        Floor();
        Wall(10f);
        NavMesh.Bake(Area);
        var go = new GameObject("Agent");
        go.Transform.Position = new Vector3(0f, 0f, -10f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 5f;
        agent.Radius = 0.5f;
        // Off centre by 1 m, which makes the way round the +X end the shorter one, roughly 29.7 m
        // against 31.2 m.
        var goal = new Vector3(1f, 0f, 10f);
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.IsOnNavMesh);

        int steps = 0;
        // Arrival means being within the agent's radius of the goal. The cap of 1000 steps, 20 s
        // of simulated time, ends the loop if the agent gets stuck.
        while (Vector3.Distance(go.Transform.Position, goal) > agent.Radius && steps < 1000)
        {
            GameLoop.Tick(Step);
            steps++;
            Assert.True(agent.IsOnNavMesh, $"left the walkable cells at {go.Transform.Position}");
        }

        Assert.True(steps < 1000, $"still {Vector3.Distance(go.Transform.Position, goal):F1} m away");
        // Path about 30 m at 5 m/s: six to eight seconds of steps.
        Assert.InRange(steps * Step, 5.5f, 8.5f);
        // One more tick lets the agent act on having arrived; its wanted velocity must then be
        // exactly zero.
        GameLoop.Tick(Step);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
    }

    [Fact]
    public void ReplanningAllocatesNothingOnceWarm()
    {
        Floor();
        Wall(10f);
        NavMesh.Bake(Area);
        var finder = NavMesh.Finder!;
        var path = new NavPath();
        var from = new Vector3(0f, 0f, -10f);
        // Twenty goals from x = -15 to 13.5 behind the wall, all written into the same path
        // object, so its storage is reused.
        void Replan()
        {
            for (int i = 0; i < 20; i++)
                finder.FindPath(from, new Vector3(-15f + i * 1.5f, 0f, 12f), path);
        }
        // Warm with the same queries, so buffers have grown to their size and the runtime has settled the code.
        for (int round = 0; round < 3; round++) Replan();

        // The counter covers this thread only. Nothing but the replanning may stand between the
        // two readings, since asserts can allocate too.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Replan();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(0L, allocated);
    }
}
