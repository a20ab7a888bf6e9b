/*
 * Destroys objects either at once or when their time comes. Schedule queues a target with a due
 * time, RunDue runs near the end of each frame and passes the expired entries to DestroyNow, and
 * DestroyNow picks the component or whole-tree path. Targets already destroyed are skipped both on
 * queueing and on destruction, so a duplicate request does nothing.
 */
namespace Drift.Engine;

/// <summary>Deferred and delayed destruction in one context, and the destruction itself.</summary>
internal sealed class DestroyQueue(EngineContext context)
{
    private readonly List<(EngineObject Target, float At)> pending = new();
    private readonly List<(EngineObject Target, float At)> due = new();

    public void Schedule(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform)
        {
            Diagnostics.Log.Error($"A transform cannot be destroyed on its own ('{target.Name}'); destroy its game object.");
            return;
        }
        // With ScaledTime 10, a delay of 2 is due at 12. A zero, negative or non-finite delay
        // becomes negative infinity, which is due at the next RunDue whatever the clock says.
        float at = float.IsFinite(delaySeconds) && delaySeconds > 0f ? context.Clock.ScaledTime + delaySeconds : float.NegativeInfinity;
        if (!context.InFrame && at == float.NegativeInfinity)
        {
            DestroyNow(target); // outside a frame there is no end of frame to wait for
            return;
        }
        pending.Add((target, at));
    }

    public void RunDue()
    {
        if (pending.Count == 0) return;
        due.Clear();
        float now = context.Clock.ScaledTime;
        // Walking backwards keeps RemoveAt from shifting entries not yet visited, but fills due in
        // reverse: A, B, C become C, B, A. The second backward loop restores the order of
        // scheduling. Requests made by destroy handlers meanwhile go to pending and wait for a
        // later call.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].At <= now)
            {
                due.Add(pending[i]);
                pending.RemoveAt(i);
            }
        }
        for (int i = due.Count - 1; i >= 0; i--) DestroyNow(due[i].Target);
        due.Clear();
    }

    public void Clear() => pending.Clear();

    /// <summary>The context an object lives in: its game object's, else the current one.</summary>
    public static EngineContext ContextOf(EngineObject target) => target switch
    {
        GameObject go => go.Context,
        Component { IsAttached: true } c => c.GameObject.Context,
        _ => EngineContext.Current,
    };

    public static void DestroyNow(EngineObject? target)
    {
        switch (target)
        {
            case null: return;
            case { IsDestroyed: true }: return;
            case GameObject go: DestroyTree(go); break;
            // Must come before the Component case, which would otherwise match; Schedule logs the
            // refusal.
            case Transform: ContextOf(target).Destroys.Schedule(target, 0); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        var go = c.GameObject;
        // Runs while the component is still attached and unmarked, so its owner can still be
        // reached.
        if (c is Behaviour b) Lifecycle.Destroyed(b);
        c.IsDestroyed = true;
        go.Components.Remove(c);
    }

    private static void DestroyTree(GameObject go)
    {
        // Handlers first, for the whole tree, while it is still intact.
        RunDestroyHandlers(go);
        // Marks the whole tree before unlinking its root, since the walk goes down through the
        // child links.
        MarkDestroyed(go);
        var parent = go.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(go.Transform);
        else go.RootScene?.RemoveRoot(go);
        go.Transform.ClearParentForDestroy();
        go.RootScene = null;
    }

    private static void RunDestroyHandlers(GameObject go)
    {
        var comps = go.Components;
        // Indexing rereads Count on each pass, so a handler that adds a component does not break
        // the loop as it would a foreach.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) Lifecycle.Destroyed(b);
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) RunDestroyHandlers(t.GetChild(i).GameObject);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components) c.IsDestroyed = true;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) MarkDestroyed(t.GetChild(i).GameObject);
    }
}
