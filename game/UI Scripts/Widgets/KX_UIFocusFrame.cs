/*
 * Marks the selected control with a four-edged frame. AddTo builds the edges under the control,
 * hides them and hands their parent to a new component on that control, whose Update then polls
 * the event system and toggles that parent to match.
 */
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Shows a frame around its control while the control is selected, so keyboard and gamepad users see where they are.</summary>
public sealed class KX_UIFocusFrame : Behaviour
{
    public GameObject? frame;

    protected override void Update()
    {
        if (frame is null) return;
        bool selected = ReferenceEquals(EventSystem.Current.CurrentSelectedGameObject, GameObject);
        // Calls SetActive only when the selection has changed, not every frame.
        if (frame.ActiveSelf != selected) frame.SetActive(selected);
    }

    /// <summary>
    /// Update does not run while disabled, so a frame still showing would stay up.
    /// </summary>
    protected override void OnDisable() => frame?.SetActive(false);

    /// <summary>Adds a frame of four thin edges in <paramref name="color"/> around <paramref name="control"/>.</summary>
    public static KX_UIFocusFrame AddTo(GameObject control, System.Numerics.Vector4 color, float thickness = 6f)
    {
        var frame = KX_UIFactory.Group(control.Transform, "Focus Frame");
        // Bottom edge: anchors (0,0) to (1,0) stretch it across the full width, so size X adds 0
        // and Y is the thickness.
        Edge(frame.Transform, new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(0f, thickness), color);
        Edge(frame.Transform, new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(0f, thickness), color);
        Edge(frame.Transform, new System.Numerics.Vector2(0f, 0f), new System.Numerics.Vector2(0f, 1f), new System.Numerics.Vector2(thickness, 0f), color);
        Edge(frame.Transform, new System.Numerics.Vector2(1f, 0f), new System.Numerics.Vector2(1f, 1f), new System.Numerics.Vector2(thickness, 0f), color);
        frame.SetActive(false);
        var focus = control.AddComponent<KX_UIFocusFrame>();
        focus.frame = frame;
        return focus;
    }

    private static void Edge(Transform parent, System.Numerics.Vector2 anchorMin, System.Numerics.Vector2 anchorMax, System.Numerics.Vector2 size, System.Numerics.Vector4 color)
    {
        var go = new GameObject("Edge");
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        // Centred on the border line: at thickness 6, 3 units lie inside the control and 3
        // outside.
        rect.Pivot = new System.Numerics.Vector2(0.5f);
        rect.AnchoredPosition = System.Numerics.Vector2.Zero;
        rect.SizeDelta = size;
        var image = go.AddComponent<Image>();
        image.Color = color;
        // Keeps the edges from catching pointer events meant for the control.
        image.RaycastTarget = false;
    }
}
