using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Threading;

namespace Drift.Game;

/// <summary>
/// The game's two music loops, composed in code: a calm menu theme and a driving theme. Each is rendered once per
/// engine context, the first time it is asked for, and kept among the kit's named sounds. <see cref="Prepare"/>
/// renders on a worker thread, so the frame that first needs a theme does not wait for it.
/// </summary>
public static class KX_Soundtracks
{
    public const string MenuTheme = "Menu Theme";
    public const string DriveTheme = "Drive Theme";

    // Half the engine's usual rate: the music has nothing above 6 kHz that matters, and it renders twice as fast.
    private const int Rate = Synth.DefaultRate / 2;

    private sealed class State
    {
        public readonly HashSet<string> Rendered = new(StringComparer.Ordinal);
        public readonly Dictionary<string, List<Action<AudioClip?>>> Waiting = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Task> Rendering = new(StringComparer.Ordinal);
    }

    private static readonly ContextLocal<State> stateLocal = new(static () => new());

    /// <summary>The clip of <paramref name="name"/>: one of the two themes (rendered here and now when it is not yet),
    /// else whatever the kit's sounds hold under it.</summary>
    public static AudioClip? Get(string? name)
    {
        var state = stateLocal.Value;
        if (IsTheme(name) && !state.Rendered.Contains(name!)) Keep(state, name!, Render(name!));
        return KX_Sounds.Get(name);
    }

    /// <summary>
    /// Hands the clip of <paramref name="name"/> to <paramref name="ready"/> on the main thread: at once when it exists,
    /// else once a worker has rendered it. The returned task ends when that worker is done (completed when there is none);
    /// the callback runs at the main thread's next pump after it.
    /// </summary>
    public static Task Prepare(string? name, Action<AudioClip?> ready)
    {
        var state = stateLocal.Value;
        if (!IsTheme(name) || state.Rendered.Contains(name!))
        {
            ready(KX_Sounds.Get(name));
            return Task.CompletedTask;
        }
        if (state.Waiting.TryGetValue(name!, out var waiting))
        {
            waiting.Add(ready);
            return state.Rendering[name!];
        }
        state.Waiting[name!] = new List<Action<AudioClip?>> { ready };
        string theme = name!;
        var task = WorkerTasks.Run(_ => Render(theme), clip =>
        {
            state.Rendering.Remove(theme);
            if (!state.Rendered.Contains(theme)) Keep(state, theme, clip);
            if (!state.Waiting.Remove(theme, out var callbacks)) return;
            var kept = KX_Sounds.Get(theme);
            foreach (var callback in callbacks) callback(kept);
        });
        state.Rendering[theme] = task;
        return task;
    }

    private static bool IsTheme(string? name) => name is MenuTheme or DriveTheme;

    private static void Keep(State state, string name, AudioClip clip)
    {
        state.Rendered.Add(name);
        KX_Sounds.Register(name, clip);
    }

    private static AudioClip Render(string name) => name == MenuTheme ? RenderMenuTheme() : RenderDriveTheme();

    // Semitones from A4 (440 Hz).
    private static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);

    /// <summary>90 bpm, A minor, F, C, G, two bars each: a soft pad, an arpeggio and a bass on beats 1 and 3.</summary>
    private static AudioClip RenderMenuTheme()
    {
        const float bpm = 90f;
        float beat = 60f / bpm;
        int[][] chords = { new[] { -12, -9, -5 }, new[] { -16, -12, -9 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 } };
        int bars = chords.Length * 2;
        var data = new float[Frames(bars * 4 * beat)];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar / 2];
            float barStart = bar * 4 * beat;
            for (int v = 0; v < chord.Length; v++)
                AddTone(data, barStart, 4 * beat, Note(chord[v]), 0.12f, Wave.Soft, attack: 0.6f, release: 0.8f);
            AddTone(data, barStart, 2 * beat, Note(chord[0] - 12), 0.3f, Wave.Soft, 0.01f, 0.4f);
            AddTone(data, barStart + 2 * beat, 2 * beat, Note(chord[0] - 12), 0.25f, Wave.Soft, 0.01f, 0.4f);
            for (int step = 0; step < 8; step++)
            {
                int tone = chord[step % 3] + (step >= 4 ? 12 : 0);
                AddTone(data, barStart + step * beat / 2, beat / 2, Note(tone + 12), 0.08f, Wave.Bright, 0.005f, 0.2f);
            }
        }
        Synth.LowPass(data, Rate, 2600f);
        Synth.Normalize(data, 0.55f);
        return AudioClip.Create(MenuTheme, data, 1, Rate);
    }

    /// <summary>128 bpm, E minor, C, G, D, one bar each, twice: kick, off-beat hats, an eighth-note bass and stabs.</summary>
    private static AudioClip RenderDriveTheme()
    {
        const float bpm = 128f;
        float beat = 60f / bpm;
        int[][] chords = { new[] { -5, -2, 2 }, new[] { -9, -5, -2 }, new[] { -14, -10, -7 }, new[] { -7, -3, 0 } };
        int bars = chords.Length * 2;
        var data = new float[Frames(bars * 4 * beat)];
        var hats = Synth.Noise(bars * 4 * beat, Rate, 1f, 23);
        Synth.HighPass(hats, Rate, 6000f);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            float barStart = bar * 4 * beat;
            for (int b = 0; b < 4; b++)
            {
                float t = barStart + b * beat;
                AddKick(data, t);
                AddBurst(data, hats, t + beat / 2, 0.05f, 0.18f);
            }
            for (int step = 0; step < 8; step++)
                AddTone(data, barStart + step * beat / 2, beat / 2 * 0.9f, Note(chord[0] - 24), 0.22f, Wave.Saw, 0.005f, 0.05f);
            foreach (float offset in new[] { 0f, 1.5f, 3f })
                for (int v = 0; v < chord.Length; v++)
                    AddTone(data, barStart + offset * beat, beat * 0.4f, Note(chord[v]), 0.07f, Wave.Saw, 0.005f, 0.12f);
        }
        Synth.LowPass(data, Rate, 5000f);
        Synth.Normalize(data, 0.6f);
        return AudioClip.Create(DriveTheme, data, 1, Rate);
    }

    private enum Wave { Soft, Bright, Saw }

    /// <summary>Adds one note (start and length in seconds) with a linear attack and release, clipped to the loop.</summary>
    private static void AddTone(float[] data, float start, float length, float frequency, float amplitude, Wave wave, float attack, float release)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), data.Length - from);
        int a = Math.Max(1, (int)(attack * Rate));
        int r = Math.Max(1, (int)(release * Rate));
        float step = frequency / Rate;
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float gain = amplitude * MathF.Min(1f, (float)i / a) * MathF.Min(1f, (float)(count - i) / r);
            float s = wave switch
            {
                Wave.Soft => MathF.Sin(2 * MathF.PI * phase) + 0.3f * MathF.Sin(4 * MathF.PI * phase),
                Wave.Bright => MathF.Sin(2 * MathF.PI * phase) + 0.5f * MathF.Sin(6 * MathF.PI * phase) / 3f,
                _ => 2 * phase - 1,
            };
            data[from + i] += gain * s;
            phase += step;
            phase -= MathF.Floor(phase);
        }
    }

    /// <summary>A kick drum: a sine falling from 120 to 45 Hz with a fast decay.</summary>
    private static void AddKick(float[] data, float start)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(0.25f * Rate), data.Length - from);
        float phase = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / Rate;
            float frequency = 45f + 75f * MathF.Exp(-t * 30f);
            data[from + i] += 0.7f * MathF.Exp(-t * 14f) * MathF.Sin(2 * MathF.PI * phase);
            phase += frequency / Rate;
        }
    }

    /// <summary>A short burst of a prepared noise signal (hats) with an exponential decay.</summary>
    private static void AddBurst(float[] data, float[] noise, float start, float length, float amplitude)
    {
        int from = (int)(start * Rate);
        int count = Math.Min((int)(length * Rate), data.Length - from);
        for (int i = 0; i < count; i++)
            data[from + i] += amplitude * MathF.Exp(-6f * i / count) * noise[from + i];
    }

    private static int Frames(float seconds) => (int)MathF.Round(seconds * Rate);
}
