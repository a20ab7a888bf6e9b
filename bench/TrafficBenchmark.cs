using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics.Internal;
using Drift.Game;
using Drift.Traffic;
using Drift.Vehicle;

namespace Drift.Bench;

/// <summary>
/// Active traffic vehicles (all four body types, forward and side rays and trigger boxes on) driving their lanes on
/// the Traffic Town scene beside the player car, one physics step per frame, in steady state. Besides the town's own
/// lanes, four extra ring lanes on the open ground around the town give room for 200 vehicles 20 m apart. Prints
/// median and p95 ms per step, µs per vehicle and bytes per step at 50, 100 and 200 vehicles (or a given count).
/// Options: a vehicle count, --samples N (default 300).
/// </summary>
public sealed class TrafficBenchmark : IBenchmark
{
    private const float Dt = 0.02f;
    private static readonly int[] TableCounts = [50, 100, 200];

    public string Name => "traffic";
    public string Description => "active traffic vehicles plus the player car on Traffic Town per physics step: 50, 100, 200";

    public void Run(string[] args)
    {
        int samples = 300;
        int i = Array.IndexOf(args, "--samples");
        if (i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int s)) samples = s;
        int[] counts = args.Length > 0 && int.TryParse(args[0], out int n) ? [n] : TableCounts;

        Measure(20, 100, out _); // tiered compilation first
        Console.WriteLine($"traffic vehicles on Traffic Town with the player car, one physics step ({Dt} s) per frame, steady state");
        Console.WriteLine($"{"vehicles",8} {"median ms",10} {"p95 ms",8} {"us/veh",8} {"B/step",8} {"physics",8} {"wheels",7} {"solver",7}  end state");
        foreach (int count in counts)
        {
            var figure = Measure(count, samples, out string state);
            var physics = PhysicsSystem.Current!;
            Action step = () => GameLoop.Tick(Dt);
            double total = SteadyState.Sample(step, () => physics.LastStepTimings.TotalMs, 30).MedianMs;
            double wheels = SteadyState.Sample(step, () => physics.LastStepTimings.WheelMs, 30).MedianMs;
            double solver = SteadyState.Sample(step, () => physics.LastStepTimings.SolverMs, 30).MedianMs;
            Console.WriteLine($"{count,8} {figure.MedianMs,10:F3} {figure.P95Ms,8:F3} {figure.MedianUs / count,8:F1} {figure.BytesPerOp,8:F1} {total,8:F3} {wheels,7:F3} {solver,7:F3}  {state}");
        }
        GameLoop.Reset();
    }

    private static SteadyFigure Measure(int count, int samples, out string state)
    {
        var vehicles = Build(count);
        for (int f = 0; f < 150; f++) GameLoop.Tick(Dt); // the player car spawns, traffic settles on its wheels
        var figure = SteadyState.Measure(() => GameLoop.Tick(Dt), samples, warmBatch: 50, maxWarmBatches: 8);
        float speed = 0f;
        int active = 0;
        foreach (var v in vehicles)
        {
            if (!v.GameObject.ActiveSelf) continue;
            active++;
            speed += v.currentSpeed;
        }
        bool player = MVK_SceneManager.Instance.activePlayerVehicle is not null;
        state = $"{active}/{count} active, mean {speed / Math.Max(1, active):F0} km/h, player car {(player ? "on" : "missing")}";
        return figure;
    }

    private static List<TVX_CarController> Build(int count)
    {
        GameLoop.Reset();
        Time.FixedDeltaTime = Dt;
        KX_Package.Register();
        TVX_Package.Register();
        GameScenes.RegisterAll();
        int bodies = TVX_VehicleTemplates.All.Count;
        var pool = new int[bodies];
        for (int b = 0; b < bodies; b++) pool[b] = count / bodies + (b < count % bodies ? 1 : 0);
        var spawner = KX_TrafficTown.Build(count, pool);
        // The bench places every vehicle itself; the spawner's ring and spacing rules would hold 200 back.
        spawner.Enabled = false;

        var lanes = new List<TVX_Lane>(TVX_SceneManager.Instance.allLanes);
        for (int k = 0; k < 4; k++) lanes.Add(Ring(150f + k * 9f, 125f + k * 9f, clockwise: k % 2 == 0));
        TVX.UpdateEverything();

        var slots = new List<TVX_Waypoint>();
        foreach (var lane in lanes)
            for (int w = 0; w < lane.waypoints.Length; w += 2) slots.Add(lane.waypoints[w]);
        var vehicles = spawner.spawnedTrafficVehicles;
        int placed = Math.Min(vehicles.Count, slots.Count);
        for (int v = 0; v < placed; v++)
        {
            // Spread over the slots so the vehicles stand evenly along every lane.
            var waypoint = slots[(int)((long)v * slots.Count / placed)];
            var vehicle = vehicles[v];
            vehicle.Transform.SetPositionAndRotation(waypoint.Transform.Position, waypoint.Transform.Rotation);
            vehicle.SetWaypoint(waypoint);
            vehicle.optimization = false; // every vehicle at full detail, as if all were near the camera
            spawner.ActivateVehicle(vehicle, true);
        }
        return vehicles;
    }

    private static TVX_Lane Ring(float hx, float hz, bool clockwise)
    {
        Vector3[] corners = clockwise
            ? [new(-hx, 0f, -hz), new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, 0f, -hz)]
            : [new(-hx, 0f, -hz), new(hx, 0f, -hz), new(hx, 0f, hz), new(-hx, 0f, hz)];
        var points = new List<Vector3>();
        for (int c = 0; c < 4; c++)
        {
            Vector3 a = corners[c], b = corners[(c + 1) % 4];
            int n = (int)MathF.Round(Vector3.Distance(a, b) / 10f);
            for (int i = 0; i < n; i++) points.Add(Vector3.Lerp(a, b, i / (float)n));
        }
        var lane = TVX.CreateNewLaneWithWaypoints(points.ToArray(), 2.5f, 50f);
        TVX.CloseCircuit(lane);
        lane.UpdateLane();
        return lane;
    }
}
