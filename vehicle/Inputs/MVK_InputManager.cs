using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Input.Actions;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

public delegate void onGearShiftedUp();
public delegate void onGearShiftedDown();
public delegate void onGearShiftedTo(int gearIndex);
public delegate void onGearShiftedToN();
public delegate void onGearToggle(MVK_Gearbox.TransmissionType transmissionType);
public delegate void onAutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear);
public delegate void onChangedCamera();
public delegate void onLookBackCamera(bool state);
public delegate void onHoldOrbitCamera(bool state);
public delegate void onPressedLowBeamLights();
public delegate void onPressedHighBeamLights();
public delegate void onPressedLeftIndicatorLights();
public delegate void onPressedRightIndicatorLights();
public delegate void onPressedIndicatorLights();
public delegate void onStartEngine();
public delegate void onStopEngine();
public delegate void onSteeringHelper();
public delegate void onTractionHelper();
public delegate void onAngularDragHelper();
public delegate void onABS();
public delegate void onESP();
public delegate void onTCS();
public delegate void onRecord();
public delegate void onReplay();
public delegate void onTrailerDetach();
public delegate void onOptions();

/// <summary>
/// The package's one source of player input: fills <see cref="inputs"/> every frame from the mobile controls, the
/// input action set or the named axes (chosen by the settings asset), and raises the 26 request events. Made on the
/// first read of <see cref="MVK_Singleton{T}.Instance"/> and kept across scene loads.
/// </summary>
public sealed class MVK_InputManager : MVK_Singleton<MVK_InputManager>
{
    public MVK_Inputs inputs = new();
    /// <summary>While true the manager leaves <see cref="inputs"/> alone.</summary>
    public bool overrideInputs;
    /// <summary>The action set in use; null until the action-set path first runs.</summary>
    public InputActionAsset? inputActionsInstance;

    // Actions read every frame (map 0: throttle, brake, steer, handbrake, nitrous, clutch; map 1: look).
    private InputAction? throttleAction, brakeAction, steerAction, handbrakeAction, nosAction, clutchAction, lookAction;

    // Callbacks this manager wired, removed again when it is destroyed so a later manager does not double them.
    private readonly List<(InputAction Action, Action<InputAction.CallbackContext> Callback, bool Canceled)> wired = new();

    public static event onGearShiftedUp? OnGearShiftedUp;
    public static event onGearShiftedDown? OnGearShiftedDown;
    public static event onGearShiftedTo? OnGearShiftedTo;
    public static event onGearShiftedToN? OnGearShiftedToN;
    public static event onGearToggle? OnGearToggle;
    public static event onAutomaticGear? OnAutomaticGear;
    public static event onChangedCamera? OnChangedCamera;
    public static event onLookBackCamera? OnLookBackCamera;
    public static event onHoldOrbitCamera? OnHoldOrbitCamera;
    public static event onPressedLowBeamLights? OnPressedLowBeamLights;
    public static event onPressedHighBeamLights? OnPressedHighBeamLights;
    public static event onPressedLeftIndicatorLights? OnPressedLeftIndicatorLights;
    public static event onPressedRightIndicatorLights? OnPressedRightIndicatorLights;
    public static event onPressedIndicatorLights? OnPressedIndicatorLights;
    public static event onStartEngine? OnStartEngine;
    public static event onStopEngine? OnStopEngine;
    public static event onSteeringHelper? OnSteeringHelper;
    public static event onTractionHelper? OnTractionHelper;
    public static event onAngularDragHelper? OnAngularDragHelper;
    public static event onABS? OnABS;
    public static event onESP? OnESP;
    public static event onTCS? OnTCS;
    public static event onRecord? OnRecord;
    public static event onReplay? OnReplay;
    public static event onTrailerDetach? OnTrailerDetach;
    public static event onOptions? OnOptions;

    protected override void Awake()
    {
        DontDestroyOnLoad(GameObject);
        inputActionsInstance = null;
    }

    public MVK_Inputs GetInputs() => inputs;

    /// <summary>Uses <paramref name="newInputs"/> as the record and stops writing it until <see cref="DisableOverrideInputs"/>.</summary>
    public void OverrideInputs(MVK_Inputs newInputs)
    {
        inputs = newInputs;
        overrideInputs = true;
    }

    public void DisableOverrideInputs() => overrideInputs = false;

    protected override void Update()
    {
        inputs ??= new MVK_Inputs();
        if (overrideInputs) return;
        var settings = MVKSettings;
        if (settings is not null && settings.mobileControllerEnabled)
            MobileInputs();
        else
            KeyboardInputs(settings);
    }

    private void MobileInputs()
    {
        var mobile = MVK_MobileInputs.Instance;
        if (mobile is null) return;
        inputs.throttleInput = mobile.throttleInput;
        inputs.brakeInput = mobile.brakeInput;
        inputs.steerInput = mobile.steerInput;
        inputs.handbrakeInput = mobile.ebrakeInput;
        inputs.nosInput = mobile.nosInput;
    }

    private void KeyboardInputs(MVK_Settings? settings)
    {
        if (settings is null || settings.useNewInputSystem) ActionSetInputs();
        else NamedAxisInputs();
    }

    protected override void OnDestroy() => UnwireActionSet();

    public void StartEngine() => OnStartEngine?.Invoke();
    public void StopEngine() => OnStopEngine?.Invoke();
    public void GearShiftUp() => OnGearShiftedUp?.Invoke();
    public void GearShiftDown() => OnGearShiftedDown?.Invoke();
    public void GearShiftToN() => OnGearShiftedToN?.Invoke();
    public void GearShiftTo(int gearIndex) => OnGearShiftedTo?.Invoke(gearIndex);
    public void ToggleGear(MVK_Gearbox.TransmissionType transmissionType) => OnGearToggle?.Invoke(transmissionType);
    public void AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear semiAutomaticDNRPGear) => OnAutomaticGear?.Invoke(semiAutomaticDNRPGear);
    public void ChangeCamera() => OnChangedCamera?.Invoke();
    public void LookBackCamera(bool state) => OnLookBackCamera?.Invoke(state);
    public void HoldOrbitCamera(bool state) => OnHoldOrbitCamera?.Invoke(state);
    public void LowBeamHeadlights() => OnPressedLowBeamLights?.Invoke();
    public void HighBeamHeadlights() => OnPressedHighBeamLights?.Invoke();
    public void IndicatorLeftlights() => OnPressedLeftIndicatorLights?.Invoke();
    public void IndicatorRightlights() => OnPressedRightIndicatorLights?.Invoke();
    public void Indicatorlights() => OnPressedIndicatorLights?.Invoke();
    public void Record() => OnRecord?.Invoke();
    public void Replay() => OnReplay?.Invoke();
    public void TrailDetach() => OnTrailerDetach?.Invoke();
    public void SteeringHelper() => OnSteeringHelper?.Invoke();
    public void TractionHelper() => OnTractionHelper?.Invoke();
    public void AngularDragHelper() => OnAngularDragHelper?.Invoke();
    public void ABS() => OnABS?.Invoke();
    public void ESP() => OnESP?.Invoke();
    public void TCS() => OnTCS?.Invoke();
    public void Options() => OnOptions?.Invoke();

    private void UnwireActionSet()
    {
        foreach (var (action, callback, canceled) in wired)
        {
            if (canceled) action.Canceled -= callback;
            else action.Performed -= callback;
        }
        wired.Clear();
        inputActionsInstance = null;
    }

    private void ActionSetInputs()
    {
        if (inputActionsInstance is null && !WireActionSet()) return;
        if (throttleAction is not null) inputs.throttleInput = throttleAction.ReadValue<float>();
        if (brakeAction is not null) inputs.brakeInput = brakeAction.ReadValue<float>();
        if (steerAction is not null) inputs.steerInput = steerAction.ReadValue<float>();
        if (handbrakeAction is not null) inputs.handbrakeInput = handbrakeAction.ReadValue<float>();
        if (nosAction is not null) inputs.nosInput = nosAction.ReadValue<float>();
        if (clutchAction is not null) inputs.clutchInput = clutchAction.ReadValue<float>();
        if (lookAction is not null) inputs.mouseInput = lookAction.ReadValue<Vector2>();
    }

    /// <summary>Takes the package's action set, enables it and wires the request callbacks once.</summary>
    private bool WireActionSet()
    {
        var set = MVK_InputActions.Instance?.inputActions;
        if (set is null) return false;
        inputActionsInstance = set;
        set.Enable();

        throttleAction = Action(set, 0, 0);
        brakeAction = Action(set, 0, 1);
        steerAction = Action(set, 0, 2);
        handbrakeAction = Action(set, 0, 3);
        nosAction = Action(set, 0, 12);
        clutchAction = Action(set, 0, 22);
        lookAction = Action(set, 1, 0);

        Performed(set, 0, 4, StartEngine);
        Performed(set, 0, 5, LowBeamHeadlights);
        Performed(set, 0, 6, HighBeamHeadlights);
        Performed(set, 0, 7, IndicatorRightlights);
        Performed(set, 0, 8, IndicatorLeftlights);
        Performed(set, 0, 9, Indicatorlights);
        Performed(set, 0, 10, GearShiftUp);
        Performed(set, 0, 11, GearShiftDown);
        Performed(set, 0, 13, TrailDetach);
        Performed(set, 0, 14, NGearPerformed);
        Performed(set, 0, 15, FirstGearPerformed);
        Performed(set, 0, 16, SecondGearPerformed);
        Performed(set, 0, 17, ThirdGearPerformed);
        Performed(set, 0, 18, FourthGearPerformed);
        Performed(set, 0, 19, FifthGearPerformed);
        Performed(set, 0, 20, SixthGearPerformed);
        Performed(set, 0, 21, ReverseGearPerformed);
        Performed(set, 1, 1, ChangeCamera);
        Wire(Action(set, 1, 2), LookBackCameraPerformed, canceled: false);
        Wire(Action(set, 1, 2), LookBackCameraCanceled, canceled: true);
        Wire(Action(set, 1, 4), HoldOrbitCameraPerformed, canceled: false);
        Wire(Action(set, 1, 4), HoldOrbitCameraCanceled, canceled: true);
        Performed(set, 2, 0, Record);
        Performed(set, 2, 1, Replay);
        return true;
    }

    private static InputAction? Action(InputActionAsset set, int map, int action)
    {
        var maps = set.ActionMaps;
        if (map >= maps.Count) return null;
        var actions = maps[map].Actions;
        return action < actions.Count ? actions[action] : null;
    }

    private void Performed(InputActionAsset set, int map, int action, System.Action raiser) =>
        Wire(Action(set, map, action), _ => raiser(), canceled: false);

    private void Wire(InputAction? action, Action<InputAction.CallbackContext> callback, bool canceled)
    {
        if (action is null) return;
        if (canceled) action.Canceled += callback;
        else action.Performed += callback;
        wired.Add((action, callback, canceled));
    }

    public void LookBackCameraPerformed(InputAction.CallbackContext context) => LookBackCamera(true);
    public void LookBackCameraCanceled(InputAction.CallbackContext context) => LookBackCamera(false);
    public void HoldOrbitCameraPerformed(InputAction.CallbackContext context) => HoldOrbitCamera(true);
    public void HoldOrbitCameraCanceled(InputAction.CallbackContext context) => HoldOrbitCamera(false);
    public void NGearPerformed() => GearShiftToN();
    public void FirstGearPerformed() => GearShiftTo(0);
    public void SecondGearPerformed() => GearShiftTo(1);
    public void ThirdGearPerformed() => GearShiftTo(2);
    public void FourthGearPerformed() => GearShiftTo(3);
    public void FifthGearPerformed() => GearShiftTo(4);
    public void SixthGearPerformed() => GearShiftTo(5);
    public void ReverseGearPerformed() => GearShiftTo(-1);

    private void NamedAxisInputs()
    {
        inputs.throttleInput = Mathf.Clamp01(Input.GetAxis("MVK_Throttle"));
        inputs.brakeInput = Mathf.Clamp01(-Input.GetAxis("MVK_Brake"));
        inputs.steerInput = Mathf.Clamp(Input.GetAxis("MVK_Steering"), -1f, 1f);
        inputs.clutchInput = Mathf.Clamp01(Input.GetAxis("MVK_Clutch"));
        inputs.handbrakeInput = Mathf.Clamp01(Input.GetAxis("MVK_Handbrake"));
        inputs.nosInput = Mathf.Clamp01(Input.GetAxis("MVK_Nos"));
        inputs.mouseInput = new Vector2(Input.GetAxisRaw("Mouse X"), Input.GetAxisRaw("Mouse Y"));

        if (Input.GetKeyDown(Key.I)) StartEngine();
        if (Input.GetKeyDown(Key.O)) StopEngine();
        if (Input.GetKeyDown(Key.LeftShift)) GearShiftUp();
        if (Input.GetKeyDown(Key.LeftCtrl)) GearShiftDown();
        if (Input.GetKeyDown(Key.C)) ChangeCamera();
        if (Input.GetKeyDown(Key.L)) LowBeamHeadlights();
        if (Input.GetKeyDown(Key.K)) HighBeamHeadlights();
        if (Input.GetKeyDown(Key.Q)) IndicatorLeftlights();
        if (Input.GetKeyDown(Key.E)) IndicatorRightlights();
        if (Input.GetKeyDown(Key.Z)) Indicatorlights();
        LookBackCamera(Input.GetKey(Key.B));
        if (Input.GetKeyDown(Key.R)) Record();
        if (Input.GetKeyDown(Key.P)) Replay();
        if (Input.GetKeyDown(Key.T)) TrailDetach();
    }
}
