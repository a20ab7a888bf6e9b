using System.Numerics;

namespace Drift.Engine.Audio;

/// <summary>
/// Advances every enabled source's playback at the end of each frame on real time (the listener's pause holds
/// them), estimates velocities for the Doppler shift, then hands the frame to the output, if any.
/// One per engine context, installed on first use; it ends with its context.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    private readonly List<AudioSource> sources = new();

    public static AudioSystem Instance => EngineContext.Current.Installed(static () => new AudioSystem());

    /// <summary>Sound output (a device backend); null plays nothing. Process-wide: one device serves every context.</summary>
    public static IAudioOutput? Output { get; set; }

    public int Order => 200;

    /// <summary>Enabled sources, in enabling order.</summary>
    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>Listener velocity estimated from the last frame (m/s).</summary>
    public Vector3 ListenerVelocity { get; private set; }
    private Vector3 lastListenerPosition;
    private bool hasListenerPosition;

    internal void Register(AudioSource s)
    {
        if (!sources.Contains(s)) sources.Add(s);
    }

    internal void Unregister(AudioSource s) => sources.Remove(s);

    internal void Touch() { }

    public void EndFrame(float dt)
    {
        var real = Time.UnscaledDeltaTime;
        var paused = AudioListener.Pause;
        for (var i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.IsAlive) continue;
            // Peeked, not cached: thousands of car sound sources would otherwise all join the next pose write's walk.
            var p = s.OwnTransform.PeekPosition();
            s.Velocity = s.HasLastPosition && real > 0 ? (p - s.LastPosition) / real : Vector3.Zero;
            s.LastPosition = p;
            s.HasLastPosition = true;
            if (!paused || s.IgnoreListenerPause) s.Advance(real);
        }
        var listener = AudioListener.Current;
        if (listener.IsAlive())
        {
            var lp = listener!.Transform.Position;
            ListenerVelocity = hasListenerPosition && real > 0 ? (lp - lastListenerPosition) / real : Vector3.Zero;
            lastListenerPosition = lp;
            hasListenerPosition = true;
        }
        Output?.Update(this, real);
    }

    public void Reset()
    {
        sources.Clear();
        hasListenerPosition = false;
        ListenerVelocity = Vector3.Zero;
        AudioListener.ResetStatics();
        Output?.Stop();
    }
}

/// <summary>Plays the sources' state on a device (called once per frame after playback advanced).</summary>
public interface IAudioOutput
{
    void Update(AudioSystem system, float realDeltaTime);
    /// <summary>Silences everything (the context is ending).</summary>
    void Stop();
}
