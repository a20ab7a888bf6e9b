namespace Drift.Engine;

/// <summary>Finds objects and components across every loaded scene and the survivors.</summary>
public static class Objects
{
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in AllLoaded(includeInactive))
        {
            var c = go.GetComponent<T>();
            if (c is not null && (includeInactive || IsActiveComponent(c))) return c;
        }
        return null;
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
        foreach (var go in AllLoaded(includeInactive))
        {
            foreach (var c in go.Components)
                if (c is T t && !c.IsDestroyed && (includeInactive || IsActiveComponent(t))) results.Add(t);
        }
    }

    private static bool IsActiveComponent(object c) => c is not Behaviour b || b.Enabled;

    /// <summary>Every object of the loaded scenes, roots in order, each tree depth-first.</summary>
    internal static IEnumerable<GameObject> AllLoaded(bool includeInactive)
    {
        foreach (var scene in SceneManager.LoadedScenes())
        {
            foreach (var root in scene.RootsSnapshot())
                foreach (var go in Walk(root, includeInactive))
                    yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) yield break;
        yield return go;
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            foreach (var c in Walk(t.GetChild(i).GameObject, includeInactive))
                yield return c;
    }
}
