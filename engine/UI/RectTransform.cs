using Drift.Engine.Rendering;
using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>
/// The anchored rectangle of a UI object, next to its <see cref="Transform"/>. Laying out writes the object's local
/// position (the pivot relative to the parent's pivot), so rotation and scale of the transform apply as usual and
/// world points of a screen-space canvas are screen pixels (origin bottom-left, y up).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), anchoredPosition, sizeDelta = new(100, 100);

    /// <summary>Lower-left anchor as a fraction of the parent rectangle (default 0.5, 0.5).</summary>
    public Vector2 AnchorMin { get => anchorMin; set => anchorMin = value; }
    /// <summary>Upper-right anchor as a fraction of the parent rectangle (default 0.5, 0.5).</summary>
    public Vector2 AnchorMax { get => anchorMax; set => anchorMax = value; }
    /// <summary>Point of the rectangle that sits at the anchors, as a fraction of its size (default 0.5, 0.5).</summary>
    public Vector2 Pivot { get => pivot; set => pivot = value; }
    /// <summary>Offset of the pivot from the anchor point, in canvas units.</summary>
    public Vector2 AnchoredPosition { get => anchoredPosition; set => anchoredPosition = value; }
    /// <summary>Size added to the anchors' span, in canvas units (default 100 × 100).</summary>
    public Vector2 SizeDelta { get => sizeDelta; set => sizeDelta = value; }

    /// <summary>The rectangle relative to the pivot, in local units (laid out on read).</summary>
    public UIRect Rect
    {
        get
        {
            Layout(out var rect);
            return rect;
        }
    }

    /// <summary>The parent object's rectangle, or null at a root (the canvas supplies the root's rectangle).</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Sets both anchors and the offsets so the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float size)
    {
        var parentSize = ParentRectOrScreen().Size;
        if (horizontal) sizeDelta.X = size - (anchorMax.X - anchorMin.X) * parentSize.X;
        else sizeDelta.Y = size - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
    }

    /// <summary>Corners in world space (screen pixels for a screen-space canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) return;
        Layout(out var r);
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.X, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>Axis-aligned bounds of the world corners, in screen pixels for a screen-space canvas.</summary>
    public UIRect ScreenRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            var min = new Vector2(MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X)), MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y)));
            var max = new Vector2(MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X)), MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y)));
            return UIRect.FromMinMax(min, max);
        }
    }

    /// <summary>The pivot's world position (screen pixels on a screen-space canvas).</summary>
    public Vector3 WorldPivot
    {
        get
        {
            Layout(out _);
            return Transform.Position;
        }
    }

    /// <summary>True when a screen point lies inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        Layout(out var r);
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return false;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        return r.Contains(new Vector2(local.X, local.Y));
    }

    /// <summary>A screen point in this rectangle's local space (relative to the pivot).</summary>
    public Vector2 ScreenToLocal(Vector2 screenPoint)
    {
        Layout(out _);
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inv)) return Vector2.Zero;
        var local = Vector3.Transform(new Vector3(screenPoint, 0), inv);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>Places this object from its anchors (parents first) and gives its local rectangle.</summary>
    internal void Layout(out UIRect rect)
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.IsRootCanvas)
        {
            canvas.PlaceRoot(this, out rect);
            return;
        }
        var parent = ParentRect;
        UIRect parentRect;
        if (parent != null) parent.Layout(out parentRect);
        else parentRect = new UIRect(0, 0, Screen.Width, Screen.Height);
        RectLayout.Compute(parentRect, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, out var pos, out rect);
        var lp = Transform.LocalPosition;
        if (lp.X != pos.X || lp.Y != pos.Y) Transform.LocalPosition = new Vector3(pos.X, pos.Y, lp.Z);
    }

    private UIRect ParentRectOrScreen()
    {
        var parent = ParentRect;
        if (parent != null) return parent.Rect;
        return new UIRect(0, 0, Screen.Width, Screen.Height);
    }
}
