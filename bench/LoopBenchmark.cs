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
        const int count = 10_000;
        const int frames = 2_000;
        GameLoop.Reset();
        for (int i = 0; i < count; i++) new GameObject($"o{i}").AddComponent<Ticker>();

        for (int i = 0; i < 200; i++) GameLoop.Tick(1f / 60f); // warm up, Start handlers run
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            GameLoop.Tick(1f / 60f);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"components: {count}, frames: {frames}");
        Console.WriteLine($"median frame dispatch: {times[frames / 2]:F3} ms (p99 {times[frames * 99 / 100]:F3} ms)");
        Console.WriteLine($"allocated per frame: {bytes / (double)frames:F1} bytes");
    }

    private sealed class Ticker : Behaviour
    {
        public float Value;
        protected internal override void Update() => Value += Time.DeltaTime;
    }
}
