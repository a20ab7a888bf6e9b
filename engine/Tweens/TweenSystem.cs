namespace Drift.Engine.Tweens;

/// <summary>Runs the active tweens at the end of every frame (after LateUpdate). Installs itself on first use.</summary>
public sealed class TweenSystem : IEngineSystem
{
    private readonly List<Tween> active = new();

    /// <summary>The current engine context's system, added to its loop when missing.</summary>
    public static TweenSystem Instance => EngineContext.Current.Installed(static () => new TweenSystem());

    public int Order => 100;
    public int ActiveCount => active.Count;

    internal void Add(Tween t) => active.Add(t);

    public int CancelAll(Transform target)
    {
        var n = 0;
        foreach (var t in active)
        {
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Cancel();
            n++;
        }
        return n;
    }

    public void EndFrame(float dt)
    {
        // Tweens started by completion callbacks are appended and first stepped next frame.
        var count = active.Count;
        for (var i = 0; i < count; i++) active[i].Step(dt, Time.UnscaledDeltaTime);
        active.RemoveAll(static t => !t.IsActive);
    }

    public void Reset() => active.Clear();
}
