using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics.Internal;
using Drift.Vehicle;

namespace Drift.Bench;

/// <summary>
/// Complete player cars (every module) driving on the test track under scripted inputs, one physics step per
/// frame, in steady state (see <see cref="SteadyState"/>). With no count: a scaling table over 1 to 1,000 cars in
/// µs per car, each row beside the same bodies and casts in a bare Jitter2 world. With a count: that many cars.
/// Options: a car count, "nocamera" (switch the track's camera rig off), --samples N (default 300). A row drives
/// about 1,000 steps in all, which keeps its front row short of the track's props. "fingerprint" drives the cars
/// (default 20) a fixed 600 steps and prints a hash of every car's final state instead of timing: two builds that
/// print the same hash computed the same bits. "effects" drives the cars (default 100) twice in one run, first with
/// every effect module off (sound, lamps, particles, exhausts, damage, skid marks, body tilt, wheel blur, dashboard), then
/// with all of them on and the level of detail held at full, and prints both figures and what the effects add;
/// "effects split" then measures every module's share: all effects on but that one, module by module.
/// </summary>
public sealed class VehiclesBenchmark : IBenchmark
{
    private const float Dt = 0.02f;
    private static readonly int[] TableCounts = [1, 10, 50, 100, 200, 400, 1000];

    public string Name => "vehicles";
    public string Description => "complete cars on the test track per physics step: scaling table 1..1,000 cars vs bare Jitter2";

    public void Run(string[] args)
    {
        // "nocamera": switch the track's camera rig off, to tell its ray casts apart from the cars' own cost.
        bool camera = Array.IndexOf(args, "nocamera") < 0;
        int samples = IntArg(args, "--samples", 300);
        int n = 0;
        bool hasCount = args.Length > 0 && int.TryParse(args[0], out n);
        if (Array.IndexOf(args, "fingerprint") >= 0)
        {
            PrintFingerprint(hasCount ? n : 20, camera);
            return;
        }
        if (Array.IndexOf(args, "effects") >= 0)
        {
            // "effects [cars]": the count may follow the word.
            int cars = 100;
            for (int i = 0; i < args.Length; i++)
                if (int.TryParse(args[i], out int c) && (i == 0 || args[i - 1] != "--samples")) cars = c;
            if (Array.IndexOf(args, "split") >= 0) SplitEffects(cars, camera, IntArg(args, "--samples", 200));
            else CompareEffects(cars, camera, IntArg(args, "--samples", 200));
            return;
        }
        int[] counts = hasCount ? [n] : TableCounts;
        // Tiered compilation first: a throwaway run brings the hot code to its final tier, so every row below
        // measures optimised code within the steps it can drive before its cars leave the track.
        MeasureCars(20, camera, 200, out _, out _);
        using (var warm = new RawJitterCars(20, 25f, 0))
            SteadyState.Measure(() => warm.Step(Dt), 200, warmBatch: 50, maxWarmBatches: 400);
        Console.WriteLine($"complete cars on the test track, one physics step ({Dt} s) per frame, camera rig {(camera ? "on" : "off")}, steady state");
        Console.WriteLine($"{"cars",6} {"median ms",10} {"p95 ms",8} {"us/car",8} {"B/step",7} {"bare ms",8} {"us/car",8} {"ratio",6} {"physics",8} {"sync",6} {"wheels",7} {"solver",7} {"poses",6} {"calls",6}  end state");
        foreach (int count in counts)
        {
            var figure = MeasureCars(count, camera, samples, out string endState, out var phases);
            SteadyFigure baseline;
            string bareState;
            using (var raw = new RawJitterCars(count, 25f, 0))
            {
                // The bare cars drive straight on open ground, so they can warm for as long as settling takes.
                baseline = SteadyState.Measure(() => raw.Step(Dt), samples, warmBatch: 50, maxWarmBatches: 400);
                bareState = raw.Describe();
            }
            Console.WriteLine($"{count,6} {figure.MedianMs,10:F3} {figure.P95Ms,8:F3} {figure.MedianUs / count,8:F1} {figure.BytesPerOp,7:F1} " +
                              $"{baseline.MedianMs,8:F3} {baseline.MedianUs / count,8:F1} {figure.RatioTo(baseline),5:F2}x " +
                              $"{phases.TotalMs,8:F3} {phases.SyncMs,6:F3} {phases.WheelMs,7:F3} {phases.SolverMs,7:F3} {phases.PoseMs,6:F3} {phases.CallbackMs,6:F3}  {endState}; bare: {bareState}");
        }
        GameLoop.Reset();
    }

    /// <summary>Medians of the physics step's phases (ms).</summary>
    private readonly record struct PhysicsPhases(double TotalMs, double SyncMs, double WheelMs, double SolverMs, double PoseMs, double CallbackMs);

    /// <param name="phases">Medians of the physics step's own phases over the measured steps (ms).</param>
    private static SteadyFigure MeasureCars(int count, bool camera, int samples, out string endState, out PhysicsPhases phases)
    {
        var (cars, inputs) = SpawnCars(count, camera);
        int frame = 0;
        for (; frame < 150; frame++) Step(cars, inputs, frame, Dt); // settle, engines start
        Action step = () => Step(cars, inputs, frame++, Dt);
        var figure = SteadyState.Measure(step, samples, warmBatch: 50, maxWarmBatches: 8);
        var physics = PhysicsSystem.Current!;
        int phaseSamples = Math.Max(samples / 10, 20);
        double Median(Func<StepTimings, double> phase) => SteadyState.Sample(step, () => phase(physics.LastStepTimings), phaseSamples).MedianMs;
        phases = new PhysicsPhases(Median(t => t.TotalMs), Median(t => t.SyncMs), Median(t => t.WheelMs),
            Median(t => t.SolverMs), Median(t => t.PoseMs), Median(t => t.CallbackMs));
        float meanSpeed = 0f;
        int grounded = 0;
        foreach (var c in cars)
        {
            meanSpeed += c.absoluteSpeed / count;
            if (c.IsGrounded) grounded++;
        }
        endState = $"{meanSpeed:F0} km/h, {grounded}/{count} on the ground after {frame} steps";
        return figure;
    }

    /// <summary>The same cars without and with every effect module; one physics step per frame, so per step is per frame.</summary>
    private static void CompareEffects(int count, bool camera, int samples)
    {
        MeasureEffects(20, camera, 100, false, out _);
        MeasureEffects(20, camera, 100, true, out _);
        var without = MeasureEffects(count, camera, samples, false, out string withoutState, out double withoutCpu);
        var with = MeasureEffects(count, camera, samples, true, out string withState, out double withCpu);
        Console.WriteLine($"{count} complete cars, one physics step ({Dt} s) per frame, camera rig {(camera ? "on" : "off")}, steady state");
        Console.WriteLine($"{"effects",8} {"median ms",10} {"p95 ms",8} {"us/car",8} {"B/step",8} {"cpu ms",8}  end state");
        Console.WriteLine($"{"without",8} {without.MedianMs,10:F3} {without.P95Ms,8:F3} {without.MedianUs / count,8:F1} {without.BytesPerOp,8:F1} {withoutCpu,8:F3}  {withoutState}");
        Console.WriteLine($"{"with",8} {with.MedianMs,10:F3} {with.P95Ms,8:F3} {with.MedianUs / count,8:F1} {with.BytesPerOp,8:F1} {withCpu,8:F3}  {withState}");
        Console.WriteLine($"effects add {(with.RatioTo(without) - 1.0) * 100.0:F1} % to the step ({with.MedianMs - without.MedianMs:F3} ms, {(with.MedianMs - without.MedianMs) * 20.0 / count:F3} ms per frame for 20 cars); " +
                          $"on processor time {(withCpu / withoutCpu - 1.0) * 100.0:F1} % ({withCpu - withoutCpu:F3} ms)");
        GameLoop.Reset();
    }

    /// <summary>Every effect module on but one, for each module in turn: what each one costs of the step.</summary>
    private static void SplitEffects(int count, bool camera, int samples)
    {
        MeasureEffects(20, camera, 100, false, out _);
        MeasureEffects(20, camera, 100, true, out _);
        var without = MeasureEffects(count, camera, samples, false, out _, out double withoutCpu);
        var with = MeasureEffects(count, camera, samples, true, out _, out double withCpu);
        Console.WriteLine($"{count} complete cars, every effect on but one, one physics step ({Dt} s) per frame, steady state");
        Console.WriteLine($"{"all but",12} {"median ms",10} {"B/step",8} {"module costs ms",16} {"cpu ms",8} {"module cpu ms",14}");
        Console.WriteLine($"{"(none on)",12} {without.MedianMs,10:F3} {without.BytesPerOp,8:F1} {"",16} {withoutCpu,8:F3}");
        Console.WriteLine($"{"(all on)",12} {with.MedianMs,10:F3} {with.BytesPerOp,8:F1} {"",16} {withCpu,8:F3}");
        for (int m = 0; m < (int)Effect.Count; m++)
        {
            var figure = MeasureEffects(count, camera, samples, true, out _, out double cpu, (Effect)m);
            Console.WriteLine($"{((Effect)m).ToString(),12} {figure.MedianMs,10:F3} {figure.BytesPerOp,8:F1} {with.MedianMs - figure.MedianMs,16:F3} {cpu,8:F3} {withCpu - cpu,14:F3}");
        }
        GameLoop.Reset();
    }

    /// <summary>The effect modules the bench switches, one at a time in the split.</summary>
    /// <summary>Grid spacing factors of the effects runs: 75 m between columns (the outer ones stay on the track's
    /// grass), 180 m between rows.</summary>
    private static readonly Vector2 EffectsSpread = new(2.5f, 3f);

    private enum Effect { Lod, Audio, Lights, Particles, Damage, Skids, Exhausts, Emitters, Lamps, WheelBlur, Dashboard, BodyTilt, Count }

    private static SteadyFigure MeasureEffects(int count, bool camera, int samples, bool effects, out string endState, Effect except = Effect.Count)
        => MeasureEffects(count, camera, samples, effects, out endState, out _, except);

    /// <param name="cpuMs">Mean processor time of this thread per step over as many further steps (ms).</param>
    private static SteadyFigure MeasureEffects(int count, bool camera, int samples, bool effects, out string endState, out double cpuMs,
        Effect except = Effect.Count)
    {
        // Spread out: the effects are measured in steady driving, hitting nothing.
        var (cars, inputs) = SpawnCars(count, camera, EffectsSpread);
        foreach (var car in cars) SetEffects(car, effects, except);
        int frame = 0;
        for (; frame < 150; frame++) Step(cars, inputs, frame, Dt);
        // Every row starts from the same heap: the previous rows' cars are garbage by now, and left lying they made
        // each later row slower than the one before, whatever it switched.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        var figure = SteadyState.Measure(() => Step(cars, inputs, frame++, Dt), samples, warmBatch: 50, maxWarmBatches: 8);
        // The same steps again on this thread's processor time: on a loaded machine the wall-clock median also counts
        // the time the thread waited for a core, which says nothing about the effects.
        double cpuStart = ThreadCpu.Milliseconds();
        for (int i = 0; i < samples; i++) Step(cars, inputs, frame++, Dt);
        cpuMs = (ThreadCpu.Milliseconds() - cpuStart) / samples;
        int grounded = 0;
        foreach (var c in cars)
            if (c.IsGrounded) grounded++;
        endState = $"{grounded}/{count} on the ground after {frame} steps";
        return figure;
    }

    /// <summary>Every effect module of <paramref name="car"/> on (detail held at full) or off (detail switching off too).</summary>
    /// <remarks><paramref name="except"/> stays off when the rest go on.</remarks>
    private static void SetEffects(MVK_CarController car, bool on, Effect except = Effect.Count)
    {
        bool On(Effect e) => on && e != except;
        if (car.LOD is { } lod)
        {
            lod.forceToFirstLevel = On(Effect.Lod);
            lod.Enabled = On(Effect.Lod);
            // The level of detail switches its modules back on every frame: it lets go of the one left off.
            switch (except)
            {
                case Effect.Audio: lod.audios = null; break;
                case Effect.Lights: lod.lights = null; break;
                case Effect.Particles: lod.particles = null; break;
                case Effect.Damage: lod.damage = null; break;
                case Effect.WheelBlur: lod.wheelBlur = null; break;
                case Effect.Skids: lod.wheelColliders = Array.Empty<MVK_WheelCollider>(); break;
            }
        }
        Switch(car.Audio, On(Effect.Audio));
        Switch(car.Lights, On(Effect.Lights));
        Switch(car.Particles, On(Effect.Particles));
        Switch(car.Damage, On(Effect.Damage));
        foreach (var wheel in car.AllWheelColliders) wheel.drawSkid = On(Effect.Skids);
        foreach (var exhaust in car.GetComponentsInChildren<MVK_Exhaust>(true)) Switch(exhaust, On(Effect.Exhausts));
        foreach (var emitter in car.GetComponentsInChildren<Drift.Engine.Rendering.ParticleSystem>(true)) Switch(emitter, On(Effect.Emitters));
        foreach (var light in car.GetComponentsInChildren<Drift.Engine.Rendering.Light>(true)) Switch(light, On(Effect.Lamps));
        if (car.OtherAddonsManager is { } addons)
        {
            Switch(addons.Exhausts, On(Effect.Exhausts));
            Switch(addons.WheelBlur, On(Effect.WheelBlur));
            Switch(addons.Dashboard, On(Effect.Dashboard));
            Switch(addons.BodyTilt, On(Effect.BodyTilt));
        }
    }

    private static void Switch(Behaviour? module, bool on)
    {
        if (module is not null && module.Enabled != on) module.Enabled = on;
    }

    /// <summary>Drives the cars a fixed 600 steps and prints a hash of their poses, velocities and engine speeds.</summary>
    private static void PrintFingerprint(int count, bool camera)
    {
        const int steps = 600;
        var (cars, inputs) = SpawnCars(count, camera);
        for (int frame = 0; frame < steps; frame++) Step(cars, inputs, frame, Dt);
        ulong fingerprint = 14695981039346656037UL; // FNV-1a over the raw float bits
        void Add(float v)
        {
            fingerprint = (fingerprint ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
        }
        void Add3(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }
        foreach (var car in cars)
        {
            var t = car.Transform;
            Add3(t.Position);
            var q = t.Rotation;
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
            Add3(car.Rigid!.Velocity);
            Add3(car.Rigid.AngularVelocity);
            Add(car.engineRPM);
            foreach (var wheel in car.AllWheelColliders)
            {
                Add3(wheel.Transform.Position);
                Add(wheel.WheelCollider!.Rpm);
            }
        }
        Console.WriteLine($"{count} cars after {steps} steps: fingerprint {fingerprint:X16}");
        GameLoop.Reset();
    }

    /// <param name="spread">Grid spacing factors (columns, rows): above 1 the cars stand farther apart, so weaving and
    /// sliding cars do not run into each other (a crash is a different workload: first sparks and crash sounds, dents).</param>
    private static (MVK_CarController[] Cars, MVK_Inputs[] Inputs) SpawnCars(int count, bool camera, Vector2? spread = null)
    {
        GameLoop.Reset();
        Time.FixedDeltaTime = Dt;
        TestTrackScene.Build();
        MVK_Package.Register();
        PlayerCarTemplates.Register();

        var cars = new MVK_CarController[count];
        var inputs = new MVK_Inputs[count];
        var factor = spread ?? Vector2.One;
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            string template = PlayerCarTemplates.Names[i % PlayerCarTemplates.Names.Length];
            // A grid on open ground south of the track's kerbs, cones and ramp (around z = 0), far enough that no
            // row reaches them while it is measured: a car hitting a prop is a different workload.
            var position = new Vector3((i % side - side / 2) * 30f * factor.X, 0.6f, -600f - (i / side) * 60f * factor.Y);
            // One player car (camera target); the rest are controllable cars outside the registry's player slot.
            var car = MVK.SpawnMVR(template, position, Quaternion.Identity, i == 0, true, true)!;
            inputs[i] = new MVK_Inputs();
            car.Inputs!.OverrideInputs(inputs[i]);
            cars[i] = car;
        }
        if (!camera)
            foreach (var rig in Objects.FindObjectsOfType<MVK_Camera>()) rig.isRendering = false;
        return (cars, inputs);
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

    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}

/// <summary>Processor time the calling thread has used, from the system's per-thread clock.</summary>
internal static partial class ThreadCpu
{
    private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>Milliseconds of processor time this thread has used so far; NaN where the clock is missing.</summary>
    public static double Milliseconds()
    {
        try
        {
            return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : double.NaN;
        }
        catch (DllNotFoundException)
        {
            return double.NaN;
        }
        catch (EntryPointNotFoundException)
        {
            return double.NaN;
        }
    }
}
