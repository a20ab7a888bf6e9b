namespace Drift.Engine;

/// <summary>
/// Finds objects and components across every loaded scene and the survivors: roots in order, each tree depth-first.
/// The walk makes no garbage, since "cached instance, else find it" lookups may search every frame while nothing
/// matches.
/// </summary>
public static class Objects
{
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var go = FirstLoaded(includeInactive, includeInactive, static (go, inactive) =>
            go.GetComponent<T>() is { } c && (inactive || IsActiveComponent(c)));
        return go?.GetComponent<T>();
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    public static void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        FirstLoaded(includeInactive, (results, includeInactive), static (go, state) =>
        {
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (state.includeInactive || IsActiveComponent(t))) state.results.Add(t);
            return false;
        });
    }

    /// <summary>True when the object lives in a scene that lookups search (the active scene, the survivors) or in
    /// the templates; false for a destroyed object and for one of a scene still being built aside. A cached
    /// "instance, else find it" lookup tests this so that a scene being built does not take the old scene's.</summary>
    public static bool IsInLoadedScenes(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return false;
        var scene = go.Transform.Root.GameObject.RootScene;
        return scene is null || scene.IsPrototypeHolder || scene == SceneManager.ActiveScene || scene == SceneManager.Survivors;
    }

    private static bool IsActiveComponent(object c) => c is not Behaviour b || b.Enabled;

    /// <summary>The first object of the loaded scenes for which <paramref name="match"/> holds, or null. Destroyed
    /// objects, and inactive trees unless <paramref name="includeInactive"/>, are skipped.</summary>
    internal static GameObject? FirstLoaded<TArg>(bool includeInactive, TArg arg, Func<GameObject, TArg, bool> match) =>
        FirstInScene(SceneManager.ActiveScene, includeInactive, arg, match)
        ?? FirstInScene(SceneManager.Survivors, includeInactive, arg, match);

    private static GameObject? FirstInScene<TArg>(Scene scene, bool includeInactive, TArg arg, Func<GameObject, TArg, bool> match)
    {
        for (int i = 0; i < scene.RootCount; i++)
            if (FirstInTree(scene.GetRoot(i), includeInactive, arg, match) is { } found) return found;
        return null;
    }

    private static GameObject? FirstInTree<TArg>(GameObject go, bool includeInactive, TArg arg, Func<GameObject, TArg, bool> match)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) return null;
        if (match(go, arg)) return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (FirstInTree(t.GetChild(i).GameObject, includeInactive, arg, match) is { } found) return found;
        return null;
    }
}
