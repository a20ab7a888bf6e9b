namespace Drift.Engine;

/// <summary>The frame loop of one context (see <see cref="GameLoop"/> for the order of a frame).</summary>
public sealed partial class EngineContext
{
    private readonly List<IEngineSystem> systems = new();
    private IEngineSystem[] systemSnapshot = [];
    private bool systemsDirty;
    private float accumulator;
    private Action? frameStarting;

    /// <summary>Raised at the start of each frame, after queued main-thread work has run (network pumps hook in here).</summary>
    public event Action? FrameStarting
    {
        add => frameStarting += value;
        remove => frameStarting -= value;
    }

    /// <summary>True while <see cref="Tick"/> runs a frame.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Most physics steps one frame may run (derived from the maximum frame time and the step).</summary>
    public int MaxStepsPerFrame => Math.Max(1, (int)MathF.Ceiling(Clock.MaximumDeltaTime / Clock.FixedDeltaTime - 1e-4f));

    public void AddSystem(IEngineSystem system)
    {
        if (systems.Contains(system)) return;
        systems.Add(system);
        systemsDirty = true;
    }

    public void RemoveSystem(IEngineSystem system)
    {
        if (systems.Remove(system)) systemsDirty = true;
    }

    public bool HasSystem<T>() where T : IEngineSystem
    {
        foreach (var s in systems) if (s is T) return true;
        return false;
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    /// <summary>This context's system of type <typeparamref name="T"/>, made with <paramref name="make"/> and added
    /// when it has none (systems that install themselves on first use).</summary>
    internal T Installed<T>(Func<T> make) where T : class, IEngineSystem
    {
        var found = GetSystem<T>();
        if (found is not null) return found;
        var made = make();
        AddSystem(made);
        return made;
    }

    /// <summary>Runs exactly one frame that took <paramref name="deltaSeconds"/> of real time (negative or
    /// non-finite times count as 0). The context is current while the frame runs.</summary>
    public void Tick(float deltaSeconds)
    {
        if (IsDisposed) throw new ObjectDisposedException(nameof(EngineContext), "A disposed engine context cannot run frames.");
        if (ReferenceEquals(threadCurrent, this))
        {
            RunFrame(deltaSeconds);
            return;
        }
        using (Enter()) RunFrame(deltaSeconds);
    }

    public void RunFrames(int count, float deltaSeconds)
    {
        for (int i = 0; i < count; i++) Tick(deltaSeconds);
    }

    public void RunSeconds(float seconds, float deltaSeconds)
    {
        int frames = (int)MathF.Round(seconds / deltaSeconds);
        RunFrames(frames, deltaSeconds);
    }

    private void RunFrame(float deltaSeconds)
    {
        if (!float.IsFinite(deltaSeconds) || deltaSeconds < 0f) deltaSeconds = 0f;
        var current = SortedSystems();
        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaSeconds);
            if (Clock.FrameCount == 1) MainThread.SetMainThread();
            MainThread.Pump();
            frameStarting?.Invoke();
            foreach (var s in current) s.BeginFrame();

            RunFixedSteps(current);

            Dispatch.RunPendingStarts();
            Dispatch.Update.Run(Handler.Update);
            Routines.RunFrameWaits();
            Dispatch.RunPendingStarts(); // behaviours enabled by Update handlers or resumed routines
            Dispatch.LateUpdate.Run(Handler.LateUpdate);
            float dt = Clock.DeltaTime;
            foreach (var s in current) s.EndFrame(dt);
            foreach (var s in current) s.Render();
            Routines.RunEndOfFrameWaits();
            Destroys.RunDue();
        }
        finally
        {
            InFrame = false;
        }
        Scenes.RunPendingLoad();
    }

    private void RunFixedSteps(IEngineSystem[] current)
    {
        float step = Clock.FixedDeltaTime;
        accumulator += Clock.DeltaTime;
        int steps = 0, max = MaxStepsPerFrame;
        // A small tolerance keeps float round-off from dropping a step when frame time equals step time.
        while (accumulator >= step - 1e-6f && steps < max)
        {
            accumulator -= step;
            steps++;
            Clock.InFixedStep = true;
            try
            {
                Dispatch.RunPendingStarts();
                Dispatch.FixedUpdate.Run(Handler.FixedUpdate);
                foreach (var s in current) s.FixedStep(step);
                Clock.AdvanceFixed();
                Routines.RunFixedWaits();
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }
        Clock.RunningSlowly = accumulator >= step;
        if (Clock.RunningSlowly) accumulator = 0f;
        if (accumulator < 0f) accumulator = 0f;
    }

    private IEngineSystem[] SortedSystems()
    {
        if (systemsDirty)
        {
            var sorted = systems.ToArray();
            // Stable by order, so systems of equal order keep the order they were added in.
            StableSort.Sort<IEngineSystem>(sorted, static (a, b) => a.Order > b.Order);
            systemSnapshot = sorted;
            systemsDirty = false;
        }
        return systemSnapshot;
    }
}
