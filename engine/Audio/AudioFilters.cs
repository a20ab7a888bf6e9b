/*
 * Shapes sound with one second-order section per channel. The mixer calls AudioFilter.Process on
 * each rendered block; it refreshes the coefficients through Configure if the rate or settings
 * changed, then runs the samples through Biquad in place. The subclasses supply just the cutoff,
 * the resonance and the high or low choice. Sample history carries over between blocks, so blocks
 * must arrive in playback order.
 */
namespace Drift.Engine.Audio;

/// <summary>A second-order filter section (RBJ cookbook low/high pass) with its running state.</summary>
public struct Biquad
{
    /// <summary>
    /// Already divided by a0. While they are all zero, before the first Set, Process returns
    /// silence.
    /// </summary>
    private float b0, b1, b2, a1, a2;
    /// <summary>
    /// The last two inputs and outputs, newest first.
    /// </summary>
    private float x1, x2, y1, y2;

    public void SetLowPass(float sampleRate, float cutoff, float q) => Set(sampleRate, cutoff, q, high: false);
    public void SetHighPass(float sampleRate, float cutoff, float q) => Set(sampleRate, cutoff, q, high: true);

    public float Process(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        // A NaN or infinity stored here would feed back into every later sample, so it becomes 0.
        y1 = float.IsFinite(y) ? y : 0;
        return y1;
    }

    public void ClearState() => x1 = x2 = y1 = y2 = 0;

    private void Set(float sampleRate, float cutoff, float q, bool high)
    {
        // Keeps the cutoff below half the sample rate: at 8000 Hz the ceiling is 3600. Rates under
        // about 22 Hz would put the ceiling below 10 and make Clamp throw.
        cutoff = Math.Clamp(cutoff, 10, sampleRate * 0.45f);
        q = MathF.Max(0.1f, q);
        // With the cutoff at a quarter of the rate and q 1, cos is 0, alpha 0.5 and a0 1.5, so a
        // low pass gets b0 0.333, b1 0.667 and a2 0.333. The history is left alone, so settings
        // can change mid-sound.
        var w = 2 * MathF.PI * cutoff / sampleRate;
        var cos = MathF.Cos(w);
        var alpha = MathF.Sin(w) / (2 * q);
        var a0 = 1 + alpha;
        var k = high ? (1 + cos) / 2 : (1 - cos) / 2;
        b0 = k / a0;
        b1 = (high ? -(1 + cos) : 1 - cos) / a0;
        b2 = k / a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }
}

/// <summary>Per-source filter: processes the source's samples (stored state, applied by the output backend).</summary>
public abstract class AudioFilter : Behaviour
{
    private const int MaxChannels = 2;
    private readonly Biquad[] sections = new Biquad[MaxChannels];
    private float configuredRate, configuredCutoff, configuredQ;

    /// <summary>Filters interleaved samples in place at the given rate (only while enabled).</summary>
    public void Process(Span<float> interleaved, int channels, int sampleRate)
    {
        if (!IsActiveAndEnabled || channels < 1) return;
        Configure(sampleRate);
        for (var i = 0; i < interleaved.Length; i++)
        {
            // Blocks must start on channel 0; in stereo, index 5 belongs to channel 1.
            var c = Math.Min(i % channels, MaxChannels - 1);
            // Called on the array element itself, since a local copy of the struct would lose its
            // history.
            interleaved[i] = sections[c].Process(interleaved[i]);
        }
    }

    protected abstract float Cutoff { get; }
    protected abstract float Q { get; }
    protected abstract bool IsHighPass { get; }

    private void Configure(int sampleRate)
    {
        // The stored values start at 0, which no cutoff reaches, so the first call always
        // configures.
        if (configuredRate == sampleRate && configuredCutoff == Cutoff && configuredQ == Q) return;
        configuredRate = sampleRate;
        configuredCutoff = Cutoff;
        configuredQ = Q;
        for (var c = 0; c < MaxChannels; c++)
        {
            if (IsHighPass) sections[c].SetHighPass(sampleRate, Cutoff, Q);
            else sections[c].SetLowPass(sampleRate, Cutoff, Q);
        }
    }

    protected static float Hz(float v) => float.IsFinite(v) ? Math.Clamp(v, 10, 22000) : 5000;
}

/// <summary>Cuts highs above <see cref="CutoffFrequency"/> (Hz, 10..22000, default 5000).</summary>
public sealed class AudioLowPassFilter : AudioFilter
{
    private float cutoff = 5000, q = 1;
    public float CutoffFrequency { get => cutoff; set => cutoff = Hz(value); }
    /// <summary>Resonance (default 1).</summary>
    public float LowpassResonanceQ { get => q; set => q = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10) : 1; }
    protected override float Cutoff => cutoff;
    protected override float Q => q;
    protected override bool IsHighPass => false;
}

/// <summary>Cuts lows below <see cref="CutoffFrequency"/> (Hz, 10..22000, default 5000).</summary>
public sealed class AudioHighPassFilter : AudioFilter
{
    private float cutoff = 5000, q = 1;
    public float CutoffFrequency { get => cutoff; set => cutoff = Hz(value); }
    /// <summary>Resonance (default 1).</summary>
    public float HighpassResonanceQ { get => q; set => q = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 10) : 1; }
    protected override float Cutoff => cutoff;
    protected override float Q => q;
    protected override bool IsHighPass => true;
}
