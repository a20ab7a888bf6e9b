using System.Numerics;

namespace Drift.Engine.Audio;

/// <summary>
/// Plays clips at its object's position. The playback state (playing, position, one-shots) is kept here and
/// advanced by <see cref="AudioSystem"/> every frame on real time × pitch, with or without a sound device; an
/// output backend only reads it. A non-looping clip stops at its end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>One fire-and-forget playback started by <see cref="PlayOneShot"/>.</summary>
    public struct OneShot
    {
        public AudioClip Clip;
        /// <summary>Position in seconds.</summary>
        public float Time;
        public float VolumeScale;
        /// <summary>Distinguishes one-shots for an output that keeps its own cursors.</summary>
        public int Id;
    }

    private readonly List<OneShot> oneShots = new();
    private float volume = 1, pitch = 1, spatialBlend, minDistance = 1, maxDistance = 500, dopplerLevel = 1, panStereo;
    private float time;
    private bool playing, paused;
    private int nextOneShotId;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    /// <summary>Starts playing when enabled (default true).</summary>
    public bool PlayOnAwake { get; set; } = true;
    public bool Mute { get; set; }
    /// <summary>Keeps playing while <see cref="AudioListener.Pause"/> is set (menu sounds).</summary>
    public bool IgnoreListenerPause { get; set; }
    /// <summary>Not scaled by <see cref="AudioListener.Volume"/>.</summary>
    public bool IgnoreListenerVolume { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    /// <summary>Linear volume 0..1 (default 1).</summary>
    public float Volume { get => volume; set => volume = Clamp(value, 0, 1, 1); }
    /// <summary>Playback speed (default 1, -3..3); also raises the tone.</summary>
    public float Pitch { get => pitch; set => pitch = Clamp(value, -3, 3, 1); }
    /// <summary>0 plays flat (2-D), 1 fully positioned (3-D); default 0.</summary>
    public float SpatialBlend { get => spatialBlend; set => spatialBlend = Clamp(value, 0, 1, 0); }
    /// <summary>Distance in metres within which the volume is full (default 1).</summary>
    public float MinDistance { get => minDistance; set => minDistance = Clamp(value, 0.01f, float.MaxValue, 1); }
    /// <summary>Distance in metres beyond which the volume stops falling (default 500).</summary>
    public float MaxDistance { get => maxDistance; set => maxDistance = Clamp(value, 0.01f, float.MaxValue, 500); }
    /// <summary>Strength of the pitch shift from relative motion (default 1, 0..5).</summary>
    public float DopplerLevel { get => dopplerLevel; set => dopplerLevel = Clamp(value, 0, 5, 1); }
    /// <summary>Left -1 .. right 1 for the flat part of the sound (default 0).</summary>
    public float PanStereo { get => panStereo; set => panStereo = Clamp(value, -1, 1, 0); }

    /// <summary>Playback position in seconds of the main clip. Setting it seeks (clamped to the clip).</summary>
    public float Time
    {
        get => time;
        set
        {
            time = Clip == null ? 0 : Clamp(value, 0, Clip.Length, 0);
            PlaybackGeneration++;
        }
    }

    /// <summary>True while the main clip plays (not paused) or a one-shot is still sounding.</summary>
    public bool IsPlaying => (playing && !paused) || (oneShots.Count > 0 && !paused);
    public bool IsPaused => paused;

    /// <summary>Bumped whenever playback jumps (play, stop, seek), so an output resynchronises its cursor.</summary>
    public int PlaybackGeneration { get; private set; }

    /// <summary>World velocity estimated from the last frame's movement (m/s), for the Doppler shift.</summary>
    public Vector3 Velocity { get; internal set; }
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    private Transform? ownTransform;

    /// <summary>The object's transform, kept: the per-frame pass over thousands of sources skips the object.</summary>
    internal Transform OwnTransform => ownTransform ??= Transform;

    public IReadOnlyList<OneShot> OneShots => oneShots;

    /// <summary>True while the main clip is started (even when paused).</summary>
    public bool MainVoiceActive => playing;

    /// <summary>Plays the clip from the start (restarts when already playing). Without a clip nothing happens.</summary>
    public void Play()
    {
        if (Clip == null) return;
        playing = true;
        paused = false;
        time = 0;
        PlaybackGeneration++;
    }

    /// <summary>Stops the clip and every one-shot and rewinds.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        time = 0;
        oneShots.Clear();
        PlaybackGeneration++;
    }

    public void Pause()
    {
        if (playing || oneShots.Count > 0) paused = true;
    }

    public void UnPause() => paused = false;

    /// <summary>Plays a clip once on top of whatever plays, at volume × <paramref name="volumeScale"/>; not affected by <see cref="Stop"/> of later Plays, only by Stop.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1)
    {
        if (clip == null || clip.Length <= 0) return;
        paused = false;
        oneShots.Add(new OneShot { Clip = clip, Time = 0, VolumeScale = Clamp(volumeScale, 0, 10, 1), Id = ++nextOneShotId });
    }

    /// <summary>Volume after mute, mixer group and listener volume (0..1), before distance.</summary>
    public float EffectiveVolume
    {
        get
        {
            if (Mute) return 0;
            var v = volume * (OutputAudioMixerGroup?.EffectiveVolume ?? 1);
            return IgnoreListenerVolume ? v : v * AudioListener.Volume;
        }
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Instance.Register(this);
        HasLastPosition = false;
        if (PlayOnAwake && Clip != null) Play();
    }

    protected internal override void OnDisable()
    {
        Stop();
        AudioSystem.Instance.Unregister(this);
    }

    /// <summary>Moves playback on by <paramref name="dt"/> real seconds.</summary>
    internal void Advance(float dt)
    {
        if (paused) return;
        var step = dt * pitch;
        if (playing && Clip != null)
        {
            var length = Clip.Length;
            time += step;
            if (length <= 0)
            {
                playing = false;
                time = 0;
            }
            else if (Loop)
            {
                // Inside the clip the remainder is the time itself: the division is paid only at the wrap.
                if (time >= length || time < 0) time %= length;
                if (time < 0) time += length;
            }
            else if (time >= length || time < 0)
            {
                playing = false;
                time = 0;
            }
        }
        else if (playing)
        {
            playing = false;
        }

        var absStep = MathF.Abs(step);
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var s = oneShots[i];
            s.Time += absStep;
            if (s.Time >= s.Clip.Length) oneShots.RemoveAt(i);
            else oneShots[i] = s;
        }
    }

    private static float Clamp(float v, float min, float max, float fallback) =>
        float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}
