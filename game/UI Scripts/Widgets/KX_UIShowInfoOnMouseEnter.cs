using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Input;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// Hover tooltip: shows <see cref="info"/> while the pointer is over this element and keeps it beside the pointer,
/// to the right, or to the left when the element lies off the screen's sides.
/// </summary>
public sealed class KX_UIShowInfoOnMouseEnter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    public GameObject? info;
    /// <summary>Horizontal distance from the pointer in screen pixels (default 135).</summary>
    public float offsetX = 135f;
    /// <summary>Vertical distance from the pointer in screen pixels (default −50).</summary>
    public float offsetY = -50f;

    protected override void Awake()
    {
        if (info is not null) return;
        Log.Error("Info is not selected on " + GameObject.Name + ", disabling it.");
        Enabled = false;
    }

    protected override void Start() => info?.SetActive(false);

    public void OnPointerEnter(PointerEventData eventData) => info?.SetActive(true);
    public void OnPointerExit(PointerEventData eventData) => info?.SetActive(false);

    protected override void Update()
    {
        if (info is null || !info.ActiveInHierarchy) return;
        var pointer = Input.MousePosition;
        float x = IsOffScreen(GetComponent<RectTransform>(), Screen.Width) ? pointer.X - offsetX : pointer.X + offsetX;
        PlaceAt(info, new Vector2(x, pointer.Y + offsetY));
    }

    /// <summary>True when the element lies wholly left of the screen or wholly right of its width.</summary>
    public static bool IsOffScreen(RectTransform? element, float screenWidth)
    {
        if (element is null) return false;
        var r = element.ScreenRect;
        return r.XMax < 0f || r.X > screenWidth;
    }

    // Layout places UI objects from their anchors every frame, so the pointer position goes in as an anchored offset.
    private static void PlaceAt(GameObject target, Vector2 screenPoint)
    {
        var rect = target.GetComponent<RectTransform>();
        var parent = rect?.ParentRect;
        if (rect is null || parent is null) return;
        var local = parent.ScreenToLocal(screenPoint);
        var parentRect = parent.Rect;
        var anchorPoint = rect.AnchorMin + (rect.AnchorMax - rect.AnchorMin) * rect.Pivot;
        rect.AnchoredPosition = local - (parentRect.Min + anchorPoint * parentRect.Size);
    }
}
