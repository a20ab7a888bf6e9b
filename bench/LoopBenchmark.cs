using Drift.Engine;

namespace Drift.Bench;

/// <summary>Frame dispatch cost of 10,000 behaviours with a per-frame handler reading the frame time, and what a frame
/// allocates, in steady state. Options: --frames N (measured frames, default 2000).</summary>
public sealed class LoopBenchmark : IBenchmark
{
    public string Name => "loop";
    public string Description => "frame dispatch of 10,000 active per-frame components";

    public void Run(string[] args)
    {
        const int count = 10_000;
        int frames = FramesArg(args);
        using var context = new EngineContext();
        using (context.Enter())
        {
            var tickers = new Ticker[count];
            for (int i = 0; i < count; i++) tickers[i] = new GameObject($"o{i}").AddComponent<Ticker>();
            context.Tick(1f / 60f); // Start handlers run
            var figure = SteadyState.Measure(static () => GameLoop.Tick(1f / 60f), samples: frames);

            // Baseline: the same per-frame handler called through a plain virtual-call loop over the same objects.
            var baseline = SteadyState.Measure(() =>
            {
                for (int i = 0; i < tickers.Length; i++) tickers[i].CallUpdate();
            }, samples: frames);
            Console.WriteLine($"components: {count}, frames: {frames}, steady state");
            Console.WriteLine($"  frame dispatch      {figure}");
            Console.WriteLine($"  plain virtual loop  {baseline}");
            Console.WriteLine($"  ratio: {figure.RatioTo(baseline):0.00}x");
        }
    }

    private static int FramesArg(string[] args)
    {
        int i = Array.IndexOf(args, "--frames");
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0 ? n : 2000;
    }

    private sealed class Ticker : Behaviour
    {
        public float Value;
        protected internal override void Update() => Value += Time.DeltaTime;

        public void CallUpdate() => Update();
    }
}
