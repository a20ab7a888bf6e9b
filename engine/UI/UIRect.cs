using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>An axis-aligned rectangle: position of its minimum corner and its size (y up).</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public float XMax => X + Width;
    public float YMax => Y + Height;

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UIRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The overlap of two rectangles (zero size when apart).</summary>
    public UIRect Intersect(UIRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}

/// <summary>Pure layout math of anchored rectangles, shared by <see cref="RectTransform"/> and the tests.</summary>
public static class RectLayout
{
    /// <summary>
    /// Lays out a child in its parent's rectangle (both in the parent's local space). Returns the child's pivot
    /// position in the parent's space and its rectangle relative to its own pivot.
    /// </summary>
    public static void Compute(UIRect parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition,
        Vector2 sizeDelta, out Vector2 pivotPosition, out UIRect localRect)
    {
        var size = (anchorMax - anchorMin) * parent.Size + sizeDelta;
        var anchorPoint = anchorMin + (anchorMax - anchorMin) * pivot;
        pivotPosition = parent.Min + anchorPoint * parent.Size + anchoredPosition;
        localRect = new UIRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>Canvas scale for a screen from a reference resolution: width and height blended in log space by <paramref name="match"/> (0 width, 1 height).</summary>
    public static float ScaleFactor(Vector2 screen, Vector2 reference, float match)
    {
        if (screen.X <= 0 || screen.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1;
        var lw = MathF.Log2(screen.X / reference.X);
        var lh = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(match, 0, 1));
    }
}
