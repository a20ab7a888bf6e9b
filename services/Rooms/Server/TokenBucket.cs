namespace Drift.Rooms.Server;

/// <summary>Rate limit: refills at a rate per second up to a burst, each message takes one token.</summary>
internal sealed class TokenBucket
{
    private readonly double ratePerSecond;
    private readonly double burst;
    private double tokens;
    private double lastSeconds = double.NaN;

    public TokenBucket(double ratePerSecond, double burst)
    {
        this.ratePerSecond = ratePerSecond;
        this.burst = burst;
        tokens = burst;
    }

    public bool TryTake(double nowSeconds)
    {
        if (!double.IsNaN(lastSeconds))
            tokens = Math.Min(burst, tokens + Math.Max(0, nowSeconds - lastSeconds) * ratePerSecond);
        lastSeconds = nowSeconds;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }
}
