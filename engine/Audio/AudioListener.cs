using System.Runtime.CompilerServices;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Audio;

/// <summary>The ears of the scene (usually on the main camera). The last one enabled is the one heard.</summary>
public sealed class AudioListener : Behaviour
{
    private static readonly ContextLocal<StrongBox<float>> volumeBox = new(static () => new(1));
    private static float volume { get => volumeBox.Value.Value; set => volumeBox.Value.Value = value; }
    private static readonly ContextLocal<List<AudioListener>> listenersLocal = new(static () => new());
    private static List<AudioListener> listeners => listenersLocal.Value;

    /// <summary>Master volume 0..1 (default 1).</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 1;
    }

    /// <summary>While true every source not marked <see cref="AudioSource.IgnoreListenerPause"/> holds its position.</summary>
    public static bool Pause
    {
        get => pauseBox.Value.Value;
        set => pauseBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<bool>> pauseBox = new(static () => new());

    /// <summary>The active listener, or null.</summary>
    public static AudioListener? Current => listeners.Count > 0 ? listeners[^1] : null;

    protected internal override void OnEnable()
    {
        listeners.Remove(this);
        listeners.Add(this);
        if (listeners.Count > 1) Log.Warning($"{listeners.Count} audio listeners are enabled; '{Name}' is the one heard");
        AudioSystem.Instance.Touch();
    }

    protected internal override void OnDisable() => listeners.Remove(this);

    internal static void ResetStatics()
    {
        volume = 1;
        Pause = false;
        listeners.Clear();
    }
}
