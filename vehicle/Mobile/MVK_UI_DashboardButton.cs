/*
 * Turns a click on a HUD element into one driving command and keeps an optional "on" image in step
 * with the player car. buttonType selects both halves: Press maps it to a call on the input
 * manager, and FeatureOn maps it to a flag read from the car. CheckImage joins that flag to
 * imageOn, and runs when the button is enabled, when the vehicle-changed event fires and after a
 * click. Nothing polls per frame, so a state changed by other means shows at the next of these
 * moments.
 */
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// A HUD button for one discrete driving command (engine, lights, gears, helpers, camera, options). A click raises
/// the command on the input manager; <see cref="imageOn"/> then shows whether the player car's feature is on.
/// </summary>
public class MVK_UI_DashboardButton : MVK_UIComponent, IPointerClickHandler
{
    /// <summary>
    /// Numbers are written out, so adding or reordering names leaves the other values alone.
    /// StartEngine must stay 0 for an unset buttonType to mean it.
    /// </summary>
    public enum ButtonType
    {
        StartEngine = 0, StopEngine = 1, ABS = 2, ESP = 3, TCS = 4, Headlights = 5, LeftIndicator = 6, RightIndicator = 7,
        Low = 8, Med = 9, High = 10, SH = 11, GearUp = 12, GearDown = 13, HazardLights = 14, ChangeCamera = 15,
        SteeringHelper = 16, TractionHelper = 17, AngularDragHelper = 18, TurnHelper = 19, TrailAttachDetach = 20,
        GearToggle = 21, AutomaticGear_D = 22, AutomaticGear_N = 23, AutomaticGear_R = 24, AutomaticGear_P = 25,
        GearToggleAutomatic = 26, GearToggleDNRP = 27, GearToggleManual = 28, Options = 29, HighHeadLights = 30,
    }

    /// <summary>The command this button raises (default <see cref="ButtonType.StartEngine"/>).</summary>
    public ButtonType buttonType;

    /// <summary>Shown while the button's feature is on; none leaves the look alone.</summary>
    public GameObject? imageOn;

    /// <summary>
    /// Holds one delegate for both subscribing and unsubscribing, so OnDisable removes exactly what
    /// OnEnable added.
    /// </summary>
    private readonly onVehicleChanged refreshOnChange;

    /// <summary>
    /// Assigned here because a field initializer cannot refer to an instance method.
    /// </summary>
    public MVK_UI_DashboardButton() => refreshOnChange = CheckImage;

    protected override void OnEnable()
    {
        // Paired with the removal in OnDisable; an unmatched add would run CheckImage once more
        // per event after each re-enable.
        MVK_Events.OnVehicleChanged += refreshOnChange;
        // The car may have changed while the button was disabled and unsubscribed, so the image is
        // read afresh.
        CheckImage();
    }

    protected override void OnDisable() => MVK_Events.OnVehicleChanged -= refreshOnChange;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The command goes first, so the check that follows reads the state it leaves behind. Only
        // the clicked button is refreshed, not others showing a related state.
        Press();
        CheckImage();
    }

    /// <summary>Raises the button's command on the input manager.</summary>
    public void Press()
    {
        var m = MVK_InputManager.Instance;
        switch (buttonType)
        {
            case ButtonType.StartEngine: m.StartEngine(); break;
            case ButtonType.StopEngine: m.StopEngine(); break;
            case ButtonType.ABS: m.ABS(); break;
            case ButtonType.ESP: m.ESP(); break;
            case ButtonType.TCS: m.TCS(); break;
            case ButtonType.Headlights: m.LowBeamHeadlights(); break;
            case ButtonType.LeftIndicator: m.IndicatorLeftlights(); break;
            case ButtonType.RightIndicator: m.IndicatorRightlights(); break;
            case ButtonType.GearUp: m.GearShiftUp(); break;
            case ButtonType.GearDown: m.GearShiftDown(); break;
            case ButtonType.HazardLights: m.Indicatorlights(); break;
            case ButtonType.ChangeCamera: m.ChangeCamera(); break;
            case ButtonType.SteeringHelper: m.SteeringHelper(); break;
            case ButtonType.TractionHelper: m.TractionHelper(); break;
            case ButtonType.AngularDragHelper: m.AngularDragHelper(); break;
            // Detaching is a press, never a side effect of redrawing the button.
            case ButtonType.TrailAttachDetach: m.TrailDetach(); break;
            // Makes the same request as GearToggleAutomatic, but FeatureOn has a state only for
            // the latter, so this kind never changes its image.
            case ButtonType.GearToggle: m.ToggleGear(MVK_Gearbox.TransmissionType.Automatic); break;
            case ButtonType.AutomaticGear_D: m.AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear.D); break;
            case ButtonType.AutomaticGear_N: m.AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear.N); break;
            case ButtonType.AutomaticGear_R: m.AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear.R); break;
            case ButtonType.AutomaticGear_P: m.AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear.P); break;
            case ButtonType.GearToggleAutomatic: m.ToggleGear(MVK_Gearbox.TransmissionType.Automatic); break;
            case ButtonType.GearToggleDNRP: m.ToggleGear(MVK_Gearbox.TransmissionType.Automatic_DNRP); break;
            case ButtonType.GearToggleManual: m.ToggleGear(MVK_Gearbox.TransmissionType.Manual); break;
            case ButtonType.Options: m.Options(); break;
            case ButtonType.HighHeadLights: m.HighBeamHeadlights(); break;
        }
    }

    /// <summary>Shows <see cref="imageOn"/> exactly when the player car's feature is on; changes nothing else.</summary>
    public void CheckImage()
    {
        if (imageOn is null) return;
        var car = MVK_SceneManager.Existing?.activePlayerVehicle;
        // Without a live player car the image keeps its last state instead of being switched off.
        if (!MVK_Live.Is(car)) return;
        // Three outcomes: null fails the pattern and leaves the image alone, a value equal to
        // ActiveSelf needs no call, and a differing one is applied. An ABS button with its image
        // showing and s1.ABS false gives on = false, so the image is hidden.
        if (FeatureOn(car!) is { } on && imageOn.ActiveSelf != on) imageOn.SetActive(on);
    }

    // Null when the car lacks the module, or the kind has no image.
    private bool? FeatureOn(MVK_CarController car)
    {
        switch (buttonType)
        {
            case ButtonType.ABS: return car.Stability is { } s1 ? s1.ABS : null;
            case ButtonType.ESP: return car.Stability is { } s2 ? s2.ESP : null;
            case ButtonType.TCS: return car.Stability is { } s3 ? s3.TCS : null;
            case ButtonType.SteeringHelper: return car.Stability is { } s4 ? s4.steeringHelper : null;
            case ButtonType.TractionHelper: return car.Stability is { } s5 ? s5.tractionHelper : null;
            case ButtonType.AngularDragHelper: return car.Stability is { } s6 ? s6.angularDragHelper : null;
            case ButtonType.Headlights: return car.Lights is { } l1 ? l1.lowBeamHeadlights : null;
            case ButtonType.HighHeadLights: return car.Lights is { } l2 ? l2.highBeamHeadlights : null;
            case ButtonType.LeftIndicator: return car.Lights is { } l3 ? l3.indicatorsLeft : null;
            case ButtonType.RightIndicator: return car.Lights is { } l4 ? l4.indicatorsRight : null;
            case ButtonType.HazardLights: return car.Lights is { } l5 ? l5.indicatorsAll : null;
            // Compares the gearbox's current type with the one this button requests, so a car in
            // Manual gives false here and true for GearToggleManual.
            case ButtonType.GearToggleAutomatic: return car.Gearbox is { } g1 ? g1.transmissionType == MVK_Gearbox.TransmissionType.Automatic : null;
            case ButtonType.GearToggleDNRP: return car.Gearbox is { } g2 ? g2.transmissionType == MVK_Gearbox.TransmissionType.Automatic_DNRP : null;
            case ButtonType.GearToggleManual: return car.Gearbox is { } g3 ? g3.transmissionType == MVK_Gearbox.TransmissionType.Manual : null;
            // Kinds such as GearUp or ChangeCamera have no on/off state to show. Returning false
            // instead would make CheckImage hide their imageOn.
            default: return null;
        }
    }
}
