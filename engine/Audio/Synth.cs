using Drift.Engine.Mathematics;

namespace Drift.Engine.Audio;

/// <summary>
/// Small sound synthesis toolkit (mono float PCM) so game code can make its clips without sound files: basic
/// waves, noise, loop-safe harmonic tones, an attack-decay-sustain-release envelope, a one-pole filter and presets
/// for engine, skid, crash, wind and music.
/// </summary>
public static class Synth
{
    public const int DefaultRate = 44100;

    public static float[] Sine(float frequency, float seconds, int rate = DefaultRate, float amplitude = 1) =>
        Wave(frequency, seconds, rate, amplitude, static p => MathF.Sin(2 * MathF.PI * p));

    public static float[] Saw(float frequency, float seconds, int rate = DefaultRate, float amplitude = 1) =>
        Wave(frequency, seconds, rate, amplitude, static p => 2 * p - 1);

    public static float[] Square(float frequency, float seconds, int rate = DefaultRate, float amplitude = 1) =>
        Wave(frequency, seconds, rate, amplitude, static p => p < 0.5f ? 1 : -1);

    /// <summary>White noise from a seeded generator (the same seed gives the same clip).</summary>
    public static float[] Noise(float seconds, int rate = DefaultRate, float amplitude = 1, int seed = 1)
    {
        var n = Frames(seconds, rate);
        var data = new float[n];
        var random = new RandomSource(seed);
        for (var i = 0; i < n; i++) data[i] = amplitude * random.Range(-1f, 1f);
        return data;
    }

    /// <summary>
    /// A harmonic tone whose length holds a whole number of cycles, so it loops without a click: the fundamental is
    /// rounded to the nearest frequency that fits. <paramref name="harmonics"/>[k] is the amplitude of harmonic k+1.
    /// </summary>
    public static float[] HarmonicLoop(float fundamental, float[] harmonics, float seconds, int rate = DefaultRate)
    {
        var n = Frames(seconds, rate);
        var cycles = MathF.Max(1, MathF.Round(fundamental * n / rate));
        var f = cycles * rate / n;
        var data = new float[n];
        for (var k = 0; k < harmonics.Length; k++)
        {
            var a = harmonics[k];
            if (a == 0) continue;
            var w = 2 * MathF.PI * f * (k + 1) / rate;
            for (var i = 0; i < n; i++) data[i] += a * MathF.Sin(w * i);
        }
        return data;
    }

    /// <summary>
    /// Engine-like loop: a harmonic series at the firing frequency with a pulse per firing and a little noise.
    /// Play it with pitch rising with engine speed.
    /// </summary>
    public static float[] EngineLoop(float firingFrequency = 55, float seconds = 1, int rate = DefaultRate, int seed = 7)
    {
        var tone = HarmonicLoop(firingFrequency, new[] { 1f, 0.7f, 0.45f, 0.3f, 0.2f, 0.12f, 0.08f }, seconds, rate);
        var pulses = HarmonicLoop(firingFrequency / 2, new[] { 0.25f, 0, 0.1f }, seconds, rate);
        // Noise would click at the loop point; fold its tail into its start.
        var loopedRumble = MakeLoopable(Noise(seconds + 0.05f, rate, 0.15f, seed), rate, 0.05f);
        LowPass(loopedRumble, rate, firingFrequency * 4);
        for (var i = 0; i < tone.Length; i++) tone[i] = tone[i] * (0.8f + pulses[i]) + (i < loopedRumble.Length ? loopedRumble[i] : 0);
        Normalize(tone);
        return tone;
    }

    /// <summary>Applies an envelope in place: rises over <paramref name="attack"/> s, falls to <paramref name="sustain"/> (0..1) over <paramref name="decay"/> s, fades to 0 over the last <paramref name="release"/> s.</summary>
    public static void Envelope(float[] data, int rate, float attack, float decay, float sustain, float release)
    {
        var a = (int)(attack * rate);
        var d = (int)(decay * rate);
        var r = (int)(release * rate);
        var n = data.Length;
        for (var i = 0; i < n; i++)
        {
            float g;
            if (i < a) g = (float)i / a;
            else if (i < a + d) g = 1 - (1 - sustain) * (i - a) / d;
            else g = sustain;
            var fromEnd = n - 1 - i;
            if (fromEnd < r) g *= (float)fromEnd / r;
            data[i] *= g;
        }
    }

    /// <summary>One-pole low-pass in place (cutoff in Hz).</summary>
    public static void LowPass(float[] data, int rate, float cutoff)
    {
        var k = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
        var y = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            y += k * (data[i] - y);
            data[i] = y;
        }
    }

    /// <summary>One-pole high-pass in place (cutoff in Hz).</summary>
    public static void HighPass(float[] data, int rate, float cutoff)
    {
        var k = 1 - MathF.Exp(-2 * MathF.PI * cutoff / rate);
        var low = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            low += k * (data[i] - low);
            data[i] -= low;
        }
    }

    /// <summary>
    /// Returns a copy shortened by <paramref name="seconds"/> whose start is crossfaded with the cut-off tail, so
    /// the last sample leads straight into the first when looping.
    /// </summary>
    public static float[] MakeLoopable(float[] data, int rate, float seconds)
    {
        var m = Math.Min((int)(seconds * rate), data.Length / 2);
        var n = data.Length - m;
        var result = new float[n];
        Array.Copy(data, result, n);
        for (var i = 0; i < m; i++)
        {
            var t = (float)i / m;
            result[i] = data[i] * t + data[n + i] * (1 - t);
        }
        return result;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (silence stays silent).</summary>
    public static void Normalize(float[] data, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var v in data) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 1e-9f) return;
        var g = peak / max;
        for (var i = 0; i < data.Length; i++) data[i] *= g;
    }

    /// <summary>Sums signals (the result is as long as the longest).</summary>
    public static float[] Mix(params float[][] signals)
    {
        var n = 0;
        foreach (var s in signals) n = Math.Max(n, s.Length);
        var data = new float[n];
        foreach (var s in signals)
            for (var i = 0; i < s.Length; i++) data[i] += s[i];
        return data;
    }

    public static AudioClip EngineClip(string name = "Engine", float firingFrequency = 55) =>
        AudioClip.Create(name, EngineLoop(firingFrequency), 1, DefaultRate);

    /// <summary>Tyre squeal: band-limited noise around 1-3 kHz with a slow wobble, loopable.</summary>
    public static AudioClip SkidClip(string name = "Skid", int seed = 3)
    {
        const float seconds = 1, fold = 0.05f;
        var noise = Noise(seconds + fold, DefaultRate, 1, seed);
        HighPass(noise, DefaultRate, 900);
        LowPass(noise, DefaultRate, 3000);
        var loop = MakeLoopable(noise, DefaultRate, fold);
        var squeal = HarmonicLoop(1200, new[] { 0.4f, 0.1f }, seconds);
        var wobble = HarmonicLoop(6, new[] { 0.3f }, seconds);
        var n = Math.Min(loop.Length, squeal.Length);
        for (var i = 0; i < n; i++) loop[i] = (loop[i] + squeal[i]) * (0.7f + wobble[i]);
        Normalize(loop, 0.8f);
        return AudioClip.Create(name, loop, 1, DefaultRate);
    }

    /// <summary>Impact: a low thump and a noise burst with a fast decay.</summary>
    public static AudioClip CrashClip(string name = "Crash", float seconds = 0.8f, int seed = 5)
    {
        var noise = Noise(seconds, DefaultRate, 1, seed);
        LowPass(noise, DefaultRate, 2500);
        var thump = Sine(70, seconds, DefaultRate, 0.8f);
        var data = Mix(noise, thump);
        Envelope(data, DefaultRate, 0.003f, 0.25f, 0.15f, seconds * 0.6f);
        Normalize(data);
        return AudioClip.Create(name, data, 1, DefaultRate);
    }

    /// <summary>Wind: low-passed noise, loopable.</summary>
    public static AudioClip WindClip(string name = "Wind", float seconds = 2, int seed = 9)
    {
        var noise = Noise(seconds, DefaultRate, 1, seed);
        LowPass(noise, DefaultRate, 500);
        LowPass(noise, DefaultRate, 800);
        var loop = MakeLoopable(noise, DefaultRate, 0.2f);
        Normalize(loop, 0.7f);
        return AudioClip.Create(name, loop, 1, DefaultRate);
    }

    /// <summary>A short looping arpeggio (minor chord over a bass note) for menus.</summary>
    public static AudioClip MusicClip(string name = "Music", float bpm = 110)
    {
        float[] notes = { 220f, 261.63f, 329.63f, 392f, 329.63f, 261.63f, 196f, 246.94f };
        var step = 60f / bpm / 2;
        var n = Frames(step * notes.Length, DefaultRate);
        var data = new float[n];
        var per = Frames(step, DefaultRate);
        for (var k = 0; k < notes.Length; k++)
        {
            var tone = Saw(notes[k], step, DefaultRate, 0.3f);
            LowPass(tone, DefaultRate, 1800);
            Envelope(tone, DefaultRate, 0.005f, 0.1f, 0.5f, step * 0.4f);
            Array.Copy(tone, 0, data, k * per, Math.Min(tone.Length, n - k * per));
        }
        var bass = HarmonicLoop(55, new[] { 0.5f, 0.2f }, step * notes.Length);
        for (var i = 0; i < n; i++) data[i] += bass[i];
        Normalize(data, 0.6f);
        return AudioClip.Create(name, data, 1, DefaultRate);
    }

    private static int Frames(float seconds, int rate) => Math.Max(1, (int)MathF.Round(MathF.Max(0, seconds) * rate));

    private static float[] Wave(float frequency, float seconds, int rate, float amplitude, Func<float, float> shape)
    {
        var n = Frames(seconds, rate);
        var data = new float[n];
        var phase = 0f;
        var inc = frequency / rate;
        for (var i = 0; i < n; i++)
        {
            data[i] = amplitude * shape(phase);
            phase += inc;
            phase -= MathF.Floor(phase);
        }
        return data;
    }
}
