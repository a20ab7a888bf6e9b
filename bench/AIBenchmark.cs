using System.Diagnostics;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Navigation;
using Drift.Vehicle;

namespace Drift.Bench;

/// <summary>
/// The path finder and the AI driver on the AI demo's ground: the bake (once), one path query between fixed pairs
/// of points across the baked area (ms and bytes per query, steady state), and physics steps of 10 and 20 AI cars
/// driving the demo's waypoint loop (ms and bytes per step, including path following and the obstacle rays).
/// Options: car counts (default 10 20), --samples N (default 300).
/// </summary>
public sealed class AIBenchmark : IBenchmark
{
    private const float Dt = 0.02f;

    public string Name => "ai";
    public string Description => "path query cost on the AI demo ground and the step cost of AI cars on its loop";

    public void Run(string[] args)
    {
        int samples = 300;
        var counts = new List<int>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--samples" && i + 1 < args.Length && int.TryParse(args[++i], out int s)) samples = s;
            else if (int.TryParse(args[i], out int n)) counts.Add(n);
        }
        if (counts.Count == 0) counts.AddRange([10, 20]);

        Ground();
        long start = Stopwatch.GetTimestamp();
        var grid = NavMesh.Bake(AIDemoScene.NavigationArea);
        double bakeMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        int walkable = 0;
        for (int i = 0; i < grid.CellCount; i++) if (grid.IsWalkable(i)) walkable++;
        Console.WriteLine($"bake: {grid.Width} x {grid.Depth} cells of {grid.CellSize} m ({walkable} walkable) in {bakeMs:F0} ms");

        var finder = NavMesh.Finder!;
        var path = new NavPath();
        Vector3[] ends =
        [
            new(-90f, 0f, -70f), new(90f, 0f, 150f), new(80f, 0f, -75f), new(-85f, 0f, 155f),
            new(0f, 0f, -70f), new(0f, 0f, 150f), new(-60f, 0f, 40f), new(60f, 0f, 40f),
        ];
        int query = 0;
        int expanded = 0;
        var figure = SteadyState.Measure(() =>
        {
            int k = query++ % (ends.Length / 2);
            finder.FindPath(ends[2 * k], ends[2 * k + 1], path);
            expanded = finder.LastExpanded;
        }, samples * 4, warmBatch: 100);
        Console.WriteLine($"path query across the ground: {figure} (last expanded {expanded} cells, {path.CornerCount} corners)");

        foreach (int count in counts)
        {
            var cars = SpawnAICars(count);
            for (int i = 0; i < 150; i++) GameLoop.Tick(Dt); // settle, engines start, first plans
            var steps = SteadyState.Measure(() => GameLoop.Tick(Dt), samples, warmBatch: 50, maxWarmBatches: 10);
            int passed = 0;
            float meanSpeed = 0f;
            foreach (var (car, ai) in cars)
            {
                passed += ai.totalWaypointsPassed;
                meanSpeed += car.absoluteSpeed / count;
            }
            Console.WriteLine($"{count,3} AI cars on the loop, per step: {steps}; {passed} waypoints passed, mean {meanSpeed:F0} km/h");
        }
        GameLoop.Reset();
    }

    private static void Ground()
    {
        GameLoop.Reset();
        Time.FixedDeltaTime = Dt;
        MVK_Package.Register();
        PlayerCarTemplates.Register();
        TestTrackScene.Build();
    }

    /// <summary>A fresh ground and grid with <paramref name="count"/> AI cars spread around the demo loop.</summary>
    private static List<(MVK_CarController Car, MVK_AI AI)> SpawnAICars(int count)
    {
        Ground();
        var root = new GameObject("AI Bench");
        var loop = AIDemoScene.BuildLoop(root);
        NavMesh.Bake(AIDemoScene.NavigationArea);
        var cars = new List<(MVK_CarController, MVK_AI)>();
        var points = AIDemoScene.LoopPoints;
        for (int i = 0; i < count; i++)
        {
            // Along the loop's legs, a few metres apart, each car facing along its leg.
            int leg = i % points.Length;
            var from = points[leg];
            var to = points[(leg + 1) % points.Length];
            float t = 0.2f + 0.6f * (i / points.Length) / Math.Max(1, (count + points.Length - 1) / points.Length);
            var p = Vector3.Lerp(from, to, t) + new Vector3(0f, 0.6f, 0f);
            var dir = Vector3.Normalize(to - from);
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(dir.X, dir.Z));
            var car = MVK.SpawnMVR(PlayerCarTemplates.Names[i % PlayerCarTemplates.Names.Length], p, rotation, false, true, true)!;
            var ai = AIDemoScene.AddDriver(car, MVK_AI.NavigationMode.FollowWaypoints, loop)!;
            ai.currentWaypointIndex = (leg + 1) % points.Length;
            cars.Add((car, ai));
        }
        return cars;
    }
}
