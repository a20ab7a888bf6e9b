/*
 * Measures physics cost in three scenes built in turn inside the engine's shared GameLoop: cars,
 * contacts and rays. Run reads the options and calls the scene methods in that order. Each scene
 * method resets the loop before it creates objects, because the loop's state is global and
 * leftovers would be timed too. The car and contact scenes hand a step delegate to SteadyState,
 * while the ray scene times its own loops. The car scene also runs RawJitterCars with matching
 * dimensions, so the two must be changed together for their ratio to keep its meaning.
 */
using System.Diagnostics;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.Physics.Internal;

namespace Drift.Bench;

/// <summary>
/// Physics step cost, each figure in steady state (warmed until it settles, see <see cref="SteadyState"/>):
/// 100 four-wheel cars driving circles on flat ground among 200 static boxes, one thread, with the wheels'
/// pre-step on its own and the same bodies and casts in a bare Jitter2 world as the baseline; contacts that keep
/// beginning and ending; then 10,000 ray casts of 50 m against 200 static boxes.
/// Options: --steps N (measured steps, default 1000), --cars N (default 100), "steponly" (only the engine's car
/// step, no baseline, contacts or rays: for a profiler or a cycle counter).
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    public string Description => "physics step (100 cars, 200 boxes) vs bare Jitter2, median/p95 ms and bytes per step; contacts; 10k ray casts";

    public void Run(string[] args)
    {
        int steps = IntArg(args, "--steps", 1000);
        int cars = IntArg(args, "--cars", 100);
        // A bare word found at any position in the arguments, unlike the two options above, which
        // take the value that follows them.
        bool stepOnly = Array.IndexOf(args, "steponly") >= 0;
        StepBenchmark(cars, steps, stepOnly);
        if (stepOnly) return;
        ContactBenchmark(steps);
        RayBenchmark();
        // The ray scene is still loaded when its method returns, so it is cleared here; the car
        // scene clears itself before it reports.
        GameLoop.Reset();
    }

    private static void StepBenchmark(int carCount, int steps, bool stepOnly)
    {
        GameLoop.Reset();
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 1, 2000);
        // RawJitterCars uses the same seed and draws height, then size, in the same order, so both
        // worlds get identical props. An extra draw from this generator inside the loop would
        // break that match.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // A ring of props beyond the cars: in the broad phase, never in the way.
            float a = i * MathF.Tau / 200f;
            var box = new GameObject("Prop" + i);
            box.Transform.Position = new Vector3(MathF.Cos(a) * 600f, 0.5f + (float)rng.NextDouble(), MathF.Sin(a) * 600f);
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 1 + (float)rng.NextDouble(), 2);
        }
        // Smallest square grid that holds the cars: 100 cars give side 10, and 50 give side 8.
        // Integer division then centres it, so with side 10 the columns run from -5 to 4, which is
        // -225 m to 180 m at 45 m spacing.
        int side = (int)MathF.Ceiling(MathF.Sqrt(carCount));
        var wheels = new List<WheelCollider>();
        for (int i = 0; i < carCount; i++)
        {
            var pos = new Vector3((i % side - side / 2) * 45f, 0.9f, (i / side - side / 2) * 45f);
            wheels.AddRange(BuildCar(pos));
        }
        // Relies on BuildCar's order, with the front pair at 0 and 1 and the rear pair at 2 and 3,
        // and on the cars being appended whole. The rear wheels get the torque and the front ones
        // the steering angle, which makes the cars circle.
        for (int i = 0; i < wheels.Count; i++)
        {
            wheels[i].MotorTorque = i % 4 >= 2 ? 250f : 0f;
            wheels[i].SteerAngle = i % 4 < 2 ? 12f : 0f;
        }

        Action step = () => GameLoop.Tick(0.02f);
        // The whole step is measured first; the two samples below then keep stepping the same
        // warmed scene and read one phase's timing from the physics system.
        var figure = SteadyState.Measure(step, steps);
        var system = PhysicsSystem.Current!;
        var wheelPhase = SteadyState.Sample(step, () => system.LastStepTimings.WheelMs, steps);
        var solverPhase = SteadyState.Sample(step, () => system.LastStepTimings.SolverMs, steps);
        int grounded = 0, awake = 0;
        float speed = 0f;
        foreach (var w in wheels) if (w.IsGrounded) grounded++;
        // Advances one car at a time: the wheel at i is the first of its four, and the body it is
        // attached to stands for the car.
        for (int i = 0; i < wheels.Count; i += 4)
        {
            var rb = wheels[i].AttachedRigidbody!;
            speed += rb.Velocity.Length();
            if (!rb.IsSleeping) awake++;
        }
        // The grounded, speed and sleep readings have to be taken before this reset, as they come
        // from live scene objects.
        GameLoop.Reset();

        Console.WriteLine($"physics step: {carCount} cars ({wheels.Count} wheels), 200 static boxes, single thread, steady state");
        Console.WriteLine($"  engine          {figure}");
        // Milliseconds times 1e6 are nanoseconds, shared out over the wheels: 0.4 ms over 400
        // wheels is 1000 ns each. The Math.Max keeps a run with no wheels from dividing by zero.
        Console.WriteLine($"  wheel pre-step  median {wheelPhase.MedianMs:0.000} ms, p95 {wheelPhase.P95Ms:0.000} ms ({wheelPhase.MedianMs * 1e6 / Math.Max(wheels.Count, 1):0} ns per wheel)");
        Console.WriteLine($"  solver step     median {solverPhase.MedianMs:0.000} ms, p95 {solverPhase.P95Ms:0.000} ms");
        Console.WriteLine($"  wheels grounded {grounded}/{wheels.Count}, cars awake {awake}, mean speed {speed / carCount:0.0} m/s");
        if (stepOnly) return;

        // Spacing and prop count repeat the values used for the engine scene above. Describe is
        // called only after the measurement, so it reports the state the cars ended in.
        using var raw = new RawJitterCars(carCount, 45f, 200);
        var baseline = SteadyState.Measure(() => raw.Step(0.02f), steps);
        Console.WriteLine($"  bare Jitter2    {baseline}  (same bodies, 4 casts per car; {raw.Describe()})");
        Console.WriteLine($"  ratio engine / bare Jitter2: {figure.RatioTo(baseline):0.00}x");
    }

    /// <summary>Counts callbacks without allocating, so the figure is the physics layer's own.</summary>
    private sealed class ContactCounter : Behaviour, ICollisionHandler, ITriggerHandler
    {
        /// <summary>
        /// Static, so the counters on many objects add into one total; ContactBenchmark has to zero
        /// them before the stretch it reports.
        /// </summary>
        public static int Enters, Exits, TriggerEnters;
        public void OnCollisionEnter(Collision collision) => Enters++;
        public void OnCollisionExit(Collision collision) => Exits++;
        public void OnTriggerEnter(Collider other) => TriggerEnters++;
    }

    /// <summary>
    /// Contacts that keep beginning and ending: 100 bouncing boxes kicked up in turn, 20 floating pairs driven into
    /// each other and apart, 10 balls running back and forth through triggers.
    /// </summary>
    private static void ContactBenchmark(int steps)
    {
        GameLoop.Reset();
        var bouncy = new PhysicMaterial("bouncy") { Bounciness = 0.8f };
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(500, 1, 500);
        groundBox.Material = bouncy;
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 100; i++)
        {
            // Ten by ten boxes, 3 m apart, with starting heights from 0.5 m to 2.3 m in a cycle of
            // seven, so they do not land together.
            var rb = Body(new Vector3(i % 10 * 3f, 0.5f + i % 7 * 0.3f, i / 10 * 3f), true);
            rb.GetComponent<BoxCollider>()!.Material = bouncy;
            boxes.Add(rb);
        }
        var pairs = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            // The left body goes in first, then the right one. Drive tells them apart by even and
            // odd index, so this order decides which way each is pushed.
            pairs.Add(Body(new Vector3(-2f, 5f, 50f + i * 3f), false));
            pairs.Add(Body(new Vector3(2f, 5f, 50f + i * 3f), false));
        }
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 10; i++)
        {
            var zone = new GameObject("Zone");
            zone.Transform.Position = new Vector3(-50f, 5f, i * 6f);
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(4, 4, 2);
            box.IsTrigger = true;
            // The counter sits on the zone and not on the ball, so a trigger entry is counted from
            // the zone's side only.
            zone.AddComponent<ContactCounter>();
            var ball = new GameObject("Ball");
            ball.Transform.Position = new Vector3(-50f, 5f, i * 6f);
            ball.AddComponent<SphereCollider>().Radius = 0.5f;
            var rb = ball.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            balls.Add(rb);
        }

        // Sets the velocities for one step and then ticks. At 0.02 s a step, a box is kicked every
        // 60 steps (1.2 s), and the 7-step offset spreads the kicks: box 0 at step 0, box 1 at
        // step 53. Pairs reverse every 60 steps. Balls reverse every 40, moving 2.4 m out from the
        // zone's centre and back; they clear it at 1.5 m (half depth 1 m plus radius 0.5 m), so
        // enters keep recurring.
        void Drive(int step)
        {
            for (int i = 0; i < boxes.Count; i++)
                if ((step + i * 7) % 60 == 0) boxes[i].Velocity = new Vector3(0, 5f, 0);
            float speed = (step / 60) % 2 == 0 ? 3f : -3f;
            for (int i = 0; i < pairs.Count; i++) pairs[i].Velocity = new Vector3(i % 2 == 0 ? speed : -speed, 0, 0);
            for (int i = 0; i < balls.Count; i++) balls[i].Velocity = new Vector3(0, 0, (step / 40) % 2 == 0 ? 3f : -3f);
            GameLoop.Tick(0.02f);
        }

        // Shared by both runs below, so the second continues the kick and reversal pattern where
        // the first stopped.
        int frame = 0;
        var figure = SteadyState.Measure(() => Drive(frame++), steps);
        // Cleared after the timed run, so its warm-up and measured contacts stay out of the
        // printed counts. The next call is made only to step the scene on: its probe returns a
        // constant and its result is dropped.
        ContactCounter.Enters = ContactCounter.Exits = ContactCounter.TriggerEnters = 0;
        SteadyState.Sample(() => Drive(frame++), () => 0, steps);
        Console.WriteLine($"contacts: 100 bouncing boxes, 20 colliding pairs, 10 balls through triggers, steady state");
        Console.WriteLine($"  {figure}; over {steps} more steps {ContactCounter.Enters} enters, {ContactCounter.Exits} exits, {ContactCounter.TriggerEnters} trigger enters");
    }

    private static Rigidbody Body(Vector3 position, bool gravity)
    {
        var go = new GameObject("Body");
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        go.AddComponent<ContactCounter>();
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = gravity;
        return rb;
    }

    /// <summary>
    /// Returns the wheels front left, front right, rear left, rear right; StepBenchmark depends on
    /// that order. Mass, box, mounts, spring and damper equal those in RawJitterCars, and radius
    /// plus suspension travel, 0.34 + 0.2, equals its cast length of 0.54 m.
    /// </summary>
    private static WheelCollider[] BuildCar(Vector3 position)
    {
        var root = new GameObject("Car");
        root.Transform.Position = position;
        root.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.2f);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 1300f;
        rb.CenterOfMass = new Vector3(0, -0.3f, 0);
        var result = new WheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel");
            w.Transform.SetParent(root.Transform, false);
            w.Transform.LocalPosition = new Vector3(i % 2 == 0 ? -0.8f : 0.8f, -0.4f, i < 2 ? 1.4f : -1.4f);
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = 0.34f;
            wc.SuspensionDistance = 0.2f;
            wc.SuspensionSpring = new JointSpring(35000f, 3500f, 0.5f);
            result[i] = wc;
        }
        return result;
    }

    private static void RayBenchmark()
    {
        GameLoop.Reset();
        var rng = new Random(11);
        for (int i = 0; i < 200; i++)
        {
            var box = new GameObject("Box" + i);
            box.Transform.Position = new Vector3(Next(rng, -50, 50), Next(rng, 0, 10), Next(rng, -50, 50));
            box.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(Next(rng, 0, 3), 0, 0);
            box.AddComponent<BoxCollider>().Size = new Vector3(Next(rng, 1, 4), Next(rng, 1, 4), Next(rng, 1, 4));
        }
        const int rays = 10_000;
        // Origins and directions are prepared up front, so random numbers and normalising stay out
        // of the timed loop. The small vertical range keeps most rays close to level.
        var origins = new Vector3[rays];
        var dirs = new Vector3[rays];
        for (int i = 0; i < rays; i++)
        {
            origins[i] = new Vector3(Next(rng, -50, 50), Next(rng, 0, 10), Next(rng, -50, 50));
            dirs[i] = Vector3.Normalize(new Vector3(Next(rng, -1, 1), Next(rng, -0.2f, 0.2f), Next(rng, -1, 1)));
        }
        GameLoop.Tick(0.02f);
        int hits = 0;
        for (int i = 0; i < 1000; i++) if (Physics.Raycast(origins[i], dirs[i], 50f)) hits++; // warm-up
        // The lowest of five rounds is kept, as interruptions can only add time. Hits and bytes
        // are overwritten each round, so the printed ones belong to the last.
        var best = double.MaxValue;
        long bytes = 0;
        for (int round = 0; round < 5; round++)
        {
            hits = 0;
            // Timestamps rather than a Stopwatch object, so the byte count is the casts' own.
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < rays; i++)
                if (Physics.Raycast(origins[i], dirs[i], out _, 50f)) hits++;
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            best = Math.Min(best, ms);
        }
        Console.WriteLine($"ray casts: {rays} of 50 m against 200 static boxes: {best:0.00} ms (best of 5), {hits} hits, {bytes} bytes");
    }

    /// <summary>
    /// Maps a draw from 0 to 1 linearly onto the range: 0.5 between -50 and 50 gives 0.
    /// </summary>
    private static float Next(Random r, float min, float max) => min + (float)r.NextDouble() * (max - min);

    /// <summary>
    /// Returns the integer after the first occurrence of the name. A missing name, a name in last
    /// place or text that is not an integer gives the fallback, so "--steps abc" means 1000 steps
    /// without an error.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }
}
