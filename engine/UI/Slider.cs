/*
 * Turns a press or drag along a control's rectangle, or a value set from code, into a number held
 * between two limits. Pointer input becomes a 0..1 fraction in FromPointer and goes through
 * NormalizedValue and Value to Set, which limits, rounds, stores, redraws and then notifies.
 * UpdateVisuals shows the result only through the anchors of the fill and handle, so their own
 * layout does the moving.
 */
using System.Numerics;

namespace Drift.Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by code or by pressing and dragging along its rectangle.</summary>
public sealed class Slider : Selectable, IDragHandler, IPointerClickHandler
{
    private float min, max = 1, value;
    private bool wholeNumbers;

    /// <summary>Bar that stretches from the start to the value (its anchors are set).</summary>
    public RectTransform? FillRect { get; set; }
    /// <summary>Knob placed at the value (its anchors are set).</summary>
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>
    /// Running the current value through Set again pulls it inside the new limits; listeners hear
    /// of it only if the value itself changes.
    /// </summary>
    public float MinValue { get => min; set { min = value; Set(this.value, true); } }
    public float MaxValue { get => max; set { max = value; Set(this.value, true); } }

    /// <summary>Rounds the value to integers (default false).</summary>
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); } }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 between min and max.</summary>
    public float NormalizedValue
    {
        // Also holds for reversed limits: min 10, max 0, value 7 gives -3 / -10 = 0.3. Nearly
        // equal limits give 0 instead of dividing by zero.
        get => MathF.Abs(max - min) < 1e-9f ? 0 : Math.Clamp((value - min) / (max - min), 0, 1);
        set => Value = min + (max - min) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        FromPointer(e);
    }

    public void OnDrag(PointerEventData e) => FromPointer(e);

    public void OnPointerClick(PointerEventData e) { }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void FromPointer(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var rt = RectTransform;
        var r = rt.Rect;
        var local = rt.ScreenToLocal(e.Position);
        // The rectangle is relative to the pivot, so its left or bottom edge is subtracted first:
        // X -100, width 200 and local X 50 give 0.75, or 0.25 once reversed.
        var t = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft
            ? (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width)
            : (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = Math.Clamp(t, 0, 1);
    }

    private void Set(float v, bool notify)
    {
        if (!float.IsFinite(v)) return;
        // Sorted because Math.Clamp throws when its lower limit exceeds the upper.
        var lo = MathF.Min(min, max);
        var hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // Redraws even for an equal value, since a changed limit moves the fraction: 5 in 0..10
        // sits at 0.5, in 0..20 at 0.25.
        if (v == value) { UpdateVisuals(); return; }
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var horizontal = Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null && FillRect.IsAlive)
        {
            var aMin = Vector2.Zero;
            var aMax = Vector2.One;
            if (horizontal) { if (reverse) aMin.X = 1 - n; else aMax.X = n; }
            else { if (reverse) aMin.Y = 1 - n; else aMax.Y = n; }
            FillRect.AnchorMin = aMin;
            FillRect.AnchorMax = aMax;
        }
        if (HandleRect != null && HandleRect.IsAlive)
        {
            var p = reverse ? 1 - n : n;
            // Equal anchors along the sliding axis pin the knob to one point; across it, the
            // anchors span the parent.
            var aMin = horizontal ? new Vector2(p, 0) : new Vector2(0, p);
            var aMax = horizontal ? new Vector2(p, 1) : new Vector2(1, p);
            HandleRect.AnchorMin = aMin;
            HandleRect.AnchorMax = aMax;
        }
    }
}
