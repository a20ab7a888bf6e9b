/*
 * Produces one stereo block per MixNext call by adding up the main clip and one-shots of every
 * source that is not paused. For each source it works out gain, pan and Doppler, collects the
 * filters, and lets Render resample, filter and add each sound to mix. Cursors live in voices
 * between calls, and voices whose source has left the system's list are dropped at the end. The
 * buffers and scratch lists are shared by all voices, so calls must not overlap.
 */
using System.Numerics;

namespace Drift.Engine.Audio;

/// <summary>
/// Mixes every playing source into interleaved stereo float buffers: clip resampled by pitch and Doppler, the
/// source's filters, distance roll-off and pan toward the active listener. Each voice keeps its own cursor,
/// resynchronised from the source whenever playback jumps (play, stop, seek). Device backends push the buffers.
/// </summary>
public sealed class AudioMixer
{
    private sealed class Voice
    {
        /// <summary>
        /// Source generations count up from 0, so -1 forces a new voice to take its position from
        /// the source.
        /// </summary>
        public int Generation = -1;
        /// <summary>
        /// Position in clip frames, with a fraction.
        /// </summary>
        public double Cursor;
        public readonly Dictionary<int, double> OneShots = new();
        public readonly List<int> Stale = new();
        public bool Seen;
    }

    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = new();
    private readonly List<AudioFilter> filters = new();
    private readonly float[] mix;
    /// <summary>
    /// Holds one sound at a time, before gain and pan.
    /// </summary>
    private readonly float[] voiceBuffer;

    /// <param name="sampleRate">Output rate in Hz (default 44100).</param>
    /// <param name="bufferFrames">Frames per mixed buffer (default 2048).</param>
    public AudioMixer(int sampleRate = 44100, int bufferFrames = 2048)
    {
        SampleRate = Math.Max(8000, sampleRate);
        BufferFrames = Math.Max(16, bufferFrames);
        mix = new float[BufferFrames * 2];
        voiceBuffer = new float[BufferFrames * 2];
    }

    public int SampleRate { get; }
    public int BufferFrames { get; }

    /// <summary>The last mixed buffer (left, right interleaved; -1..1).</summary>
    public ReadOnlySpan<float> Buffer => mix;

    /// <summary>Forgets every voice cursor (silence until sources play again).</summary>
    public void Clear() => voices.Clear();

    /// <summary>Mixes the next buffer from the sources' current state.</summary>
    public ReadOnlySpan<float> MixNext(AudioSystem system)
    {
        Array.Clear(mix);
        var listener = AudioListener.Current;
        var hasListener = listener.IsAlive();
        var lp = hasListener ? listener!.Transform.Position : Vector3.Zero;
        var lr = hasListener ? listener!.Transform.Rotation : Quaternion.Identity;
        var paused = AudioListener.Pause;

        foreach (var v in voices.Values) v.Seen = false;
        var sources = system.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // A paused source is skipped but marked, so its voice survives and resumes at the same
            // cursor.
            if (!s.IsAlive || s.IsPaused || (paused && !s.IgnoreListenerPause)) { MarkSeen(s); continue; }
            if (!voices.TryGetValue(s, out var voice)) voices[s] = voice = new Voice();
            voice.Seen = true;
            var position = s.OwnTransform.PeekPosition();
            AudioSpatial.Compute(s, position, lp, lr, out var gain, out var pan);
            var doppler = s.SpatialBlend > 0 && hasListener
                ? AudioSpatial.DopplerPitch(position, s.Velocity, lp, system.ListenerVelocity, s.DopplerLevel * s.SpatialBlend) : 1;
            AudioSpatial.PanGains(pan, out var gl, out var gr);

            // Render reads this list, so it must be filled before the source's first Render call.
            s.GameObject.GetComponents(filters);
            if (s.MainVoiceActive && s.Clip != null)
            {
                // The source's time is read only after a jump: 0.5 s at 48000 Hz gives frame
                // 24000. Otherwise the cursor runs on from the last block, because source time
                // advances by game frames and would cause gaps or repeats at block edges.
                if (voice.Generation != s.PlaybackGeneration)
                {
                    voice.Generation = s.PlaybackGeneration;
                    voice.Cursor = s.Time * s.Clip.Frequency;
                }
                voice.Cursor = Render(s.Clip, voice.Cursor, s.Pitch * doppler, s.Loop, gain, gl, gr);
            }
            else voice.Generation = s.PlaybackGeneration;

            var shots = s.OneShots;
            voice.Stale.Clear();
            // Begins with every known one-shot id; those still in the source's list are struck
            // off, and the rest have ended and lose their cursors.
            foreach (var id in voice.OneShots.Keys) voice.Stale.Add(id);
            for (var k = 0; k < shots.Count; k++)
            {
                var shot = shots[k];
                voice.Stale.Remove(shot.Id);
                var cursor = voice.OneShots.TryGetValue(shot.Id, out var c) ? c : shot.Time * shot.Clip.Frequency;
                // The absolute pitch keeps one-shots running forwards, as AudioSource.Advance
                // does.
                voice.OneShots[shot.Id] = Render(shot.Clip, cursor, MathF.Abs(s.Pitch) * doppler, false, gain * shot.VolumeScale, gl, gr);
            }
            foreach (var id in voice.Stale) voice.OneShots.Remove(id);
        }
        filters.Clear();

        gone.Clear();
        foreach (var (source, v) in voices) if (!v.Seen) gone.Add(source);
        foreach (var g in gone) voices.Remove(g);

        // Clamped after all voices are added: 0.8 and 0.7 sum to 1.5 and come out as 1.
        for (var i = 0; i < mix.Length; i++) mix[i] = Math.Clamp(mix[i], -1f, 1f);
        return mix;
    }

    private void MarkSeen(AudioSource s)
    {
        if (voices.TryGetValue(s, out var v)) v.Seen = true;
    }

    /// <summary>Renders one clip voice into the mix from a cursor (in clip frames); returns the new cursor.</summary>
    private double Render(AudioClip clip, double cursor, float pitch, bool loop, float gain, float gl, float gr)
    {
        var frames = clip.SampleFrames;
        // An inaudible sound still moves on by a full block, so it is in the right place when it
        // becomes audible again.
        if (frames == 0 || gain <= 0) return cursor + pitch * (double)clip.Frequency / SampleRate * BufferFrames;
        // Clip frames per output frame: a 22050 Hz clip at pitch 1 in a 44100 Hz mix steps by 0.5.
        var step = pitch * (double)clip.Frequency / SampleRate;
        var samples = clip.Samples;
        var stereo = clip.Channels >= 2;
        var ch = clip.Channels;
        var written = 0;
        for (var f = 0; f < BufferFrames; f++)
        {
            if (cursor >= frames || cursor < 0)
            {
                if (!loop) break;
                cursor %= frames;
                // The remainder keeps its sign in C#, so when playing backwards -1.5 in a
                // 100-frame clip becomes 98.5.
                if (cursor < 0) cursor += frames;
            }
            var i0 = (int)cursor;
            // The last frame blends into the first when looping, otherwise into itself, which
            // avoids reading past the end.
            var i1 = i0 + 1 < frames ? i0 + 1 : (loop ? 0 : i0);
            // Weight of the second frame: cursor 10.25 takes 75% of frame 10 and 25% of frame 11.
            var t = (float)(cursor - i0);
            float left, right;
            if (stereo)
            {
                left = samples[i0 * ch] + (samples[i1 * ch] - samples[i0 * ch]) * t;
                right = samples[i0 * ch + 1] + (samples[i1 * ch + 1] - samples[i0 * ch + 1]) * t;
            }
            else
            {
                left = right = samples[i0] + (samples[i1] - samples[i0]) * t;
            }
            voiceBuffer[f * 2] = left;
            voiceBuffer[f * 2 + 1] = right;
            cursor += step;
            written++;
        }
        // A clip that ended early fills part of the buffer; the rest still holds an earlier sound
        // and must not be filtered or mixed.
        var span = voiceBuffer.AsSpan(0, written * 2);
        for (var i = 0; i < filters.Count; i++) filters[i].Process(span, 2, SampleRate);
        for (var f = 0; f < written; f++)
        {
            mix[f * 2] += voiceBuffer[f * 2] * gain * gl;
            mix[f * 2 + 1] += voiceBuffer[f * 2 + 1] * gain * gr;
        }
        return cursor;
    }
}
