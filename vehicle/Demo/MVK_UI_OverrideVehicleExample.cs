using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// Example of driving a car from code: the sliders' values become the car's inputs while the override is on
/// (through the car's input module), and the status label says whether it is.
/// </summary>
public class MVK_UI_OverrideVehicleExample : MVK_UIComponent
{
    public MVK_CarController? targetVehicle;

    /// <summary>Follow the registry's player car (default true).</summary>
    public bool takePlayerVehicle = true;

    public MVK_Inputs newInputs = new();
    public bool overrideNow;
    public Text? statusText;
    public Slider? throttle, brake, steering, handbrake, nos;

    protected override void Update()
    {
        if (throttle is not null) newInputs.throttleInput = throttle.Value;
        if (brake is not null) newInputs.brakeInput = brake.Value;
        if (steering is not null) newInputs.steerInput = steering.Value;
        if (handbrake is not null) newInputs.handbrakeInput = handbrake.Value;
        if (nos is not null) newInputs.nosInput = nos.Value;
        if (takePlayerVehicle) targetVehicle = MVK_SceneManager.Existing?.activePlayerVehicle;

        var module = TargetInputs();
        if (module is not null && overrideNow) module.OverrideInputs(newInputs);
        if (statusText is null) return;
        var status = module is null ? "Status: Disabled" : module.overridePlayerInputs ? "Status: Enabled" : "Status: False";
        if (statusText.Value != status) statusText.Value = status;
    }

    public void EnableOverride()
    {
        overrideNow = true;
        TargetInputs()?.OverrideInputs(newInputs);
    }

    public void DisableOverride()
    {
        overrideNow = false;
        TargetInputs()?.DisableOverrideInputs();
    }

    private MVK_Input? TargetInputs()
    {
        if (!MVK_Live.Is(targetVehicle)) return null;
        var module = targetVehicle!.Inputs;
        return MVK_Live.Is(module) ? module : null;
    }
}
