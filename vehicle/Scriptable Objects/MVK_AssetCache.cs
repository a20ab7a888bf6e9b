using Drift.Engine.Content;

namespace Drift.Vehicle;

/// <summary>
/// One packaged asset by name, loaded through <see cref="ContentAssets"/> whose cache (owned by the engine context)
/// keeps it. A missing or unreadable resource reads as none (the loader logs it) and is looked up again on the next
/// read.
/// </summary>
public sealed class MVK_AssetCache<T> where T : class, new()
{
    private readonly string resourceName;

    public MVK_AssetCache(string resourceName) => this.resourceName = resourceName;

    public T? Instance => ContentAssets.Load<T>(resourceName);

    /// <summary>Replaces the loaded asset in the current context (tests and tools); null forces a reload on the next read.</summary>
    public void Set(T? asset) => ContentAssets.Replace(resourceName, asset);
}
