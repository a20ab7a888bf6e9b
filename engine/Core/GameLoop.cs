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
    /// <summary>The loop is being reset: drop all state.</summary>
    void Reset() { }
}

/// <summary>
/// The frame loop. One frame, in order:
/// 1. queued main-thread work and the systems' BeginFrame;
/// 2. zero or more fixed physics steps, each: Start of new behaviours, FixedUpdate handlers, systems' FixedStep,
///    routines waiting for the physics step;
/// 3. Start of new behaviours, Update handlers by update order, routines waiting for a frame, seconds or a condition;
/// 4. LateUpdate handlers, systems' EndFrame, systems' Render;
/// 5. routines waiting for the end of the frame, deferred destroys, pending scene loads.
/// </summary>
public static class GameLoop
{
    private static readonly List<IEngineSystem> Systems = new();
    private static IEngineSystem[] systemSnapshot = [];
    private static bool systemsDirty;
    private static float accumulator;

    /// <summary>Raised at the start of each frame, after queued main-thread work has run (network pumps hook in here).</summary>
    public static event Action? FrameStarting;

    public static bool InFrame { get; private set; }

    /// <summary>Most physics steps one frame may run (derived from <see cref="Time.MaximumDeltaTime"/>).</summary>
    public static int MaxStepsPerFrame => Math.Max(1, (int)MathF.Ceiling(Time.MaximumDeltaTime / Time.FixedDeltaTime - 1e-4f));

    public static void AddSystem(IEngineSystem system)
    {
        if (Systems.Contains(system)) return;
        Systems.Add(system);
        systemsDirty = true;
    }

    public static void RemoveSystem(IEngineSystem system)
    {
        if (Systems.Remove(system)) systemsDirty = true;
    }

    public static bool HasSystem<T>() where T : IEngineSystem
    {
        foreach (var s in Systems) if (s is T) return true;
        return false;
    }

    public static T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in Systems) if (s is T t) return t;
        return null;
    }

    /// <summary>Runs exactly one frame that took <paramref name="deltaSeconds"/> of real time.</summary>
    public static void Tick(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        var systems = CurrentSystems();
        InFrame = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            if (Time.FrameCount == 1) MainThreadDispatcher.SetMainThread();
            MainThreadDispatcher.Pump();
            FrameStarting?.Invoke();
            foreach (var s in systems) s.BeginFrame();

            RunFixedSteps(systems);

            Dispatch.RunPendingStarts();
            Dispatch.Update.Run(Handler.Update);
            RoutineScheduler.RunFrameWaits();
            Dispatch.LateUpdate.Run(Handler.LateUpdate);
            float dt = Time.DeltaTime;
            foreach (var s in systems) s.EndFrame(dt);
            foreach (var s in systems) s.Render();
            RoutineScheduler.RunEndOfFrameWaits();
            DestroyQueue.RunDue();
        }
        finally
        {
            InFrame = false;
        }
        SceneManager.RunPendingLoad();
    }

    public static void RunFrames(int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++) Tick(deltaSeconds);
    }

    public static void RunSeconds(float seconds, float deltaSeconds)
    {
        int frames = (int)MathF.Round(seconds / deltaSeconds);
        RunFrames(frames, deltaSeconds);
    }

    /// <summary>Destroys every object (survivors too), resets time and every system. Scene builders and templates stay registered.</summary>
    public static void Reset()
    {
        SceneManager.UnloadEverything();
        DestroyQueue.Clear();
        Dispatch.Clear();
        RoutineScheduler.Clear();
        Lifecycle.ResetState();
        foreach (var s in CurrentSystems()) s.Reset();
        Systems.Clear();
        systemsDirty = true;
        MainThreadDispatcher.Clear();
        MainThreadDispatcher.SetMainThread();
        accumulator = 0f;
        Time.Reset();
        SceneManager.ResetState();
    }

    private static void RunFixedSteps(IEngineSystem[] systems)
    {
        float step = Time.FixedDeltaTime;
        accumulator += Time.DeltaTime;
        int steps = 0, max = MaxStepsPerFrame;
        // A small tolerance keeps float round-off from dropping a step when frame time equals step time.
        while (accumulator >= step - 1e-6f && steps < max)
        {
            accumulator -= step;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Dispatch.RunPendingStarts();
                Dispatch.FixedUpdate.Run(Handler.FixedUpdate);
                foreach (var s in systems) s.FixedStep(step);
                Time.AdvanceFixed();
                RoutineScheduler.RunFixedWaits();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        Time.RunningSlowly = accumulator >= step;
        if (Time.RunningSlowly) accumulator = 0f;
        if (accumulator < 0f) accumulator = 0f;
    }

    private static IEngineSystem[] CurrentSystems()
    {
        if (systemsDirty)
        {
            systemSnapshot = Systems.OrderBy(s => s.Order).ToArray();
            systemsDirty = false;
        }
        return systemSnapshot;
    }
}
