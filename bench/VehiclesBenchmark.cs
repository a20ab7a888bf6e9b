using System.Diagnostics;
using System.Numerics;
using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Bench;

/// <summary>
/// 100 complete player cars (every module) driving on the test track under scripted inputs: time and bytes
/// allocated per frame of one physics step.
/// </summary>
public sealed class VehiclesBenchmark : IBenchmark
{
    public string Name => "vehicles";
    public string Description => "100 complete player cars driving on the test track, per physics step";

    public void Run(string[] args)
    {
        int count = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 100;
        // "nocamera": switch the track's camera rig off, to tell its ray casts apart from the cars' own cost.
        bool camera = Array.IndexOf(args, "nocamera") < 0;
        const int steps = 1_500;
        const float dt = 0.02f;
        GameLoop.Reset();
        Time.FixedDeltaTime = dt;
        TestTrackScene.Build();
        MVK_Package.Register();
        PlayerCarTemplates.Register();

        var cars = new MVK_CarController[count];
        var inputs = new MVK_Inputs[count];
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            string template = PlayerCarTemplates.Names[i % PlayerCarTemplates.Names.Length];
            var position = new Vector3((i % side - side / 2) * 25f, 0.6f, -1500f + (i / side) * 80f);
            // One player car (camera target); the rest are controllable cars outside the registry's player slot.
            var car = MVK.SpawnMVR(template, position, Quaternion.Identity, i == 0, true, true)!;
            inputs[i] = new MVK_Inputs();
            car.Inputs!.OverrideInputs(inputs[i]);
            cars[i] = car;
        }

        if (!camera)
            foreach (var rig in Objects.FindObjectsOfType<MVK_Camera>()) rig.isRendering = false;
        for (int i = 0; i < 150; i++) Step(cars, inputs, i, dt); // settle, engines start

        var times = new double[steps];
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(cars, inputs, 150 + i, dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        Array.Sort(times);

        float meanSpeed = 0f;
        int grounded = 0;
        foreach (var c in cars)
        {
            meanSpeed += c.absoluteSpeed / count;
            if (c.IsGrounded) grounded++;
        }
        Console.WriteLine($"cars: {count}, physics steps: {steps} (one per frame, {dt} s), camera rig {(camera ? "on" : "off")}");
        Console.WriteLine($"median time per step: {times[steps / 2]:F3} ms (p90 {times[steps * 9 / 10]:F3} ms, p99 {times[steps * 99 / 100]:F3} ms)");
        Console.WriteLine($"allocated per step: {bytes / (double)steps:F1} bytes");
        Console.WriteLine($"end state: mean speed {meanSpeed:F1} km/h, {grounded} of {count} cars on the ground");
    }

    /// <summary>Scripted driving: throttle waves, weaving steering and a handbrake pulse, different per car.</summary>
    static void Step(MVK_CarController[] cars, MVK_Inputs[] inputs, int frame, float dt)
    {
        float t = frame * dt;
        for (int i = 0; i < cars.Length; i++)
        {
            var input = inputs[i];
            float phase = i * 0.37f;
            input.throttleInput = 0.6f + 0.4f * MathF.Sin(t * 0.7f + phase);
            input.brakeInput = MathF.Sin(t * 0.3f + phase) > 0.95f ? 1f : 0f;
            input.steerInput = 0.25f * MathF.Sin(t * 0.5f + phase);
            input.handbrakeInput = MathF.Sin(t * 0.9f + phase) > 0.97f ? 1f : 0f;
            input.nosInput = MathF.Sin(t * 0.2f + phase) > 0.8f ? 1f : 0f;
            var module = cars[i].Inputs!;
            if (!ReferenceEquals(module.inputs, input)) module.OverrideInputs(input);
        }
        GameLoop.Tick(dt);
    }
}
