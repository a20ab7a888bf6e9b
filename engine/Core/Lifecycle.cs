using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>
/// Runs the created, enabled, disabled and destroyed handlers at the right moments and keeps the dispatch lists in step.
/// While a tree is under construction (a template or a scene being built) nothing wakes; the whole tree wakes at the end.
/// </summary>
internal static class Lifecycle
{
    /// <summary>Defers waking in the current context until the scope ends; the caller then wakes the trees it built
    /// with <see cref="Activate"/>.</summary>
    public static ConstructionScope BeginConstruction()
    {
        var context = EngineContext.Current;
        context.ConstructionDepth++;
        return new ConstructionScope(context);
    }

    internal readonly struct ConstructionScope(EngineContext context) : IDisposable
    {
        public void Dispose() => context.ConstructionDepth--;
    }

    private static bool Constructing(GameObject go) => go.Context.ConstructionDepth > 0;

    public static void ComponentAdded(Behaviour b)
    {
        if (Constructing(b.GameObject) || IsDormant(b.GameObject) || !b.GameObject.ActiveInHierarchy) return;
        Wake(b);
    }

    /// <summary>Wakes every active component of the tree in hierarchy order: each component's Awake, then its OnEnable.</summary>
    public static void Activate(GameObject root)
    {
        if (root.IsDestroyed || IsDormant(root) || !root.ActiveInHierarchy) return;
        var comps = root.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed)
            {
                Wake(b);
                if (!root.ActiveInHierarchy) return; // a handler deactivated the tree
            }
        }
        // A handler may move a child out of this tree: walk the children as they were, so none is skipped.
        var children = SnapshotChildren(root.Transform, out int count);
        try
        {
            for (int i = 0; i < count; i++) Activate(children[i]);
        }
        finally
        {
            ReturnSnapshot(children, count);
        }
    }

    private static GameObject[] SnapshotChildren(Transform t, out int count)
    {
        count = t.ChildCount;
        if (count == 0) return [];
        var children = System.Buffers.ArrayPool<GameObject>.Shared.Rent(count);
        for (int i = 0; i < count; i++) children[i] = t.GetChild(i).GameObject;
        return children;
    }

    private static void ReturnSnapshot(GameObject[] children, int count)
    {
        if (count == 0) return;
        Array.Clear(children, 0, count);
        System.Buffers.ArrayPool<GameObject>.Shared.Return(children);
    }

    private static void Wake(Behaviour b)
    {
        if (!b.Awakened)
        {
            b.Awakened = true;
            Call(b, static x => x.Awake(), "Awake");
        }
        RefreshEnabledState(b);
    }

    public static void HierarchyActivationChanged(GameObject go)
    {
        bool now = go.ActiveSelf && go.ParentActiveInHierarchy;
        if (now == go.ActiveInHierarchyCached) return;
        SetHierarchyActive(go, now);
    }

    private static void SetHierarchyActive(GameObject go, bool active)
    {
        go.ActiveInHierarchyCached = active;
        if (!Constructing(go) && !IsDormant(go))
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Behaviour b || b.IsDestroyed) continue;
                if (active) Wake(b);
                else RefreshEnabledState(b);
            }
        }
        var children = SnapshotChildren(go.Transform, out int count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                var child = children[i];
                if (child.Transform.Parent != go.Transform) continue; // moved away by a handler: its new parent decides
                bool childActive = active && child.ActiveSelf;
                if (childActive != child.ActiveInHierarchyCached) SetHierarchyActive(child, childActive);
            }
        }
        finally
        {
            ReturnSnapshot(children, count);
        }
    }

    public static void RefreshEnabledState(Behaviour b)
    {
        bool should = b.Enabled && b.Awakened && !b.IsDestroyed && b.GameObject.ActiveInHierarchy;
        if (should == b.EnabledAndActive) return;
        b.EnabledAndActive = should;
        if (should)
        {
            b.GameObject.Context.Dispatch.Add(b);
            Call(b, static x => x.OnEnable(), "OnEnable");
        }
        else Disable(b);
    }

    public static void Destroyed(Behaviour b)
    {
        if (b.EnabledAndActive)
        {
            b.EnabledAndActive = false;
            Disable(b);
        }
        if (b.Awakened) Call(b, static x => x.OnDestroy(), "OnDestroy");
    }

    private static void Disable(Behaviour b)
    {
        b.GameObject.Context.Dispatch.Remove(b);
        b.StopAllRoutines();
        Call(b, static x => x.OnDisable(), "OnDisable");
    }

    public static void Call(Behaviour b, Action<Behaviour> handler, string name)
    {
        try
        {
            handler(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{name} on '{b.Name}' threw: {e}");
        }
    }

    private static bool IsDormant(GameObject go) => go.Transform.Root.GameObject.RootScene?.IsPrototypeHolder == true;
}
