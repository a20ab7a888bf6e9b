using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>Finds a component on the direct children of a transform; grandchildren are never searched.</summary>
public static class MVK_TryGetComponentInChildren
{
    /// <summary>The <typeparamref name="T"/> on the first direct child (in child order) that has one, else none.</summary>
    public static T? Get<T>(Transform transform) where T : class
    {
        if (transform is null) return null;
        for (var i = 0; i < transform.ChildCount; i++)
        {
            var c = transform.GetChild(i).GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
