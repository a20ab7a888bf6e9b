/*
 * Holds one scene object's components and active state, and answers component lookups up and down
 * the transform hierarchy. Adding a component, SetActive and a change of parent each update the
 * state here first and then hand over to Lifecycle, so Awake, OnEnable or OnDisable handlers can
 * run before the call returns. Whether the object is active in the hierarchy is a cached flag that
 * Lifecycle writes and the lookups read. A child finds its scene through the root of its tree.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>
/// An object in a scene: a name, tag, layer, an active flag and an ordered list of components, the first of which is
/// always its <see cref="Transform"/>.
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Reflection results by component type and method name. A null value records that the type has
    /// no such method, so a miss is remembered too.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageMethods = new();

    internal readonly List<Component> Components = new();
    private bool activeSelf = true;
    private int layer;
    internal Scene? RootScene; // set on root objects only
    /// <summary>
    /// Once Lifecycle has handled a change, this equals activeSelf combined with the parent's own
    /// cached flag. It starts true because a new object is an active root.
    /// </summary>
    internal bool ActiveInHierarchyCached = true;

    /// <summary>Name of the template this tree was built from (root only), so copies can rebuild it.</summary>
    internal string? TemplateName { get; set; }

    public GameObject(string name = "GameObject", params Type[] components)
    {
        Context = EngineContext.Current;
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        Components.Add(Transform);
        Transform.Name = name;
        // The transform must be in place and the root adopted before the extra components are
        // added: adding one can run its Awake at once, and Lifecycle reads the scene of the tree's
        // root to decide whether to wake it.
        Context.Scenes.AdoptNewRoot(this);
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform { get; }

    /// <summary>The engine context this object was made in; its components run in that context's loop.</summary>
    public EngineContext Context { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Layer index 0..31 (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            // An index outside the range is logged and the old value stays: setting 32 on an
            // object in layer 5 leaves it in layer 5.
            if (value is < 0 or > 31)
            {
                Log.Error($"Layer {value} is outside 0..31 on '{Name}'.");
                return;
            }
            layer = value;
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => ActiveInHierarchyCached && !IsDestroyed;

    public Scene Scene => Transform.Root.GameObject.RootScene ?? Context.Scenes.ActiveScene;

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Under an inactive parent only ActiveSelf changes: for SetActive(true) Lifecycle computes
    /// true &amp;&amp; false, finds the cached flag already false and runs no handler.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Lifecycle.HierarchyActivationChanged(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already made the one this object keeps.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    /// <summary>
    /// Attaches before waking, since Lifecycle reaches the game object through the component. On an
    /// active object, outside construction and the prototype holder, Awake and OnEnable run in
    /// here, so AddComponent returns a component that is already awake.
    /// </summary>
    internal void AttachComponent(Component c)
    {
        c.Attach(this);
        Components.Add(c);
        if (c is Behaviour b) Lifecycle.ComponentAdded(b);
    }

    /// <summary>
    /// Returns the first match in component order, or null. T may also be an interface, and entries
    /// marked destroyed are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in Components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // When nothing matches, the out value is null despite its non-nullable type, so callers
        // must test the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        AppendComponents(results);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        AppendComponents(list);
        return list.ToArray();
    }

    private void AppendComponents<T>(List<T> results) where T : class
    {
        foreach (var c in Components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>This object first, then its parents upwards.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // An inactive object is passed over instead of ending the walk, because a parent
            // further up can still be active.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            go.AppendComponents(results);
        }
    }

    /// <summary>This object first, then its descendants depth-first in child order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since its descendants are
        // inactive in the hierarchy as well.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var found = GetComponent<T>();
        if (found is not null) return found;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>First component of the type on a direct child, in child order (inactive children included).</summary>
    public T? GetComponentInDirectChildren<T>() where T : class
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        AppendInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        AppendInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing, so the recursion can gather a whole tree into one list; the public
    /// methods clear or create that list first.
    /// </summary>
    internal void AppendInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        AppendComponents(results);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.AppendInChildren(results, includeInactive);
    }

    /// <summary>
    /// Calls the parameterless instance method <paramref name="methodName"/> on every component of every active object
    /// in this tree, in hierarchy and component order.
    /// </summary>
    public void BroadcastMessage(string methodName)
    {
        // Targets are gathered before the first call, so handlers may add components or move
        // objects without disturbing the loop. A component destroyed by an earlier handler is
        // skipped, but one that was only deactivated is still called.
        var targets = new List<Component>();
        AppendInChildren(targets, includeInactive: false);
        foreach (var c in targets)
        {
            var m = MessageMethods.GetOrAdd((c.GetType(), methodName), static key =>
                key.Item1.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
            if (m is null || c.IsDestroyed) continue;
            try
            {
                m.Invoke(c, null);
            }
            catch (TargetInvocationException e)
            {
                // Invoke wraps what the handler threw, so the inner exception is logged, and the
                // remaining components still get their call.
                Log.Error($"{c.GetType().Name}.{methodName} on '{c.Name}' failed: {e.InnerException}");
            }
        }
    }

    /// <summary>First loaded, active object with that name (roots first, then depth-first).</summary>
    public static GameObject? Find(string name) =>
        Objects.FirstLoaded(includeInactive: false, name, static (go, n) => go.Name == n);

    public static GameObject? FindWithTag(string tag) =>
        Objects.FirstLoaded(includeInactive: false, tag, static (go, t) => go.Tag == t);

    /// <summary>
    /// Keeps the root lists in step after a move. A child that loses its parent joins the scene of
    /// its old root, a root that gains a parent leaves its scene's list, and a move between two
    /// parents touches neither. The scene is settled before Lifecycle runs, because waking depends
    /// on it.
    /// </summary>
    internal void OnParentChanged(GameObject oldRoot)
    {
        if (Transform.Parent is null)
        {
            // Became a root: it stays in the scene of its former tree.
            RootScene = oldRoot.RootScene ?? Context.Scenes.ActiveScene;
            RootScene.AddRoot(this);
        }
        else if (RootScene is not null)
        {
            RootScene.RemoveRoot(this);
            RootScene = null;
        }
        Lifecycle.HierarchyActivationChanged(this);
    }

    /// <summary>
    /// An object that is not a root reports 0, and setting its index does nothing.
    /// </summary>
    internal int RootIndex() => RootScene?.IndexOfRoot(this) ?? 0;
    internal void SetRootIndex(int index) => RootScene?.MoveRoot(this, index);

    /// <summary>
    /// A root counts as having an active parent, so its own ActiveSelf alone decides.
    /// </summary>
    internal bool ParentActiveInHierarchy => Transform.Parent is null || Transform.Parent.GameObject.ActiveInHierarchyCached;
}
