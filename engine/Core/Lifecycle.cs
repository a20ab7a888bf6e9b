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
        int start = SnapshotChildren(root.Transform, out int end);
        try
        {
            for (int i = start; i < end; i++) Activate(ChildSnapshots![i]);
        }
        finally
        {
            DropSnapshot(start);
        }
    }

    // One growing list per thread holds the children of every level being walked; each level uses its own range
    // and truncates back to where it began, so nested walks share it without allocating.
    [ThreadStatic] private static List<GameObject>? ChildSnapshots;

    private static int SnapshotChildren(Transform t, out int end)
    {
        var list = ChildSnapshots ??= new List<GameObject>();
        int start = list.Count;
        for (int i = 0; i < t.ChildCount; i++) list.Add(t.GetChild(i).GameObject);
        end = list.Count;
        return start;
    }

    private static void DropSnapshot(int start)
    {
        var list = ChildSnapshots!;
        list.RemoveRange(start, list.Count - start);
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
        int start = SnapshotChildren(go.Transform, out int end);
        try
        {
            for (int i = start; i < end; i++)
            {
                var child = ChildSnapshots![i];
                if (child.Transform.Parent != go.Transform) continue; // moved away by a handler: its new parent decides
                bool childActive = active && child.ActiveSelf;
                if (childActive != child.ActiveInHierarchyCached) SetHierarchyActive(child, childActive);
            }
        }
        finally
        {
            DropSnapshot(start);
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
