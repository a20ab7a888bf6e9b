using System.Runtime.CompilerServices;
using Drift.Engine.Content;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;
using Drift.Engine.Physics.Internal;
using Drift.Engine.Storage;
using Drift.Engine.Threading;

namespace Drift.Engine;

/// <summary>
/// One running engine: the frame loop and its systems, time, scenes and the build list, templates, dispatch lists
/// and pending starts, routines, the destroy queue, the physics world, the preference store, the content cache, the
/// log sink and the main-thread queue. Several contexts can live in one process; the static facades
/// (<see cref="GameLoop"/>, <see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Preferences"/> and the
/// <c>Instance</c> lookups) act on <see cref="Current"/>. Disposing a context is the reset: its objects are destroyed,
/// its systems reset and every subscription to its events dropped.
/// </summary>
public sealed partial class EngineContext : IDisposable
{
    // The flow-local value is the truth; the thread-static mirror, kept in step by the change callback whenever a
    // thread switches flows, makes the facades' lookup a plain field read.
    private static readonly AsyncLocal<EngineContext?> FlowCurrent = new(static change => threadCurrent = change.CurrentValue);
    [ThreadStatic] private static EngineContext? threadCurrent;

    internal readonly FrameClock Clock = new();
    internal readonly DispatchLists Dispatch = new();
    internal readonly RoutineScheduler Routines;
    internal readonly DestroyQueue Destroys;
    internal readonly SceneDirector Scenes;
    internal readonly TemplateRegistry Templates;
    internal readonly MainThreadQueue MainThread = new();
    internal readonly ContentLibrary Content = new();
    internal readonly PreferenceState PreferenceStore = new();
    internal readonly PhysicsSettings PhysicsSettings = new();
    internal readonly EventHub Events = new();
    private readonly object slotGate = new();
    private PhysicsSystem? physics;
    private ILogSink logSink = Log.ConsoleSink;

    /// <summary>Nesting of trees under construction (a template or a scene being built): nothing wakes meanwhile.</summary>
    internal int ConstructionDepth;

    /// <summary>Counts transform pose writes; their order tells which transforms changed since a flag was cleared.</summary>
    internal long PoseClock;

    /// <summary>A new, empty engine: nothing loaded, time at zero, no systems but the ones added later.</summary>
    public EngineContext()
    {
        Routines = new RoutineScheduler(Clock);
        Destroys = new DestroyQueue(this);
        Scenes = new SceneDirector(this);
        Templates = new TemplateRegistry(this);
    }

    /// <summary>
    /// The context of the calling flow (an async flow, or the thread for plain code). A flow that has none gets a
    /// new one, so every test and every host starts from a clean engine without asking for it.
    /// </summary>
    public static EngineContext Current
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => threadCurrent ?? StartFlow();
    }

    /// <summary>The calling flow's context, or null when it has none yet (never creates one).</summary>
    internal static EngineContext? CurrentOrNull => threadCurrent;

    /// <summary>True once disposed: its objects are gone and it must not be stepped again.</summary>
    public bool IsDisposed { get; private set; }

    /// <summary>Where this context's log lines go (default: standard error). Null restores the default.</summary>
    public ILogSink LogSink
    {
        get => logSink;
        set => logSink = value ?? Log.ConsoleSink;
    }

    /// <summary>
    /// Makes this context current for the calling flow until the returned scope is disposed, which restores the one
    /// before: <c>using (a.Enter()) a.Tick(dt);</c>.
    /// </summary>
    public EnterScope Enter()
    {
        var previous = FlowCurrent.Value;
        if (!ReferenceEquals(previous, this)) FlowCurrent.Value = this;
        return new EnterScope(previous, this);
    }

    /// <summary>Restores the context that was current before <see cref="Enter"/>.</summary>
    public readonly struct EnterScope : IDisposable
    {
        private readonly EngineContext? previous;
        private readonly EngineContext? entered;

        internal EnterScope(EngineContext? previous, EngineContext entered)
        {
            this.previous = previous;
            this.entered = entered;
        }

        public void Dispose()
        {
            if (entered is not null && !ReferenceEquals(FlowCurrent.Value, previous)) FlowCurrent.Value = previous;
        }
    }

    /// <summary>Drops the calling flow's context (if any) and gives the flow a fresh one with the same log sink.</summary>
    internal static EngineContext Renew()
    {
        var old = threadCurrent;
        old?.Dispose();
        // The log sink is the host's choice, not engine state: it carries over.
        var fresh = new EngineContext { LogSink = old?.LogSink ?? Log.ConsoleSink };
        FlowCurrent.Value = fresh;
        return fresh;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static EngineContext StartFlow()
    {
        var fresh = new EngineContext();
        FlowCurrent.Value = fresh;
        return fresh;
    }

    /// <summary>The physics world, when anything has needed one since this context was made.</summary>
    internal PhysicsSystem? PhysicsOrNull => physics;

    /// <summary>The physics world, made and added to the loop the first time a body, collider, wheel or joint needs it.</summary>
    internal PhysicsSystem EnsurePhysics()
    {
        if (physics is null)
        {
            physics = new PhysicsSystem(PhysicsSettings);
            AddSystem(physics);
        }
        return physics;
    }

    private object?[] slots = new object?[32];

    /// <summary>This context's value of a <see cref="ContextLocal{T}"/>, made on first use.</summary>
    internal T Slot<T>(ContextLocal<T> local, Func<T> make) where T : class
    {
        var current = slots;
        int index = local.Index;
        if (index < current.Length && current[index] is T found) return found;
        lock (slotGate)
        {
            if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
            if (slots[index] is T raced) return raced;
            var made = make();
            slots[index] = made;
            return made;
        }
    }

    /// <summary>Destroys every object (survivors and template prototypes too), resets every system and drops all
    /// queued work and event subscriptions. Unsaved preference changes are dropped too: save them first. Idempotent.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        using (Enter())
        {
            Scenes.UnloadEverything();
            Destroys.Clear();
            Dispatch.Clear();
            Routines.Clear();
            ConstructionDepth = 0;
            foreach (var s in SortedSystems()) s.Reset();
            systems.Clear();
            systemsDirty = true;
            physics = null;
            MainThread.Clear();
            Events.Clear();
            lock (slotGate) Array.Clear(slots);
            IsDisposed = true;
        }
    }
}
