using System.Collections;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;

namespace Drift.Game;

/// <summary>
/// Plays the game's music for the whole run: the menu track while the scene of build index 0 is active, the gameplay
/// track in every other scene, switching one second (scaled time) after each change of the active scene. One player
/// survives every scene load; the first one made wins and later copies remove themselves.
/// </summary>
public sealed class KX_SoundtrackManager : Behaviour
{
    /// <summary>Seconds of scaled time between a scene change and the track switch.</summary>
    public const float SwitchDelay = 1f;

    /// <summary>The music source on the player's object.</summary>
    public AudioSource? audioSource;

    private static readonly ContextLocal<StrongBox<KX_SoundtrackManager?>> instanceBox = new(static () => new());
    private readonly Action<Scene, Scene> onSceneChanged;
    private bool subscribed;

    public KX_SoundtrackManager() => onSceneChanged = OnActiveSceneChanged;

    /// <summary>The surviving player of the current context; none until the first one is made.</summary>
    public static KX_SoundtrackManager? Instance
    {
        get
        {
            var player = instanceBox.Value.Value;
            return player.IsAlive() ? player : null;
        }
    }

    /// <summary>Makes the run's player with a looping, non-positional source when there is none yet; returns the player.</summary>
    public static KX_SoundtrackManager Install()
    {
        if (Instance is { } existing) return existing;
        var go = new GameObject("KX_SoundtrackManager");
        var source = go.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = true;
        source.SpatialBlend = 0f;
        source.Volume = KX_Options.MusicVolume;
        var player = go.AddComponent<KX_SoundtrackManager>();
        player.audioSource = source;
        return player;
    }

    protected override void Awake()
    {
        var box = instanceBox.Value;
        if (box.Value.IsAlive() && box.Value != this)
        {
            Destroy(GameObject);
            return;
        }
        box.Value = this;
        DontDestroyOnLoad(GameObject);
        // Subscribed at once, not at start, so the load of the run's first scene is not missed.
        SceneManager.ActiveSceneChanged += onSceneChanged;
        subscribed = true;
    }

    protected override void Start()
    {
        if (Instance != this) return;
        if (audioSource is null)
        {
            Log.Error("Audiosource is not selected on the " + GameObject.Name + "!");
            Enabled = false;
            return;
        }
        audioSource.IgnoreListenerPause = false;
        audioSource.IgnoreListenerVolume = false;
        audioSource.Loop = true;
        var settings = KX_Settings.OrDefaults;
        KX_Soundtracks.Prepare(settings.mainMenuSoundtrack, clip =>
        {
            // A track switch may have come first; the menu track only starts a silent player.
            if (!this.IsAlive() || audioSource.Clip is not null) return;
            audioSource.Clip = clip;
            audioSource.Play();
        });
        // Ready before the first race needs it.
        KX_Soundtracks.Prepare(settings.gameplaySoundtrack, static _ => { });
    }

    protected override void OnDestroy()
    {
        if (subscribed) SceneManager.ActiveSceneChanged -= onSceneChanged;
        subscribed = false;
    }

    private void OnActiveSceneChanged(Scene previous, Scene next)
    {
        if (audioSource is not null && IsActiveAndEnabled) StartRoutine(PlayWithDelay(next.BuildIndex));
    }

    /// <summary>After <see cref="SwitchDelay"/>, the menu track for build index 0, else the gameplay track; the music
    /// restarts only when the track actually changes.</summary>
    public IEnumerator PlayWithDelay(int buildIndex)
    {
        yield return new WaitSeconds(SwitchDelay);
        if (audioSource is null) yield break;
        var settings = KX_Settings.OrDefaults;
        KX_Soundtracks.Prepare(buildIndex == 0 ? settings.mainMenuSoundtrack : settings.gameplaySoundtrack, Switch);
    }

    private void Switch(AudioClip? next)
    {
        if (audioSource is null || !this.IsAlive()) return;
        var current = audioSource.Clip;
        audioSource.Clip = next;
        if (next == current) return;
        audioSource.Stop();
        audioSource.Play();
    }
}
