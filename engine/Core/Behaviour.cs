using System.Collections;
using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>
/// A component with an enabled flag and lifecycle handlers the frame loop calls:
/// <see cref="Awake"/> once when its object first becomes active, <see cref="OnEnable"/>/<see cref="OnDisable"/> as it
/// becomes active and enabled or stops being so, <see cref="Start"/> once before its first update,
/// <see cref="Update"/>, <see cref="FixedUpdate"/>, <see cref="LateUpdate"/> each frame or physics step, and
/// <see cref="OnDestroy"/> when destroyed. Only behaviours whose type overrides a per-frame handler are dispatched to.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awakened;
    internal bool Started;
    internal bool EnabledAndActive; // OnEnable has run and OnDisable has not since
    internal bool StartPending;
    internal readonly BehaviourHandlers Handlers;
    internal List<Routine>? Routines;

    protected Behaviour()
    {
        Handlers = BehaviourHandlers.Of(GetType());
    }

    /// <summary>Enabled behaviours on active objects receive updates. Default true.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (IsDestroyed) return;
            Lifecycle.RefreshEnabledState(this);
        }
    }

    public bool IsActiveAndEnabled => EnabledAndActive;

    /// <summary>Order of this behaviour's per-frame handlers: lower runs first (default 0).</summary>
    protected internal virtual int UpdateOrder => 0;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Starts a deferred routine owned by this behaviour; it runs at once up to its first wait.
    /// Rule: a routine stops when its behaviour is disabled, its object deactivated or either destroyed.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (!EnabledAndActive)
        {
            Log.Error($"Routine not started: '{Name}' ({GetType().Name}) is inactive or disabled.");
            return Routine.Finished;
        }
        var r = new Routine(this, routine);
        (Routines ??= new List<Routine>()).Add(r);
        Context.Routines.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
    }

    public void StopAllRoutines()
    {
        if (Routines is null) return;
        foreach (var r in Routines) r.Stop();
        Routines.Clear();
    }

    internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        Awakened = Started = EnabledAndActive = StartPending = false;
        Routines = null;
    }
}
