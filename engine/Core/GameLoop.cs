using Drift.Engine.Threading;

namespace Drift.Engine;

/// <summary>
/// An engine-wide service stepped by the frame loop (physics, audio, input, rendering). Every method is optional.
/// </summary>
public interface IEngineSystem
{
    /// <summary>Lower runs first within each phase.</summary>
    int Order => 0;
    /// <summary>Start of a frame, before any physics step (input polling).</summary>
    void BeginFrame() { }
    /// <summary>One physics step of <paramref name="dt"/> seconds, after the FixedUpdate handlers.</summary>
    void FixedStep(float dt) { }
    /// <summary>After the LateUpdate handlers, with the scaled frame time.</summary>
    void EndFrame(float dt) { }
    /// <summary>Draw the frame.</summary>
    void Render() { }
    /// <summary>The engine context is ending (disposed or reset): drop all state.</summary>
    void Reset() { }
}

/// <summary>
/// The frame loop of the current <see cref="EngineContext"/>. One frame, in order:
/// 1. queued main-thread work and the systems' BeginFrame;
/// 2. zero or more fixed physics steps, each: Start of new behaviours, FixedUpdate handlers, systems' FixedStep,
///    routines waiting for the physics step;
/// 3. Start of new behaviours, Update handlers by update order, routines waiting for a frame, seconds or a condition;
/// 4. Start of behaviours enabled since, LateUpdate handlers, systems' EndFrame, systems' Render;
/// 5. routines waiting for the end of the frame, deferred destroys, pending scene loads.
/// Start runs once before a behaviour's first per-frame call of any kind, wherever in the frame it was enabled.
/// </summary>
public static class GameLoop
{
    /// <summary>Raised at the start of each frame of the current context, after queued main-thread work has run
    /// (network pumps hook in here). Subscriptions end with the context.</summary>
    public static event Action? FrameStarting
    {
        add => EngineContext.Current.FrameStarting += value;
        remove => EngineContext.Current.FrameStarting -= value;
    }

    public static bool InFrame => EngineContext.Current.InFrame;

    /// <summary>Most physics steps one frame may run (derived from <see cref="Time.MaximumDeltaTime"/>).</summary>
    public static int MaxStepsPerFrame => EngineContext.Current.MaxStepsPerFrame;

    public static void AddSystem(IEngineSystem system) => EngineContext.Current.AddSystem(system);

    public static void RemoveSystem(IEngineSystem system) => EngineContext.Current.RemoveSystem(system);

    public static bool HasSystem<T>() where T : IEngineSystem => EngineContext.Current.HasSystem<T>();

    public static T? GetSystem<T>() where T : class, IEngineSystem => EngineContext.Current.GetSystem<T>();

    /// <summary>Runs exactly one frame that took <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Tick(float deltaSeconds) => EngineContext.Current.Tick(deltaSeconds);

    public static void RunFrames(int count, float deltaSeconds) => EngineContext.Current.RunFrames(count, deltaSeconds);

    public static void RunSeconds(float seconds, float deltaSeconds) => EngineContext.Current.RunSeconds(seconds, deltaSeconds);

    /// <summary>Disposes the current context and gives the calling flow a fresh one: every object (survivors too),
    /// time, systems, scenes and templates registered in it, preferences, cached content and event subscriptions
    /// start over.</summary>
    public static void Reset() => EngineContext.Renew();
}
