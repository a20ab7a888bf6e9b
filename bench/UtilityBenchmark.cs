/*
 * Times small library calls in tight loops on one thread and prints one line for each. Run passes
 * each call as a lambda to Measure, which reports nanoseconds and allocated bytes, or to
 * MeasureJson, which reports microseconds for the much slower JSON work. The lambdas feed their
 * results into shared locals that end up in the printed checksum, so the work stays observable and
 * cannot be optimised away. The two nested classes are the data that is written and read back.
 */
using System.Diagnostics;
using System.Numerics;
using Drift.Engine.Mathematics;
using Drift.Engine.Serialization;

namespace Drift.Bench;

/// <summary>Per-call cost of the math helpers used every frame, and of the JSON round trip of a loadout-sized record.</summary>
public sealed class UtilityBenchmark : IBenchmark
{
    public string Name => "utils";
    public string Description => "math helpers (ns/call, bytes allocated) and JSON write/read of a record";

    public void Run(string[] args)
    {
        var curve = AnimationCurve.Smooth((0f, 0f), (1000f, 120f), (3000f, 300f), (6000f, 420f), (7500f, 380f));
        float sink = 0f, damped = 0f, velocity = 0f;
        Vector3 v = Vector3.Zero, vv = Vector3.Zero;

        // The damped value and its velocity carry over from call to call, while the target climbs
        // from 0 to 99 and drops back, so the value keeps moving.
        Measure("Mathf.SmoothDamp", i => damped = Mathf.SmoothDamp(damped, i % 100, ref velocity, 0.3f, 100f, 0.02f));
        Measure("Mathf.PerlinNoise", i => sink += Mathf.PerlinNoise(i * 0.013f, i * 0.007f));
        // Inputs run to 7999, past the last key at 7500, so evaluation beyond the end of the curve
        // is part of the average.
        Measure("AnimationCurve.Evaluate", i => sink += curve.Evaluate(i % 8000));
        Measure("VectorMath.SmoothDamp", i => v = VectorMath.SmoothDamp(v, new Vector3(i, 0f, 1f), ref vv, 0.2f, 50f, 0.02f));
        Measure("VectorMath.LookRotation", i => sink += VectorMath.LookRotation(new Vector3(i % 7, 1f, 3f)).W);
        Measure("VectorMath.ToEulerDegrees", i => sink += VectorMath.ToEulerDegrees(VectorMath.Euler(i, i * 2f, i * 3f)).X);

        var record = new BenchLoadout();
        // Prepared outside the timing, so the FromJson line measures reading alone.
        string text = Json.ToJson(record);
        MeasureJson("Json.ToJson", 20_000, () => sink += Json.ToJson(record).Length);
        MeasureJson("Json.FromJson", 20_000, () => sink += Json.FromJson<BenchLoadout>(text)!.levels.Length);
        var mesh = new BenchMesh { vertices = new Vector3[10_000] };
        // Gives the numbers differing lengths as text: element 2 is about (0.002, 0.74, -3).
        for (int i = 0; i < mesh.vertices.Length; i++) mesh.vertices[i] = new Vector3(i * 0.001f, i * 0.37f, -i * 1.5f);
        string meshText = Json.ToJson(mesh);
        MeasureJson("Json.ToJson 10k Vector3", 50, () => sink += Json.ToJson(mesh).Length);
        MeasureJson("Json.FromJson 10k Vector3", 50, () => sink += Json.FromJson<BenchMesh>(meshText)!.vertices.Length);
        Console.WriteLine($"(record text {text.Length} chars, mesh text {meshText.Length} chars; checksum {sink + damped + v.X})");
    }

    /// <summary>
    /// The time per call includes invoking the delegate and the lambda's own arithmetic. Bytes are
    /// the total over all calls, not per call.
    /// </summary>
    private static void Measure(string name, Action<int> body)
    {
        const int calls = 5_000_000;
        // Warm-up, outside both the clock and the byte count. The measured loop starts again from
        // index 0.
        for (int i = 0; i < 10_000; i++) body(i);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) body(i);
        watch.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-28} {watch.Elapsed.TotalNanoseconds / calls,8:0.0} ns/call  {bytes,6} bytes allocated");
    }

    private static void MeasureJson(string name, int calls, Action body)
    {
        // Never warms up longer than it measures: 200 calls for the record, 50 for the mesh.
        for (int i = 0; i < Math.Min(200, calls); i++) body();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < calls; i++) body();
        watch.Stop();
        Console.WriteLine($"{name,-28} {watch.Elapsed.TotalMicroseconds / calls,8:0.0} us/call");
    }

    public sealed class BenchMesh
    {
        public Vector3[] vertices = [];
    }

    /// <summary>
    /// Measured with exactly these defaults, so adding a field or lengthening a value changes the
    /// text size and both record timings.
    /// </summary>
    public sealed class BenchLoadout
    {
        public string plate = "DRIFT-01";
        public Color bodyPaint = Color.Red;
        public Color rimPaint = Color.Gray;
        public Color neon = Color.Cyan;
        public int wheelIndex = 3;
        public int spoilerIndex = -1;
        public int[] levels = { 1, 2, 0, 5 };
        public float frontSuspension = 0.2f;
        public float rearSuspension = 0.25f;
        public float frontCamber = -2.5f;
        public float rearCamber = -1f;
        public Vector3 offset = new(0f, 0.1f, -0.05f);
        public List<string> decals = new() { "stripe", "flame", "", "" };
    }
}
