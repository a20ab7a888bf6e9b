using Drift.Engine;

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
public sealed partial class MVK_InputManager : MVK_Singleton<MVK_InputManager>
{
    public MVK_Inputs inputs = new();
    /// <summary>While true the manager leaves <see cref="inputs"/> alone.</summary>
    public bool overrideInputs;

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
        ResetActionSet();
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

    // The two desktop paths read the engine's input layer (MVK_InputManager.Input.cs).
    partial void ActionSetInputs();
    partial void NamedAxisInputs();
    partial void ResetActionSet();
    partial void UnwireActionSet();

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
}
