/*
 * Checks the generated clips sample by sample: looping ones must join without a click, the crash
 * must fade in and out, and AudioClip.Create must cope with odd arguments.
 */
using Drift.Engine.Audio;

namespace Drift.Engine.Tests.Audio;

public class SynthTests
{
    [Fact]
    public void LoopClipsJoinEndToStartWithoutAJump()
    {
        foreach (var clip in new[] { Synth.EngineClip(), Synth.SkidClip(), Synth.WindClip() })
        {
            var s = clip.Samples;
            // The step from last to first sample may be no larger than the largest step inside the
            // clip, so the loop point does not stand out.
            var seam = MathF.Abs(s[0] - s[^1]);
            var typical = 0f;
            for (var i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
            Assert.True(seam <= typical, $"{clip.Name}: seam {seam} above the largest step {typical}");
            Assert.InRange(clip.Length, 0.5f, 3f);
        }
    }

    [Fact]
    public void EnvelopeShapesAndCreateCorrectsBadArguments()
    {
        var crash = Synth.CrashClip();
        var s = crash.Samples;
        Assert.Equal(0f, s[^1], 3); // released to silence
        Assert.True(MathF.Abs(s[0]) < 0.05f); // attack starts quiet

        // Five samples in two channels make only two whole frames, and a frequency of 0 is
        // replaced by 44100.
        var clip = AudioClip.Create("odd", new float[5], 2, 0);
        Assert.Equal(2, clip.SampleFrames);
        Assert.Equal(44100, clip.Frequency);
    }
}
