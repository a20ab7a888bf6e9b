using System.Diagnostics;

namespace Drift.Bench;

/// <summary>Median, 95th percentile and bytes allocated per operation, measured after warm-up has settled.</summary>
public readonly record struct SteadyFigure(double MedianMs, double P95Ms, double BytesPerOp, int Samples)
{
    public double MedianUs => MedianMs * 1000.0;

    public override string ToString() => $"median {MedianMs:0.000} ms, p95 {P95Ms:0.000} ms, {BytesPerOp:0} B/op ({Samples} samples)";

    /// <summary>How many times slower this figure is than <paramref name="baseline"/> (medians).</summary>
    public double RatioTo(SteadyFigure baseline) => baseline.MedianMs > 0 ? MedianMs / baseline.MedianMs : double.NaN;
}

/// <summary>
/// Steady-state timing: runs the operation in batches until tiered compilation has had time to reach its final
/// tier (<c>minWarmMs</c> of wall time) and the batch median has stopped falling (no batch in the last three beat
/// the best by more than 2 %), then measures. A median that is merely stable is not enough: slow first-tier code
/// is stable too, until the optimised code replaces it.
/// </summary>
public static class SteadyState
{
    /// <param name="op">One operation (a physics step, a frame).</param>
    /// <param name="samples">Measured operations.</param>
    /// <param name="warmBatch">Operations per warm-up batch.</param>
    /// <param name="maxWarmBatches">Warm-up gives up settling after this many batches.</param>
    /// <param name="minWarmMs">Least wall time spent warming up, in ms; default 1,500.</param>
    public static SteadyFigure Measure(Action op, int samples = 1000, int warmBatch = 200, int maxWarmBatches = 40,
        double minWarmMs = 1500)
    {
        var times = new double[Math.Max(samples, warmBatch)];
        double best = double.MaxValue;
        int sinceBest = 0;
        long start = Stopwatch.GetTimestamp();
        for (int batch = 0; batch < maxWarmBatches; batch++)
        {
            double median = Run(op, times, warmBatch, out _);
            if (median < best * 0.98)
            {
                best = median;
                sinceBest = 0;
            }
            else sinceBest++;
            if (sinceBest >= 3 && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= minWarmMs) break;
        }
        double p50 = Run(op, times, samples, out long bytes);
        double p95 = times[Math.Min(samples - 1, (int)(samples * 0.95))];
        return new SteadyFigure(p50, p95, (double)bytes / samples, samples);
    }

    /// <summary>
    /// Runs <paramref name="op"/> <paramref name="samples"/> more times (call after <see cref="Measure"/> has warmed
    /// it) and gives the median and 95th percentile of what <paramref name="read"/> reports after each run, in ms.
    /// </summary>
    public static (double MedianMs, double P95Ms) Sample(Action op, Func<double> read, int samples = 500)
    {
        var values = new double[samples];
        for (int i = 0; i < samples; i++)
        {
            op();
            values[i] = read();
        }
        Array.Sort(values);
        return (values[samples / 2], values[Math.Min(samples - 1, (int)(samples * 0.95))]);
    }

    private static double Run(Action op, double[] times, int count, out long bytes)
    {
        var sw = new Stopwatch();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            sw.Restart();
            op();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times, 0, count);
        return times[count / 2];
    }
}
