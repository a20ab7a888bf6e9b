using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// An on-screen stick: dragging from the background's centre gives <see cref="inputVector"/>, the offset over the
/// background's radius (length at most 1), and moves the handle with it; letting go centres both.
/// </summary>
public class MVK_UI_Joystick : MVK_UIComponent, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    public RectTransform? backgroundSprite, handleSprite;

    /// <summary>Stick deflection; each component -1..1, default zero.</summary>
    public Vector2 inputVector;

    /// <summary>Screen point of the background's centre, in pixels, measured at start.</summary>
    public Vector2 joystickPosition;

    /// <summary>Camera that projects the background; none for an overlay canvas (canvas units are screen pixels).</summary>
    public Camera? _refCam;

    private bool refusedNoWidth;

    public float inputHorizontal => inputVector.X;
    public float inputVertical => inputVector.Y;

    protected override void Start() => MeasureCentre();

    protected override void OnEnable() => Centre();

    protected override void OnDisable() => Centre();

    // Only re-measures the centre, in case the layout moved since start (a resized window).
    public void OnPointerDown(PointerEventData eventData) => MeasureCentre();

    public void OnPointerUp(PointerEventData eventData) => Centre();

    public void OnDrag(PointerEventData eventData)
    {
        if (backgroundSprite is null) return;
        var width = backgroundSprite.Rect.Width;
        if (!(width > 0f) || !float.IsFinite(width))
        {
            // No radius to measure against: refuse rather than divide by zero.
            if (!refusedNoWidth) Log.Error("MVK_UI_Joystick \"" + GameObject.Name + "\" has a background without width; the stick is ignored.");
            refusedNoWidth = true;
            return;
        }
        var d = eventData.Position - joystickPosition;
        var radius = width / 2f;
        var length = d.Length();
        if (length > radius) inputVector = length > 1e-5f ? d / length : Vector2.Zero;
        else inputVector = d / radius;
        if (handleSprite is not null) handleSprite.AnchoredPosition = inputVector * radius;
    }

    private void MeasureCentre()
    {
        if (backgroundSprite is null) return;
        var world = backgroundSprite.WorldPivot;
        joystickPosition = _refCam is null ? new Vector2(world.X, world.Y) : Project(_refCam, world);
    }

    private void Centre()
    {
        inputVector = Vector2.Zero;
        if (handleSprite is not null) handleSprite.AnchoredPosition = Vector2.Zero;
    }

    private static Vector2 Project(Camera camera, Vector3 world)
    {
        var screen = camera.WorldToScreenPoint(world);
        return new Vector2(screen.X, screen.Y);
    }
}
