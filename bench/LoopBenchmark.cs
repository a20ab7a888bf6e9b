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
        const int Frames = 1_000;
        GameLoop.Reset();
        var tickers = new Ticker[Count];
        for (int i = 0; i < Count; i++) tickers[i] = new GameObject($"o{i}").AddComponent<Ticker>();

        var figure = SteadyState.Measure(() => GameLoop.Tick(1f / 60f), Frames);

        // Baseline: the same per-frame handler called through a plain virtual-call loop over the same objects.
        var baseline = SteadyState.Measure(() =>
        {
            for (int i = 0; i < tickers.Length; i++) tickers[i].CallUpdate();
        }, Frames);
        Console.WriteLine($"components: {Count}, steady state");
        Console.WriteLine($"  frame dispatch      {figure}");
        Console.WriteLine($"  plain virtual loop  {baseline}");
        Console.WriteLine($"  ratio: {figure.RatioTo(baseline):0.00}x");
    }

    private sealed class Ticker : Behaviour
    {
        public float Value;
        protected internal override void Update() => Value += Time.DeltaTime;

        public void CallUpdate() => Update();
    }
}
