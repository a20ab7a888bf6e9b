using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// A draggable on-screen steering wheel: circling a pointer around its centre turns it (up to
/// ±<see cref="steeringWheelMaximumsteerAngle"/>), letting go springs it back to straight. <see cref="input"/> is
/// the turn as a fraction of the maximum, -1..1 in steps of 0.01.
/// </summary>
public class MVK_UI_SteeringWheelController : MVK_UIComponent
{
    /// <summary>The wheel's image (on the same object), taken when the component wakes.</summary>
    public Image? steeringWheelTexture;

    /// <summary>Steer value, -1..1 in steps of 0.01.</summary>
    public float input;

    /// <summary>Turn of the wheel in degrees, positive to the right.</summary>
    public float steeringWheelAngle;

    /// <summary>Largest turn either way in degrees (default 270).</summary>
    public float steeringWheelMaximumsteerAngle = 270f;

    /// <summary>Return speed after release, in hundreds of degrees per second (default 20: 2000°/s).</summary>
    public float steeringWheelResetPosSpeed = 20f;

    /// <summary>Touches closer to the centre than this many screen pixels do not turn the wheel (default 5).</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;

    public RectTransform? steeringWheelRect;
    public CanvasGroup? steeringWheelCanvasGroup;

    /// <summary>Pointer angle from straight up, last frame and this frame, in degrees.</summary>
    public float steeringWheelTempAngle, steeringWheelNewAngle;

    public bool steeringWheelPressed;

    /// <summary>Wheel centre and pointer position in screen pixels.</summary>
    public Vector2 steeringWheelCenter, steeringWheelTouchPos;

    public EventTrigger? eventTrigger;

    /// <summary>True while a pointer holds the wheel.</summary>
    public bool IsPressed() => steeringWheelPressed;

    protected override void Awake()
    {
        steeringWheelTexture = GameObject.GetComponent<Image>();
        if (steeringWheelTexture is null) return;
        steeringWheelRect = steeringWheelTexture.RectTransform;
        steeringWheelCanvasGroup = GameObject.GetComponent<CanvasGroup>();
        var pivot = steeringWheelRect.WorldPivot;
        steeringWheelCenter = new Vector2(pivot.X, pivot.Y);
        eventTrigger = GameObject.GetComponent<EventTrigger>() ?? GameObject.AddComponent<EventTrigger>();
        eventTrigger.AddListener(EventTriggerType.PointerDown, OnPointerDown);
        eventTrigger.AddListener(EventTriggerType.Drag, OnDrag);
        eventTrigger.AddListener(EventTriggerType.EndDrag, OnEndDrag);
        // A tap without a drag never ends a drag: the lift itself lets the wheel go.
        eventTrigger.AddListener(EventTriggerType.PointerUp, OnEndDrag);
    }

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    private void OnPointerDown(PointerEventData data)
    {
        // The layout may have moved since waking (a resized window): measure the centre at each touch.
        if (steeringWheelRect is not null)
        {
            var pivot = steeringWheelRect.WorldPivot;
            steeringWheelCenter = new Vector2(pivot.X, pivot.Y);
        }
        steeringWheelPressed = true;
        steeringWheelTouchPos = data.Position;
        steeringWheelTempAngle = AngleFromUp(steeringWheelTouchPos - steeringWheelCenter);
    }

    private void OnDrag(PointerEventData data) => steeringWheelTouchPos = data.Position;

    private void OnEndDrag(PointerEventData data) => steeringWheelPressed = false;

    protected override void LateUpdate()
    {
        if (steeringWheelCanvasGroup is null || steeringWheelRect is null)
        {
            if (steeringWheelTexture is not null && steeringWheelTexture.GameObject.ActiveSelf) steeringWheelTexture.GameObject.SetActive(false);
            return;
        }
        if (!steeringWheelRect.GameObject.ActiveSelf) steeringWheelRect.GameObject.SetActive(true);

        if (steeringWheelPressed)
        {
            var fromCentre = steeringWheelTouchPos - steeringWheelCenter;
            steeringWheelNewAngle = AngleFromUp(fromCentre);
            if (fromCentre.Length() > steeringWheelCenterDeadZoneRadius)
            {
                var change = steeringWheelNewAngle - steeringWheelTempAngle;
                steeringWheelAngle += steeringWheelTouchPos.X > steeringWheelCenter.X ? change : -change;
            }
            steeringWheelAngle = Math.Clamp(steeringWheelAngle, -steeringWheelMaximumsteerAngle, steeringWheelMaximumsteerAngle);
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (!IsNearlyZero(steeringWheelAngle))
        {
            if (MathF.Abs(steeringWheelAngle) < MathF.Abs(steeringWheelResetPosSpeed))
            {
                steeringWheelAngle = 0f;
                return;
            }
            var step = steeringWheelResetPosSpeed * Time.DeltaTime * 100f;
            steeringWheelAngle = steeringWheelAngle > 0f ? MathF.Max(0f, steeringWheelAngle - step) : MathF.Min(0f, steeringWheelAngle + step);
        }

        steeringWheelRect.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steeringWheelAngle * MathF.PI / 180f);
        input = MathF.Round(steeringWheelAngle / steeringWheelMaximumsteerAngle * 100f, MidpointRounding.ToEven) / 100f;
    }

    /// <summary>Unsigned angle in degrees between straight up and <paramref name="v"/>; 0 for a vector of no length.</summary>
    private static float AngleFromUp(Vector2 v)
    {
        var length = v.Length();
        if (length < 1e-15f) return 0f;
        return MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * 180f / MathF.PI;
    }

    private static bool IsNearlyZero(float value) => MathF.Abs(value) < MathF.Max(1e-6f * MathF.Abs(value), float.Epsilon * 8f);

    private void Clear()
    {
        input = 0f;
        steeringWheelPressed = false;
    }
}
