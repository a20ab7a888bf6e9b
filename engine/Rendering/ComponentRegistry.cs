namespace Drift.Engine.Rendering;

/// <summary>
/// The enabled components of one kind in active objects, kept by their enable and disable handlers, so the
/// renderer walks a list instead of searching the scene every frame. Destroyed entries are dropped lazily.
/// </summary>
internal sealed class ComponentRegistry<T> : IComponentRegistry where T : Behaviour
{
    // Each engine context keeps its own entries.
    private readonly ContextLocal<List<T>> entries = new(static () => new());
    private List<T> items => entries.Value;

    /// <summary>The current context's entries, for a reader that walks them many times in one frame.</summary>
    internal List<T> Items => entries.Value;

    public int Count => items.Count;

    public T this[int index] => items[index];

    public void Add(T item)
    {
        if (!items.Contains(item)) items.Add(item);
    }

    public void Remove(T item) => items.Remove(item);

    /// <summary>Removes entries whose object died without a disable notice (for example after a full reset).</summary>
    public void Prune()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (!item.IsAlive() || !item.IsActiveAndEnabled) items.RemoveAt(i);
        }
    }

    public void Clear() => items.Clear();
}

/// <summary>What <see cref="RenderingState"/> does to every registry, whatever its kind.</summary>
internal interface IComponentRegistry
{
    void Prune();
    void Clear();
}
