/*
 * Renders a generated scene in a real window for a fixed number of frames and prints medians of
 * the time spent in each part of a frame. Run checks the display, registers BuildScene with the
 * scene manager, and adds the two halves of a PhaseClock to the host as engine systems. While the
 * host runs, its FrameCompleted handler splits each frame's time into lists, and Median reduces
 * those once the window run has ended. The small behaviours at the end keep the car and its wheels
 * moving, so transforms change from frame to frame.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Raylib;
using Drift.Engine.Rendering;

namespace Drift.Bench;

/// <summary>
/// Frame cost of a track-sized scene: one car, 500 static props and 20 lights at 1280x720 in a real window (run it
/// under xvfb-run on machines without a display). The props and the ground carry box colliders and the car a
/// kinematic body driven round a circle. Prints the median update, physics and draw-submission times.
/// </summary>
public sealed class RenderBenchmark : IBenchmark
{
    /// <summary>
    /// Frames up to this number are run but not recorded; the host is asked for the sum of both
    /// constants, 300 frames.
    /// </summary>
    private const int WarmupFrames = 60;
    private const int MeasuredFrames = 240;

    public string Name => "render";

    public string Description => "one car, 500 props, 20 lights at 1280x720: update, physics and draw-submission medians";

    public void Run(string[] args)
    {
        // Checked before global state is touched or a window is opened, so a machine without a
        // display gets a message instead.
        if (!DisplayCheck.TryVerify(out string error))
        {
            Console.Error.WriteLine(error);
            return;
        }
        GameLoop.Reset();
        RenderingState.Reset();
        SceneManager.Clear();
        SceneManager.Register("Render Benchmark", BuildScene);

        // The window options of the game ("--quality N", "--no-post", "--no-shadows", "--width N", ...) apply here too.
        if (!RaylibHostOptions.TryParse(args, out var options, out string optionError))
        {
            Console.Error.WriteLine(optionError);
            return;
        }
        // Set after parsing, so these values win over the command line and the sample count and
        // pacing stay fixed whatever the user passes.
        options.Frames = WarmupFrames + MeasuredFrames;
        options.TargetFps = 0;
        options.ShowStats = false;
        options.Title = "Drift render benchmark";
        var host = new RaylibHost(options);
        var physics = new PhaseClock();
        // Both halves must be registered: Start only notes a time and Stop only adds the
        // difference, so either one alone gives no usable figure.
        host.AddSystem(physics.Start);
        host.AddSystem(physics.Stop);

        var tick = new List<double>();
        var physicsTimes = new List<double>();
        var draw = new List<double>();
        var present = new List<double>();
        var calls = new List<double>();
        var collect = new List<double>();
        host.FrameCompleted += frame =>
        {
            // Taken before the warm-up check on purpose: reading also clears the clock, and
            // skipping it would load the physics time of 60 warm-up frames onto the first measured
            // one.
            double physicsMs = physics.TakeMilliseconds();
            if (frame.Frame <= WarmupFrames) return;
            // The tick time includes rendering and physics, so both are subtracted to leave the
            // scripts: a 10 ms tick with 3 ms of submission and 2 ms of physics counts as 5 ms.
            tick.Add(frame.TickMilliseconds - frame.Render.SubmitMilliseconds - physicsMs);
            physicsTimes.Add(physicsMs);
            draw.Add(frame.Render.SubmitMilliseconds);
            present.Add(frame.PresentMilliseconds);
            calls.Add(frame.Render.DrawCalls + frame.Render.ShadowDrawCalls);
            collect.Add(frame.Render.CollectMilliseconds);
        };
        int code = host.Run();
        // A run can end with no measured frame, for instance when it stops during warm-up. Median
        // needs at least one value, so that case has to leave here.
        if (code != 0 || draw.Count == 0)
        {
            Console.Error.WriteLine($"render benchmark: the window run failed (exit {code})");
            return;
        }
        // Keeps the decimal point the same on every machine, whatever its regional settings.
        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render: {0} frames at {1}x{2}, 1 car + 500 props + 20 lights, quality {3}, shadows {4}, post {5}",
            draw.Count, Screen.Width, Screen.Height, QualitySettings.Names[QualitySettings.Level],
            RenderSettings.Shadows && QualitySettings.Shadows ? "on" : "off", RenderSettings.PostProcessing ? "on" : "off"));
        Console.WriteLine(string.Format(inv, "  update (scripts)   median {0,7:0.000} ms", Median(tick)));
        Console.WriteLine(string.Format(inv, "  physics            median {0,7:0.000} ms", Median(physicsTimes)));
        Console.WriteLine(string.Format(inv, "  draw submission    median {0,7:0.000} ms   (goal < 4 ms; whole render phase incl. the GL driver)", Median(draw)));
        Console.WriteLine(string.Format(inv, "    of which engine  median {0,7:0.000} ms   (walk, cull, batch, lights)", Median(collect)));
        Console.WriteLine(string.Format(inv, "  present (GPU wait) median {0,7:0.000} ms   (software GL under Xvfb)", Median(present)));
        Console.WriteLine(string.Format(inv, "  draw calls         median {0,7:0}     (shadow pass included; props share meshes and are instanced)", Median(calls)));
    }

    private static void BuildScene(Scene scene)
    {
        // The fixed seed repeats the same layout on every run, which keeps results comparable.
        // Adding or moving a draw shifts everything placed after it.
        var random = new System.Random(1234);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FarClipPlane = 400f;
        cameraObject.Transform.Position = new Vector3(0f, 12f, -40f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, 20f));
        cameraObject.AddComponent<PostProcessVolume>();

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);
        // These 19 and the sun make the 20 lights in the report. Every fourth lamp is a spot, so
        // there are 5 spots and 14 point lights.
        for (int i = 0; i < 19; i++)
        {
            var lamp = new GameObject("Lamp " + i).AddComponent<Light>();
            lamp.Type = i % 4 == 0 ? LightType.Spot : LightType.Point;
            lamp.Range = 12f;
            lamp.Intensity = 2f;
            lamp.Color = Color.HSVToRGB(i / 19f, 0.6f, 1f);
            lamp.Transform.Position = new Vector3(random.NextSingle() * 80f - 40f, 3f, random.NextSingle() * 80f - 10f);
            // A pitch of 90 degrees turns the forward axis, +Z, straight down, so the spots light
            // the ground from 3 m up.
            lamp.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f);
        }

        var ground = Prop("Ground", MeshBuilder.Plane(200f, 200f, 20, 20), new Material("Ground") { Color = new Color(0.35f, 0.36f, 0.34f) }, Vector3.Zero, 0f);
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.Size = new Vector3(200f, 1f, 200f);
        // The box is 1 m thick and centred half a metre down, which puts its top at y = 0, level
        // with the visible plane.
        groundBox.Center = new Vector3(0f, -0.5f, 0f);

        // Four meshes and six materials are shared by the 500 props. Cycling both by index gives
        // 12 different pairs, as the pattern repeats after 12 props; creating them per prop would
        // undo the sharing that the draw call line reports.
        var meshes = new[] { MeshBuilder.Box(Vector3.One), MeshBuilder.Cylinder(0.4f, 1.6f), MeshBuilder.Cone(0.4f, 1f), MeshBuilder.Ramp(2f, 3f, 0.8f) };
        var materials = new Material[6];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material("Prop " + i) { Color = Color.HSVToRGB(i / 6f, 0.5f, 0.9f) };
        for (int i = 0; i < 500; i++)
        {
            var position = new Vector3(random.NextSingle() * 100f - 50f, 0.5f, random.NextSingle() * 100f - 20f);
            var mesh = meshes[i % meshes.Length];
            var prop = Prop("Prop " + i, mesh, materials[i % materials.Length], position, random.NextSingle() * 360f);
            var collider = prop.AddComponent<BoxCollider>();
            collider.Center = mesh.Bounds.Center;
            // Keeps every side of the collider at 5 cm or more, even where a mesh is flat along
            // one axis.
            collider.Size = Vector3.Max(mesh.Bounds.Size, new Vector3(0.05f));
        }

        var car = Prop("Car", Drift.Vehicle.MVK_CarBodyMesh.Build(4.2f, 1.8f, 1.35f), new Material("Paint") { Color = new Color(0.8f, 0.1f, 0.1f) }, new Vector3(0f, 0f, -25f), 15f);
        var wheel = MeshBuilder.Wheel(0.34f, 0.24f, 0.22f);
        var tyre = new Material("Tyre");
        foreach (var (x, z) in new[] { (-0.85f, 1.35f), (0.85f, 1.35f), (-0.85f, -1.3f), (0.85f, -1.3f) })
        {
            var w = Prop("Wheel", wheel, tyre, Vector3.Zero, 0f);
            // Parent first, then the local position: the offsets are relative to the car, so the
            // wheels follow it round the circle.
            w.Transform.SetParent(car.Transform, false);
            w.Transform.LocalPosition = new Vector3(x, 0.34f, z);
            w.AddComponent<WheelSpin>();
        }
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 1.1f, 4.2f);
        body.Center = new Vector3(0f, 0.75f, 0f);
        var rigid = car.AddComponent<Rigidbody>();
        rigid.Mass = 1200f;
        // Circler places the car through its transform, so the body is kinematic rather than
        // driven by forces.
        rigid.IsKinematic = true;
        car.AddComponent<Circler>();
    }

    /// <summary>
    /// Takes yaw in degrees and converts it to the radians the quaternion needs: 90 becomes about
    /// 1.571. Mesh and material are assigned as shared, so callers can pass the same ones many
    /// times.
    /// </summary>
    private static GameObject Prop(string name, Mesh mesh, Material material, Vector3 position, float yawDegrees)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.SetPositionAndRotation(position, Quaternion.CreateFromYawPitchRoll(yawDegrees * MathF.PI / 180f, 0f, 0f));
        return go;
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its order. An odd count gives the middle value (3,
    /// 1, 2 gives 2) and an even count the mean of the middle two (1, 2, 3, 4 gives 2.5). An empty
    /// list would index out of range, so callers must rule it out.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) * 0.5;
    }

    /// <summary>Two systems around every other system's physics step: the first and the last to run it.</summary>
    private sealed class PhaseClock
    {
        /// <summary>
        /// Both fields are in Stopwatch ticks: the timestamp of the latest Start, and the sum of
        /// finished intervals since the last read.
        /// </summary>
        private long started;
        private long total;

        public PhaseClock()
        {
            // The extreme order values place the edges around the other systems, given that
            // systems run in ascending Order.
            Start = new Edge(this, int.MinValue, true);
            Stop = new Edge(this, int.MaxValue, false);
        }

        public IEngineSystem Start { get; }

        public IEngineSystem Stop { get; }

        /// <summary>
        /// Converts the ticks to milliseconds and starts again from zero, so a call covers the time
        /// since the previous one. At 10 million ticks a second, 25,000 ticks are 2.5 ms. Several
        /// fixed steps in a frame add up, and a frame without one gives 0.
        /// </summary>
        public double TakeMilliseconds()
        {
            double ms = total * 1000.0 / Stopwatch.Frequency;
            total = 0;
            return ms;
        }

        /// <summary>
        /// One class serves as both ends of the interval; being nested, it can write the clock's
        /// private fields directly.
        /// </summary>
        private sealed class Edge(PhaseClock clock, int order, bool begins) : IEngineSystem
        {
            public int Order => order;

            public void FixedStep(float dt)
            {
                if (begins) clock.started = Stopwatch.GetTimestamp();
                else clock.total += Stopwatch.GetTimestamp() - clock.started;
            }
        }
    }

    /// <summary>Drives the car round a circle so its transforms change every frame.</summary>
    private sealed class Circler : Behaviour
    {
        private float angle;

        /// <summary>
        /// Moves at half a radian per second on a circle of 8 m radius around (0, 0, -25), which is
        /// 4 m/s and about 12.6 s a lap. The extra quarter turn points the car along its path: at
        /// angle 0 it is at z = -17 moving toward +X, and a yaw of 90 degrees faces +X.
        /// </summary>
        protected internal override void Update()
        {
            angle += Time.DeltaTime * 0.5f;
            Transform.SetPositionAndRotation(new Vector3(MathF.Sin(angle) * 8f, 0f, -25f + MathF.Cos(angle) * 8f),
                Quaternion.CreateFromYawPitchRoll(angle + MathF.PI / 2f, 0f, 0f));
        }
    }

    private sealed class WheelSpin : Behaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the wheel turns at the same rate whatever the frame rate.
        /// </summary>
        protected internal override void Update() => Transform.Rotate(new Vector3(360f * Time.DeltaTime, 0f, 0f));
    }
}
