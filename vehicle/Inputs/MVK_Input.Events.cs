/*
 * Turns the input manager's one-off requests for engine, gears, lights, driving aids, trailer and
 * recorder into changes on the car. OnEnable calls Subscribe and OnDisable calls Unsubscribe, with
 * _subscribed keeping the two in step. A raised event runs a handler that fetches the part it
 * needs through PlayerCar, returns if MVK_Live.Is rejects it, changes the part and then reports
 * through Inform. Modules on several cars can be subscribed at once, so the PlayerCar test is what
 * keeps the other cars from reacting to the player's keys.
 */
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>The input manager's discrete events for this car; each acts only while the player controls the car.</summary>
public partial class MVK_Input
{
    // Delegates made once so that unsubscribing removes exactly what was added, without allocating per toggle.
    onStartEngine? _startEngine;
    onStopEngine? _stopEngine;
    onGearShiftedUp? _shiftUp;
    onGearShiftedDown? _shiftDown;
    onGearShiftedTo? _shiftTo;
    onGearShiftedToN? _shiftToN;
    onGearToggle? _gearToggle;
    onAutomaticGear? _automaticGear;
    onPressedLowBeamLights? _lowBeam;
    onPressedHighBeamLights? _highBeam;
    onPressedLeftIndicatorLights? _leftIndicator;
    onPressedRightIndicatorLights? _rightIndicator;
    onPressedIndicatorLights? _hazards;
    onSteeringHelper? _steeringHelper;
    onTractionHelper? _tractionHelper;
    onAngularDragHelper? _angularDragHelper;
    onABS? _abs;
    onESP? _esp;
    onTCS? _tcs;
    onTrailerDetach? _trailerDetach;
    onRecord? _record;
    onReplay? _replay;
    /// <summary>
    /// True from the end of Subscribe until the end of Unsubscribe, so repeated calls to either one
    /// have no further effect.
    /// </summary>
    bool _subscribed;

    /// <summary>
    /// Adding an event takes four matching edits: a delegate field, its creation here, the += here
    /// and the -= in Unsubscribe. Without the last, a disabled module would go on handling that
    /// event.
    /// </summary>
    void Subscribe()
    {
        // A second round of += would run each handler twice per request, and a toggle would undo
        // itself: low beams would go on and straight off again.
        if (_subscribed) return;
        // The ??= builds each delegate on the first call only; later enables reuse the same
        // instances.
        _startEngine ??= StartEngineHandler;
        _stopEngine ??= StopEngineHandler;
        _shiftUp ??= GearShiftedUpHandler;
        _shiftDown ??= GearShiftedDownHandler;
        _shiftTo ??= GearShiftedToHandler;
        _shiftToN ??= GearShiftedToNHandler;
        _gearToggle ??= GearToggleHandler;
        _automaticGear ??= AutomaticGearHandler;
        _lowBeam ??= LowBeamHandler;
        _highBeam ??= HighBeamHandler;
        _leftIndicator ??= LeftIndicatorHandler;
        _rightIndicator ??= RightIndicatorHandler;
        _hazards ??= IndicatorsHandler;
        _steeringHelper ??= SteeringHelperHandler;
        _tractionHelper ??= TractionHelperHandler;
        _angularDragHelper ??= AngularDragHelperHandler;
        _abs ??= AbsHandler;
        _esp ??= EspHandler;
        _tcs ??= TcsHandler;
        _trailerDetach ??= TrailerDetachHandler;
        _record ??= RecordHandler;
        _replay ??= ReplayHandler;

        MVK_InputManager.OnStartEngine += _startEngine;
        MVK_InputManager.OnStopEngine += _stopEngine;
        MVK_InputManager.OnGearShiftedUp += _shiftUp;
        MVK_InputManager.OnGearShiftedDown += _shiftDown;
        MVK_InputManager.OnGearShiftedTo += _shiftTo;
        MVK_InputManager.OnGearShiftedToN += _shiftToN;
        MVK_InputManager.OnGearToggle += _gearToggle;
        MVK_InputManager.OnAutomaticGear += _automaticGear;
        MVK_InputManager.OnPressedLowBeamLights += _lowBeam;
        MVK_InputManager.OnPressedHighBeamLights += _highBeam;
        MVK_InputManager.OnPressedLeftIndicatorLights += _leftIndicator;
        MVK_InputManager.OnPressedRightIndicatorLights += _rightIndicator;
        MVK_InputManager.OnPressedIndicatorLights += _hazards;
        MVK_InputManager.OnSteeringHelper += _steeringHelper;
        MVK_InputManager.OnTractionHelper += _tractionHelper;
        MVK_InputManager.OnAngularDragHelper += _angularDragHelper;
        MVK_InputManager.OnABS += _abs;
        MVK_InputManager.OnESP += _esp;
        MVK_InputManager.OnTCS += _tcs;
        MVK_InputManager.OnTrailerDetach += _trailerDetach;
        MVK_InputManager.OnRecord += _record;
        MVK_InputManager.OnReplay += _replay;
        _subscribed = true;
    }

    void Unsubscribe()
    {
        // Covers a disable that comes before any Subscribe, when the delegate fields are still
        // null.
        if (!_subscribed) return;
        MVK_InputManager.OnStartEngine -= _startEngine;
        MVK_InputManager.OnStopEngine -= _stopEngine;
        MVK_InputManager.OnGearShiftedUp -= _shiftUp;
        MVK_InputManager.OnGearShiftedDown -= _shiftDown;
        MVK_InputManager.OnGearShiftedTo -= _shiftTo;
        MVK_InputManager.OnGearShiftedToN -= _shiftToN;
        MVK_InputManager.OnGearToggle -= _gearToggle;
        MVK_InputManager.OnAutomaticGear -= _automaticGear;
        MVK_InputManager.OnPressedLowBeamLights -= _lowBeam;
        MVK_InputManager.OnPressedHighBeamLights -= _highBeam;
        MVK_InputManager.OnPressedLeftIndicatorLights -= _leftIndicator;
        MVK_InputManager.OnPressedRightIndicatorLights -= _rightIndicator;
        MVK_InputManager.OnPressedIndicatorLights -= _hazards;
        MVK_InputManager.OnSteeringHelper -= _steeringHelper;
        MVK_InputManager.OnTractionHelper -= _tractionHelper;
        MVK_InputManager.OnAngularDragHelper -= _angularDragHelper;
        MVK_InputManager.OnABS -= _abs;
        MVK_InputManager.OnESP -= _esp;
        MVK_InputManager.OnTCS -= _tcs;
        MVK_InputManager.OnTrailerDetach -= _trailerDetach;
        MVK_InputManager.OnRecord -= _record;
        MVK_InputManager.OnReplay -= _replay;
        // The delegate fields stay filled, so the next Subscribe only has to attach them again.
        _subscribed = false;
    }

    /// <summary>The player's car, or none when the player does not control this car now.</summary>
    MVK_CarController? PlayerCar => CarController is { } car && car.IsControllableByPlayer() ? car : null;

    /// <summary>
    /// Handlers call this after making their change, so messages built from a flag show its new
    /// value. The caller's text is put together before the settings are tested, even when nothing
    /// is sent.
    /// </summary>
    void Inform(string text)
    {
        var settings = MVKSettings;
        if (settings is not null && settings.useInputDebugger) MVK_Events.Event_OnMVKUIInformer(text);
    }

    /// <summary>
    /// Gives the word that ends the toggle messages, as in "Switched ABS To True".
    /// </summary>
    static string OnOff(bool value) => value ? "True" : "False";

    /// <summary>
    /// Acts as a toggle: the start request stops an engine that is already running.
    /// </summary>
    void StartEngineHandler()
    {
        var engine = PlayerCar?.Engine;
        // When the player does not control the car, PlayerCar is null and the ?. makes engine null
        // too, so that case and a missing engine both end here. The other handlers rely on the
        // same check, which is why they can use the null-forgiving operator afterwards.
        if (!MVK_Live.Is(engine)) return;
        if (engine!.engineRunning)
        {
            engine.StopEngine();
            Inform("Killing Engine");
        }
        else
        {
            engine.StartEngine();
            Inform("Starting Engine");
        }
    }

    /// <summary>
    /// Only ever stops. It does not look at engineRunning, so the message is sent for an engine
    /// that was already off as well.
    /// </summary>
    void StopEngineHandler()
    {
        var engine = PlayerCar?.Engine;
        if (!MVK_Live.Is(engine)) return;
        engine!.StopEngine();
        Inform("Stopped Engine");
    }

    void GearShiftedUpHandler()
    {
        var gearbox = PlayerCar?.Gearbox;
        if (!MVK_Live.Is(gearbox)) return;
        // The outcome of the shift is not examined, so the message confirms the request rather
        // than a completed gear change.
        gearbox!.ShiftUp();
        Inform("Shifted Up");
    }

    void GearShiftedDownHandler()
    {
        var gearbox = PlayerCar?.Gearbox;
        if (!MVK_Live.Is(gearbox)) return;
        gearbox!.ShiftDown();
        Inform("Shifted Down");
    }

    /// <summary>
    /// The number goes to the gearbox unchanged and is printed as it is, so a request for 0, the
    /// gear AdaptToCar picks to leave reverse, reads "Shifted To: 0".
    /// </summary>
    void GearShiftedToHandler(int gear)
    {
        var gearbox = PlayerCar?.Gearbox;
        if (!MVK_Live.Is(gearbox)) return;
        gearbox!.ShiftToGear(gear);
        Inform("Shifted To: " + gear);
    }

    void GearShiftedToNHandler()
    {
        var gearbox = PlayerCar?.Gearbox;
        // Neutral is not toggled in the middle of a shift, nor before the gearbox has a current
        // gear state.
        if (!MVK_Live.Is(gearbox) || gearbox!.shiftingNow || gearbox.currentGearState is null) return;
        var state = gearbox.currentGearState;
        // Whatever state is not Neutral becomes Neutral, and Neutral becomes InForwardGear. The
        // earlier state is not remembered, so two presses end in InForwardGear whatever came
        // before the first. The state is written directly, without calling a shift method.
        state.gearState = state.gearState == MVK_Gearbox.CurrentGearState.GearState.Neutral
            ? MVK_Gearbox.CurrentGearState.GearState.InForwardGear
            : MVK_Gearbox.CurrentGearState.GearState.Neutral;
        Inform(state.gearState == MVK_Gearbox.CurrentGearState.GearState.Neutral ? "Shifted To N" : "Shifted From N");
    }

    void GearToggleHandler(MVK_Gearbox.TransmissionType transmissionType)
    {
        var gearbox = PlayerCar?.Gearbox;
        if (!MVK_Live.Is(gearbox)) return;
        // Replaces only the transmission type; the current gear and automaticGearSelector are left
        // as they were.
        gearbox!.transmissionType = transmissionType;
        Inform("Automatic Gearbox = " + transmissionType.ToString());
    }

    void AutomaticGearHandler(MVK_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear)
    {
        var gearbox = PlayerCar?.Gearbox;
        if (!MVK_Live.Is(gearbox)) return;
        // Picking a selector position also switches the gearbox to Automatic_DNRP, whatever type
        // it had. AdaptToCar tests for Automatic alone, so its automatic reverse and pedal swap do
        // not apply to a car with a gearbox in this mode.
        gearbox!.transmissionType = MVK_Gearbox.TransmissionType.Automatic_DNRP;
        gearbox.automaticGearSelector = semiAutomaticDNRPGear;
        Inform("Automatic Gearbox = " + semiAutomaticDNRPGear.ToString());
    }

    /// <summary>
    /// Flips the low beam flag alone; the high beam flag is separate, so both can be on together.
    /// </summary>
    void LowBeamHandler()
    {
        var lights = PlayerCar?.Lights;
        if (!MVK_Live.Is(lights)) return;
        lights!.lowBeamHeadlights = !lights.lowBeamHeadlights;
        Inform("Switched Low Beam Lights To " + OnOff(lights.lowBeamHeadlights));
    }

    void HighBeamHandler()
    {
        var lights = PlayerCar?.Lights;
        if (!MVK_Live.Is(lights)) return;
        lights!.highBeamHeadlights = !lights.highBeamHeadlights;
        Inform("Switched High Beam Lights To " + OnOff(lights.highBeamHeadlights));
    }

    void LeftIndicatorHandler()
    {
        var lights = PlayerCar?.Lights;
        if (!MVK_Live.Is(lights)) return;
        // This handler and the next two each flip their own flag and clear the other two, so after
        // any of them at most one is set. With the hazards on, pressing left gives left on and all
        // off; pressing left again turns everything off.
        lights!.indicatorsLeft = !lights.indicatorsLeft;
        lights.indicatorsRight = false;
        lights.indicatorsAll = false;
        Inform("Switched Left Indicators To " + OnOff(lights.indicatorsLeft));
    }

    void RightIndicatorHandler()
    {
        var lights = PlayerCar?.Lights;
        if (!MVK_Live.Is(lights)) return;
        lights!.indicatorsRight = !lights.indicatorsRight;
        lights.indicatorsLeft = false;
        lights.indicatorsAll = false;
        Inform("Switched Right Indicators To " + OnOff(lights.indicatorsRight));
    }

    void IndicatorsHandler()
    {
        var lights = PlayerCar?.Lights;
        if (!MVK_Live.Is(lights)) return;
        // Switching the hazards off does not bring back a left or right signal that was on before
        // them, since that flag was cleared when they came on.
        lights!.indicatorsAll = !lights.indicatorsAll;
        lights.indicatorsLeft = false;
        lights.indicatorsRight = false;
        Inform("Switched All Indicators To " + OnOff(lights.indicatorsAll));
    }

    /// <summary>
    /// The driving aids are independent flags on the car's Stability part: this handler and the
    /// five like it flip one each and leave the rest alone.
    /// </summary>
    void SteeringHelperHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.steeringHelper = !s.steeringHelper;
        Inform("Switched Steering Helper To " + OnOff(s.steeringHelper));
    }

    void TractionHelperHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.tractionHelper = !s.tractionHelper;
        Inform("Switched Traction Helper To " + OnOff(s.tractionHelper));
    }

    void AngularDragHelperHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.angularDragHelper = !s.angularDragHelper;
        Inform("Switched Angular Drag Helper To " + OnOff(s.angularDragHelper));
    }

    void AbsHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.ABS = !s.ABS;
        Inform("Switched ABS To " + OnOff(s.ABS));
    }

    void EspHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.ESP = !s.ESP;
        Inform("Switched ESP To " + OnOff(s.ESP));
    }

    void TcsHandler()
    {
        var s = PlayerCar?.Stability;
        if (!MVK_Live.Is(s)) return;
        s!.TCS = !s.TCS;
        Inform("Switched TCS To " + OnOff(s.TCS));
    }

    void TrailerDetachHandler()
    {
        var attacher = PlayerCar?.OtherAddonsManager?.TrailAttacher;
        // Detaching may fail, in which case DetachAttachedTrailer returns false and no message is
        // sent.
        if (!MVK_Live.Is(attacher) || !attacher!.DetachAttachedTrailer()) return;
        Inform("Trailer Detached");
    }

    void RecordHandler()
    {
        var recorder = PlayerCar?.OtherAddonsManager?.Recorder;
        if (!MVK_Live.Is(recorder)) return;
        recorder!.Record();
        // The flag is read after Record has run, so the message tells which state the call left
        // the recorder in.
        Inform(recorder.isRecording ? "Recording Started" : "Recording Stopped");
    }

    void ReplayHandler()
    {
        var recorder = PlayerCar?.OtherAddonsManager?.Recorder;
        if (!MVK_Live.Is(recorder)) return;
        recorder!.Play();
        // As with recording, isPlaying is read only after Play, so the text matches the resulting
        // state.
        Inform(recorder.isPlaying ? "Replaying Started" : "Replaying Stopped");
    }
}
