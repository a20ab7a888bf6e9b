using System.Diagnostics;
using Drift.Engine;

namespace Drift.Bench;

/// <summary>Frame dispatch cost of 10,000 behaviours with a per-frame handler, and what a frame allocates.</summary>
public sealed class LoopBenchmark : IBenchmark
{
    public string Name => "loop";
    public string Description => "frame dispatch of 10,000 active per-frame components";

    public void Run(string[] args)
    {
        const int Count = 10_000;
        const int Frames = 2_000;
        GameLoop.Reset();
        for (int i = 0; i < Count; i++) new GameObject($"o{i}").AddComponent<Ticker>();

        for (int i = 0; i < 200; i++) GameLoop.Tick(1f / 60f); // warm up, Start handlers run
        var times = new double[Frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GameLoop.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"components: {Count}, frames: {Frames}");
        Console.WriteLine($"median frame dispatch: {times[Frames / 2]:F3} ms (p99 {times[Frames * 99 / 100]:F3} ms)");
        Console.WriteLine($"allocated per frame: {bytes / (double)Frames:F1} bytes");
    }

    private sealed class Ticker : Behaviour
    {
        public float Value;
        protected internal override void Update() => Value += Time.DeltaTime;
    }
}
