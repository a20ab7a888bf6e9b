using Drift.Engine.Content;

namespace Drift.Vehicle;

/// <summary>
/// Lazily loads one packaged asset by name through <see cref="ContentAssets"/> and keeps it for the run. A missing or
/// unreadable resource reads as none (the loader logs it) and is looked up again on the next read.
/// </summary>
public sealed class MVK_AssetCache<T> where T : class, new()
{
    private readonly string resourceName;
    private T? cached;

    public MVK_AssetCache(string resourceName) => this.resourceName = resourceName;

    public T? Instance => cached ??= ContentAssets.Load<T>(resourceName);

    /// <summary>Replaces the cached asset (tests and tools); null forces a reload on the next read.</summary>
    public void Set(T? asset) => cached = asset;
}
