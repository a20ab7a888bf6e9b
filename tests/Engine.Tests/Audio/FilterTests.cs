/*
 * Runs half-second sine tones through the low-pass and high-pass components and judges each by the
 * peak level that comes out. Peak generates the tone, lets the filter change it in place and
 * measures it, so the tests need only a frequency and an allowed range.
 */
using Drift.Engine.Audio;

namespace Drift.Engine.Tests.Audio;

public class FilterTests
{
    public FilterTests() => GameLoop.Reset();

    private static float Peak(AudioFilter filter, float frequency)
    {
        const int rate = 44100;
        var tone = Synth.Sine(frequency, 0.5f, rate);
        filter.Process(tone, 1, rate);
        var peak = 0f;
        // Only the second half is measured, which leaves the filter 0.25 s to settle after the
        // tone's abrupt start.
        for (var i = tone.Length / 2; i < tone.Length; i++) peak = MathF.Max(peak, MathF.Abs(tone[i]));
        return peak;
    }

    [Theory]
    [InlineData(100f, 0.9f, 1.1f)]
    [InlineData(8000f, 0f, 0.05f)]
    public void LowPassKeepsLowsAndCutsHighs(float frequency, float min, float max)
    {
        var filter = new GameObject("src").AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = 500;
        Assert.InRange(Peak(filter, frequency), min, max);
    }

    [Theory]
    [InlineData(8000f, 0.9f, 1.1f)]
    [InlineData(50f, 0f, 0.05f)]
    public void HighPassKeepsHighsAndCutsLows(float frequency, float min, float max)
    {
        var filter = new GameObject("src").AddComponent<AudioHighPassFilter>();
        filter.CutoffFrequency = 1000;
        Assert.InRange(Peak(filter, frequency), min, max);
    }

    [Fact]
    public void DisabledFilterLeavesTheSoundAlone()
    {
        var filter = new GameObject("src").AddComponent<AudioLowPassFilter>();
        filter.CutoffFrequency = 100;
        // An active low-pass at 100 Hz would almost remove an 8000 Hz tone, so a peak near 1 shows
        // that Process skips its work when disabled.
        filter.Enabled = false;
        Assert.InRange(Peak(filter, 8000), 0.99f, 1.01f);
    }
}
