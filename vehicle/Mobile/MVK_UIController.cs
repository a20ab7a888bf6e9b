using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// An on-screen pedal or button with a ramped value: <see cref="input"/> rises while a pointer holds it and falls
/// after release, so a tap gives a short, soft press like a key on a driving axis.
/// </summary>
public class MVK_UIController : MVK_UIComponent, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The button on the same object, taken when the control wakes; a non-interactable one reads 0.</summary>
    public Selectable? button;

    /// <summary>Current value, 0..1.</summary>
    public float input;

    /// <summary>Rise per second while pressed (default 5: full travel in 0.2 s).</summary>
    public float sensitivity = 5f;

    /// <summary>Fall per second while released (default 5).</summary>
    public float gravity = 5f;

    /// <summary>True while a pointer holds the control.</summary>
    public bool isPressing;

    protected override void Awake() => button = GameObject.GetComponent<Selectable>();

    protected override void OnEnable() => Clear();

    protected override void OnDisable() => Clear();

    public void OnPointerDown(PointerEventData eventData) => isPressing = true;

    public void OnPointerUp(PointerEventData eventData) => isPressing = false;

    protected override void Update()
    {
        if (button is not null && !button.IsInteractable())
        {
            Clear();
            return;
        }
        input += (isPressing ? sensitivity : -gravity) * Time.DeltaTime;
        input = Math.Clamp(input, 0f, 1f);
    }

    private void Clear()
    {
        input = 0f;
        isPressing = false;
    }
}
