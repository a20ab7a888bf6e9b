namespace Drift.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, bool isPrototypeHolder = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        IsPrototypeHolder = isPrototypeHolder;
    }

    public string Name { get; }

    /// <summary>Index in the build list, or -1 for the survivors' scene and scenes made in code.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; }

    internal bool IsPrototypeHolder { get; }

    public int RootCount => roots.Count;

    public GameObject[] GetRootGameObjects() => roots.ToArray();

    internal GameObject GetRoot(int index) => roots[index];

    internal GameObject[] RootsSnapshot() => roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (!roots.Remove(go)) return;
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public override string ToString() => $"{Name} ({BuildIndex})";
}
