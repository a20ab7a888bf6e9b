using Drift.Engine;

namespace Drift.Game;

/// <summary>The names by which shop items find their price label and lock among their children when not given them.</summary>
public static class KX_ShopParts
{
    public const string PriceLabel = "Price Label";
    public const string Locked = "Locked";

    /// <summary>The first descendant of <paramref name="root"/> named <paramref name="name"/>, depth first; none when absent.</summary>
    public static Transform? Descendant(Transform root, string name)
    {
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            if (child.GameObject.Name == name) return child;
            if (Descendant(child, name) is { } found) return found;
        }
        return null;
    }
}
