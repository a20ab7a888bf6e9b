using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Input;

namespace Drift.Vehicle;

/// <summary>
/// The scene's on-screen driving controls: shows the controls of the chosen scheme
/// (<see cref="MVK_Settings.mobileController"/>) while <see cref="MVK_Settings.mobileControllerEnabled"/> is on, and
/// every frame folds them into five values the input manager copies into the player's input record.
/// </summary>
public class MVK_MobileInputs : MVK_GenericComponent
{
    private static readonly ContextLocal<StrongBox<MVK_MobileInputs?>> instanceLocal = new(static () => new());
    private static MVK_MobileInputs? instance { get => instanceLocal.Value.Value; set => instanceLocal.Value.Value = value; }

    /// <summary>The canvas holding every control; hidden while on-screen control is off.</summary>
    public GameObject? mobileCanvas;

    public MVK_UIController? throttle, brake, left, right, ebrake, nos;
    public MVK_UI_SteeringWheelController? steeringWheel;
    public MVK_UI_Joystick? joystick;

    /// <summary>Folded values: throttle, brake, handbrake and boost 0..1, steer -1..1.</summary>
    public float throttleInput, brakeInput, steerInput, ebrakeInput, nosInput;

    /// <summary>The scene's mobile controls, or none.</summary>
    public static MVK_MobileInputs? Instance
    {
        get
        {
            if (!MVK_Live.Is(instance)) instance = Objects.FindObjectOfType<MVK_MobileInputs>();
            return instance;
        }
    }

    protected override void Update()
    {
        var settings = MVKSettings;
        if (settings is null || mobileCanvas is null) return;
        if (!settings.mobileControllerEnabled)
        {
            if (mobileCanvas.ActiveSelf) mobileCanvas.SetActive(false);
            return;
        }
        if (!mobileCanvas.ActiveSelf) mobileCanvas.SetActive(true);

        var scheme = settings.mobileController;
        var accelerometer = Input.Devices.Accelerometer;
        ShowSchemeControls(scheme, accelerometer);
        ShowBoostForPlayerCar();
        Fold(scheme, accelerometer, settings.gyroSensitivity);
    }

    private void ShowSchemeControls(MVK_Settings.MobileController scheme, AccelerometerDevice accelerometer)
    {
        SetShown(steeringWheel, scheme == MVK_Settings.MobileController.SteeringWheel);
        SetShown(joystick, scheme == MVK_Settings.MobileController.Joystick);
        var buttons = scheme == MVK_Settings.MobileController.TouchScreen;
        SetShown(left, buttons);
        SetShown(right, buttons);
        if (scheme == MVK_Settings.MobileController.Gyro && accelerometer.IsPresent && !accelerometer.Enabled) accelerometer.Enable();
    }

    // The boost button is offered exactly when the player's car carries nitrous; without a player car it stays as the scene set it.
    private void ShowBoostForPlayerCar()
    {
        if (nos is null) return;
        var car = MVK_SceneManager.Existing?.activePlayerVehicle;
        if (!MVK_Live.Is(car)) return;
        SetShown(nos, MVK_Live.Is(car!.OtherAddonsManager?.Nos));
    }

    private void Fold(MVK_Settings.MobileController scheme, AccelerometerDevice accelerometer, float gyroSensitivity)
    {
        if (throttle is not null) throttleInput = throttle.input;
        if (left is not null && right is not null) steerInput = right.input - left.input;
        if (steeringWheel is not null) steerInput += steeringWheel.input;
        if (joystick is not null) steerInput += joystick.inputHorizontal;
        if (brake is not null) brakeInput = brake.input;
        if (ebrake is not null) ebrakeInput = ebrake.input;
        if (nos is not null) nosInput = nos.input;
        throttleInput += nosInput;
        if (scheme == MVK_Settings.MobileController.Gyro && accelerometer.IsPresent)
            steerInput += accelerometer.Acceleration.X * gyroSensitivity;

        throttleInput = Math.Clamp(throttleInput, 0f, 1f);
        brakeInput = Math.Clamp(brakeInput, 0f, 1f);
        ebrakeInput = Math.Clamp(ebrakeInput, 0f, 1f);
        nosInput = Math.Clamp(nosInput, 0f, 1f);
        steerInput = Math.Clamp(steerInput, -1f, 1f);
    }

    private static void SetShown(Component? control, bool shown)
    {
        if (control is null) return;
        if (control.GameObject.ActiveSelf != shown) control.GameObject.SetActive(shown);
    }
}
