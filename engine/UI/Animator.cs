/*
 * Plays keyframed clips on an object tree, either through a state machine or directly by clip
 * name. An AnimatorController holds the shared definition, while each Animator keeps its own
 * parameter values, raised triggers, current state and time. Each frame Update advances the time,
 * takes at most one transition and samples the clip. States are entered through Enter, which
 * resolves the clip's track paths to objects and writes a first pose; later samples reuse those
 * objects until the next Enter. LegacyAnimation binds and samples the same way through Begin, but
 * forgets its clip when disabled, where Animator keeps its state.
 */
using Drift.Engine.Diagnostics;

namespace Drift.Engine.UI;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>A transition test on one parameter (If/IfNot for bools and triggers, the others against <see cref="Threshold"/>).</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);

/// <summary>
/// One node of the state machine, compared by reference during transitions. It belongs to the
/// controller, so changing its speed affects every animator that shares that controller.
/// </summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; }
    /// <summary>Playback speed multiplier (default 1).</summary>
    public float Speed { get; set; }
}

public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to) { From = from; To = to; }

    /// <summary>Source state, or null for "any state".</summary>
    public AnimatorState? From { get; }
    public AnimatorState To { get; }
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Waits until the source state reached <see cref="ExitTime"/> (normalized) before testing conditions.</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1;
}

/// <summary>States, transitions and parameters of an <see cref="Animator"/>, defined in code and shareable.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorState> states = new();
    /// <summary>
    /// Kept in the order added, which is also the priority: Animator.Update takes the first one
    /// that passes.
    /// </summary>
    private readonly List<AnimatorTransition> transitions = new();
    /// <summary>
    /// Read by an animator when the controller is assigned to it, to seed its values, and again on
    /// each trigger lookup. A non-trigger parameter added after the assignment reads as 0 there,
    /// not as its default, until it is set.
    /// </summary>
    internal readonly Dictionary<string, (AnimatorParameterType Type, float Default)> Parameters = new(StringComparer.Ordinal);

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> Transitions => transitions;
    /// <summary>Entered on enable; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1)
    {
        var s = new AnimatorState(name, clip, speed);
        states.Add(s);
        DefaultState ??= s;
        return s;
    }

    /// <summary>
    /// Declares a parameter, replacing an earlier one of the same name. The default is held as a
    /// float for all types, so a bool is true from 0.5 up; for a trigger it is ignored.
    /// </summary>
    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        Parameters[name] = (type, defaultValue);
        return this;
    }

    /// <summary>
    /// Conditions are joined by "and"; alternatives need separate transitions. With neither
    /// conditions nor an exit time the transition never fires.
    /// </summary>
    public AnimatorTransition AddTransition(AnimatorState? from, AnimatorState to, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransition(from, to);
        t.Conditions.AddRange(conditions);
        transitions.Add(t);
        return t;
    }

    /// <summary>
    /// Names are not checked for duplicates; the first state added under a name wins.
    /// </summary>
    public AnimatorState? FindState(string name)
    {
        foreach (var s in states) if (s.Name == name) return s;
        return null;
    }

    public AnimatorState? FindState(int hash)
    {
        foreach (var s in states) if (s.Hash == hash) return s;
        return null;
    }
}

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/>: parameters (float, int, bool, trigger) drive
/// transitions each frame, triggers are consumed by the transition they fire, the current state's clip is
/// sampled on the object tree.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Floats, ints and bools share this one store, with bools as 1 or 0. Triggers live apart
    /// because being raised is their whole state.
    /// </summary>
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private AnimatorController? controller;
    /// <summary>
    /// Parallel to the current clip's tracks: entry i is the object for track i, or null when its
    /// path was not found.
    /// </summary>
    private Transform?[] bound = Array.Empty<Transform?>();

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            // Assigning restarts everything, even with the same controller: values return to
            // defaults and raised triggers are dropped.
            controller = value;
            values.Clear();
            triggers.Clear();
            if (value != null)
                foreach (var (name, p) in value.Parameters) if (p.Type != AnimatorParameterType.Trigger) values[name] = p.Default;
            // Cleared so that a disabled animator enters the new default state in OnEnable, which
            // acts only when there is no current state.
            CurrentState = null;
            if (IsActiveAndEnabled) Enter(value?.DefaultState, 0);
        }
    }

    /// <summary>Playback speed multiplier (default 1).</summary>
    public float Speed { get; set; } = 1;
    /// <summary>Runs on real time (menus while the game is paused).</summary>
    public bool UseUnscaledTime { get; set; }

    public AnimatorState? CurrentState { get; private set; }
    public string CurrentStateName => CurrentState?.Name ?? "";
    /// <summary>Seconds in the current state.</summary>
    public float StateTime { get; private set; }

    /// <summary>Progress through the current state's clip (1 = one full play; loops keep counting).</summary>
    public float NormalizedTime
    {
        get
        {
            var length = CurrentState?.Clip?.Length ?? 0;
            // A state without a clip, or with a zero-length one, counts as fully played, so an
            // exit time of 1 or less passes at once and a larger one never does.
            return length <= 0 ? 1 : StateTime / length;
        }
    }

    public bool IsInState(string name) => CurrentState?.Name == name;

    /// <summary>Stable hash of a state or parameter name (FNV-1a).</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in name) h = (h ^ c) * 16777619;
            // Zero is kept free because Play(int) reads it as "the current state".
            return h == 0 ? 1 : h;
        }
    }

    public void SetFloat(string name, float value) => values[name] = value;
    public float GetFloat(string name) => values.TryGetValue(name, out var v) ? v : 0;
    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in magnitude.
    /// </summary>
    public void SetInteger(string name, int value) => values[name] = value;
    public int GetInteger(string name) => (int)GetFloat(name);
    public void SetBool(string name, bool value) => values[name] = value ? 1 : 0;
    public bool GetBool(string name) => GetFloat(name) >= 0.5f;
    /// <summary>
    /// Stays raised across frames until a transition consumes it, ResetTrigger lowers it or a
    /// controller is assigned.
    /// </summary>
    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);

    /// <summary>Jumps to a state by name at a normalized time (0 restarts it). Unknown names are logged.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0)
    {
        var s = controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"Animator on '{GameObject.Name}': no state '{stateName}'");
            return;
        }
        Enter(s, normalizedTime);
    }

    /// <summary>Jumps to a state by hash; hash 0 restarts the current state at <paramref name="normalizedTime"/>.</summary>
    public void Play(int stateNameHash, int layer = -1, float normalizedTime = 0)
    {
        var s = stateNameHash == 0 ? CurrentState ?? controller?.DefaultState : controller?.FindState(stateNameHash);
        if (s == null) return;
        Enter(s, normalizedTime);
    }

    protected internal override void OnEnable()
    {
        // An existing state is kept, so re-enabling resumes at the old time, and a Play made while
        // disabled is not overwritten by the default state.
        if (CurrentState == null) Enter(controller?.DefaultState, 0);
    }

    protected internal override void Update()
    {
        if (controller == null || CurrentState == null) return;
        // The animator's and the state's speeds multiply: a 0.02 s frame at speeds 2 and 0.5
        // advances 0.02 s.
        var dt = (UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * Speed * CurrentState.Speed;
        StateTime += dt;
        var transitions = controller.Transitions;
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            if (t.From != null && !ReferenceEquals(t.From, CurrentState)) continue;
            // An "any state" transition skips its own target; otherwise it would restart that
            // state every frame while its conditions held.
            if (t.From == null && ReferenceEquals(t.To, CurrentState)) continue;
            // With a 2 s clip and an exit time of 0.75 this passes from 1.5 s on. Loops keep
            // counting, so once passed it stays passed until the state is entered again.
            if (t.HasExitTime && NormalizedTime < t.ExitTime) continue;
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (!ConditionsHold(t)) continue;
            // Consumed before entering, so one raised trigger cannot drive a second transition
            // next frame.
            foreach (var c in t.Conditions) if (IsTrigger(c.Parameter)) triggers.Remove(c.Parameter);
            Enter(t.To, 0);
            // Stops at one transition per frame; the new state begins at time 0 and the time left
            // over from the old one is dropped.
            break;
        }
        Sample();
    }

    private bool ConditionsHold(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            var isTrigger = IsTrigger(c.Parameter);
            // A trigger reads as 1 or 0, so the same comparisons serve every type. Equals and
            // NotEqual compare floats exactly, which suits ints better than computed values.
            var v = isTrigger ? (triggers.Contains(c.Parameter) ? 1 : 0) : GetFloat(c.Parameter);
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v >= 0.5f,
                AnimatorConditionMode.IfNot => v < 0.5f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                _ => v != c.Threshold,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// A raised name counts as a trigger even if undeclared, and then hides a value stored under
    /// the same name.
    /// </summary>
    private bool IsTrigger(string name) =>
        triggers.Contains(name) || (controller != null && controller.Parameters.TryGetValue(name, out var p) && p.Type == AnimatorParameterType.Trigger);

    /// <summary>
    /// Null leaves no state and an empty binding, and the objects keep their last pose.
    /// </summary>
    private void Enter(AnimatorState? state, float normalizedTime)
    {
        CurrentState = state;
        var length = state?.Clip?.Length ?? 0;
        // Turns clip fractions into seconds: 0.5 of a 2 s clip starts at 1 s. Negative input
        // starts at 0.
        StateTime = MathF.Max(0, normalizedTime) * length;
        bound = state?.Clip?.Bind(Transform) ?? Array.Empty<Transform?>();
        Sample();
    }

    private void Sample()
    {
        var clip = CurrentState?.Clip;
        if (clip == null) return;
        var length = clip.Length;
        // At 2.5 s a looping 2 s clip is sampled at 0.5 s, while one that does not loop holds its
        // end at 2 s. The length test keeps the remainder from dividing by zero.
        var t = clip.Loop && length > 0 ? StateTime % length : MathF.Min(StateTime, length);
        clip.Sample(bound, t);
    }
}

/// <summary>Plays named clips directly (no states): <see cref="Play(string)"/>, <see cref="Stop"/>, <see cref="IsPlaying"/>.</summary>
public sealed class LegacyAnimation : Behaviour
{
    private readonly Dictionary<string, AnimationClip> clips = new(StringComparer.Ordinal);
    private AnimationClip? playing;
    private Transform?[] bound = Array.Empty<Transform?>();

    /// <summary>Default clip, played by <see cref="Play()"/> and on enable when <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }
    public bool PlayAutomatically { get; set; } = true;
    public bool UseUnscaledTime { get; set; }
    public float Time { get; private set; }
    public bool IsPlaying => playing != null;
    public string? PlayingClipName => playing?.Name;

    public void AddClip(AnimationClip clip, string? name = null)
    {
        clips[name ?? clip.Name] = clip;
        // Only the first clip added becomes the default; replacing a clip under the same name
        // leaves the default as it was.
        Clip ??= clip;
    }

    public AnimationClip? GetClip(string name) => clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>
    /// Compares the clip itself, so it turns false if another clip is registered under the name
    /// during playback.
    /// </summary>
    public bool IsPlayingClip(string name) => playing != null && clips.TryGetValue(name, out var c) && ReferenceEquals(c, playing);

    public bool Play()
    {
        if (Clip == null) return false;
        Begin(Clip);
        return true;
    }

    /// <summary>Plays the named clip from its start; false (nothing changes) when unknown.</summary>
    public bool Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip))
        {
            Log.Warning($"Animation on '{GameObject.Name}': no clip '{clipName}'");
            return false;
        }
        Begin(clip);
        return true;
    }

    /// <summary>
    /// Leaves the pose and Time as they are; the next start rewinds to 0.
    /// </summary>
    public void Stop() => playing = null;

    protected internal override void OnEnable()
    {
        if (PlayAutomatically && Clip != null) Begin(Clip);
    }

    protected internal override void OnDisable() => playing = null;

    protected internal override void Update()
    {
        if (playing == null) return;
        // The engine's clock needs its full name because this class has its own Time property.
        Time += UseUnscaledTime ? Drift.Engine.Time.UnscaledDeltaTime : Drift.Engine.Time.DeltaTime;
        var length = playing.Length;
        var clip = playing;
        if (!clip.Loop && Time >= length)
        {
            // Samples the exact end before stopping, since a frame usually steps past it: at 1.02
            // s a 1 s clip still lands on its last keys.
            clip.Sample(bound, length);
            playing = null;
            return;
        }
        clip.Sample(bound, length > 0 ? Time % length : 0);
    }

    private void Begin(AnimationClip clip)
    {
        // Registers a clip that was only assigned as the default, so it can be found by name. A
        // clip already holding that name is not replaced.
        if (!clips.ContainsKey(clip.Name)) clips[clip.Name] = clip;
        playing = clip;
        Time = 0;
        bound = clip.Bind(Transform);
        // Writes the first pose now, so the old one does not remain until the next Update.
        clip.Sample(bound, 0);
    }
}
