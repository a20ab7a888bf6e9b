using Drift.Engine.Rendering;
using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>
/// Scrolls <see cref="Content"/> inside <see cref="Viewport"/> (give the viewport a <see cref="RectMask"/> to clip) by
/// dragging or the mouse wheel, kept inside the content's bounds. The content is anchored to the viewport's top
/// (anchors y = 1, pivot y = 1); anchored position y 0 shows its top, larger values show what lies below.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? Content { get; set; }
    /// <summary>The visible window; defaults to this object's rectangle.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch (default 40).</summary>
    public float ScrollSensitivity { get; set; } = 40;
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private RectTransform ViewRect => Viewport ?? GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>0 at the bottom, 1 at the top (content taller than the viewport).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            if (Content == null || range.Y <= 0) return 1;
            return 1 - Math.Clamp(Content.AnchoredPosition.Y - TopOffset(), 0, range.Y) / range.Y;
        }
        set
        {
            if (Content == null) return;
            var range = ScrollRange();
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(p.X, TopOffset() + (1 - Math.Clamp(value, 0, 1)) * MathF.Max(0, range.Y));
            OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
        }
    }

    /// <summary>0 at the left, 1 at the right.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            var range = ScrollRange();
            if (Content == null || range.X <= 0) return 0;
            return Math.Clamp(-Content.AnchoredPosition.X, 0, range.X) / range.X;
        }
        set
        {
            if (Content == null) return;
            var range = ScrollRange();
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(-Math.Clamp(value, 0, 1) * MathF.Max(0, range.X), p.Y);
        }
    }

    public void OnBeginDrag(PointerEventData e) { }
    public void OnEndDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        var scale = GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
        ScrollBy(e.Delta / MathF.Max(1e-4f, scale));
    }

    public void OnScroll(PointerEventData e) => ScrollBy(new Vector2(0, -e.ScrollDelta.Y * ScrollSensitivity));

    /// <summary>Moves the content by canvas units (y up moves it up, showing what lies below), clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null || !IsActiveAndEnabled) return;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var range = ScrollRange();
        var p = Content.AnchoredPosition + delta;
        var top = TopOffset();
        p.Y = Math.Clamp(p.Y, top, top + MathF.Max(0, range.Y));
        p.X = Math.Clamp(p.X, -MathF.Max(0, range.X), 0);
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    /// <summary>How far the content reaches beyond the viewport (canvas units).</summary>
    private Vector2 ScrollRange()
    {
        if (Content == null) return Vector2.Zero;
        var view = ViewRect.Rect;
        var content = Content.Rect;
        return new Vector2(content.Width - view.Width, content.Height - view.Height);
    }

    // The content is anchored at the viewport's top; its resting offset is 0.
    private static float TopOffset() => 0;
}

/// <summary>Size hints a layout group reads from a child.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>Preferred height in canvas units (-1 uses the child's own height).</summary>
    public float PreferredHeight { get; set; } = -1;
    /// <summary>Preferred width in canvas units (-1 uses the child's own width).</summary>
    public float PreferredWidth { get; set; } = -1;
    /// <summary>Skipped by layout groups.</summary>
    public bool IgnoreLayout { get; set; }
}

/// <summary>
/// Stacks active children top to bottom (vertical) or left to right (horizontal) with padding and spacing,
/// optionally stretching them across and growing this rectangle to fit (lists in scroll views).
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private static readonly ContextLocal<List<LayoutGroup>> enabledGroupsLocal = new(static () => new());
    private static List<LayoutGroup> enabledGroups => enabledGroupsLocal.Value;

    public float Spacing { get; set; }
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    /// <summary>Stretches children across the other axis (default true).</summary>
    public bool ChildForceExpandAcross { get; set; } = true;
    /// <summary>Resizes this rectangle along the stacking axis to hold every child (default false).</summary>
    public bool FitContent { get; set; }

    protected abstract bool IsVertical { get; }

    internal static IReadOnlyList<LayoutGroup> EnabledGroups => enabledGroups;

    protected internal override void OnEnable() => enabledGroups.Add(this);
    protected internal override void OnDisable() => enabledGroups.Remove(this);

    internal static void ResetStatics() => enabledGroups.Clear();

    /// <summary>Places the children now.</summary>
    public void ApplyLayout()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var t = Transform;
        var offset = IsVertical ? PaddingTop : PaddingLeft;
        var first = true;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf) continue;
            var crt = child.GetComponent<RectTransform>();
            if (crt == null) continue;
            var le = child.GetComponent<LayoutElement>();
            if (le != null && le.IsActiveAndEnabled && le.IgnoreLayout) continue;
            if (!first) offset += Spacing;
            first = false;
            if (IsVertical)
            {
                var h = le != null && le.PreferredHeight >= 0 ? le.PreferredHeight : crt.SizeDelta.Y;
                if (ChildForceExpandAcross)
                {
                    crt.AnchorMin = new Vector2(0, 1);
                    crt.AnchorMax = new Vector2(1, 1);
                    crt.SizeDelta = new Vector2(-(PaddingLeft + PaddingRight), h);
                    crt.Pivot = new Vector2(0.5f, 1);
                    crt.AnchoredPosition = new Vector2((PaddingLeft - PaddingRight) / 2, -offset);
                }
                else
                {
                    crt.AnchorMin = crt.AnchorMax = new Vector2(0, 1);
                    crt.Pivot = new Vector2(0, 1);
                    crt.SizeDelta = new Vector2(crt.SizeDelta.X, h);
                    crt.AnchoredPosition = new Vector2(PaddingLeft, -offset);
                }
                offset += h;
            }
            else
            {
                var w = le != null && le.PreferredWidth >= 0 ? le.PreferredWidth : crt.SizeDelta.X;
                if (ChildForceExpandAcross)
                {
                    crt.AnchorMin = new Vector2(0, 0);
                    crt.AnchorMax = new Vector2(0, 1);
                    crt.SizeDelta = new Vector2(w, -(PaddingTop + PaddingBottom));
                    crt.Pivot = new Vector2(0, 0.5f);
                    crt.AnchoredPosition = new Vector2(offset, (PaddingBottom - PaddingTop) / 2);
                }
                else
                {
                    crt.AnchorMin = crt.AnchorMax = new Vector2(0, 1);
                    crt.Pivot = new Vector2(0, 1);
                    crt.SizeDelta = new Vector2(w, crt.SizeDelta.Y);
                    crt.AnchoredPosition = new Vector2(offset, -PaddingTop);
                }
                offset += w;
            }
        }
        if (!FitContent) return;
        var total = offset + (IsVertical ? PaddingBottom : PaddingRight);
        var sd = rt.SizeDelta;
        var parentSize = rt.ParentRect?.Rect.Size ?? new Vector2(Screen.Width, Screen.Height);
        if (IsVertical) rt.SizeDelta = new Vector2(sd.X, total - (rt.AnchorMax.Y - rt.AnchorMin.Y) * parentSize.Y);
        else rt.SizeDelta = new Vector2(total - (rt.AnchorMax.X - rt.AnchorMin.X) * parentSize.X, sd.Y);
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}
