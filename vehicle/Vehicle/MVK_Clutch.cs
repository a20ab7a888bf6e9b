using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The clutch: passes (1 − <see cref="clutchInput"/>) of the engine's torque on to the gearbox every physics step.
/// Automatic by default: closes above <see cref="engageRPM"/> with throttle or speed, presses while shifting or
/// handbraking.
/// </summary>
public class MVK_Clutch : MVK_Component
{
    /// <summary>Skip the input step; <see cref="clutchInput"/> comes from <see cref="OverrideInput"/>.</summary>
    public bool overrideClutch;
    /// <summary>Smoothed pedal: 1 pressed (open), 0 released (closed).</summary>
    public float clutchInput = 1f;
    public float clutchInputRaw = 1f;
    /// <summary>Half the smoothing time of the pedal, seconds (default 0.125).</summary>
    public float clutchInertia = 0.125f;
    public bool automaticClutch = true;
    public bool forceToPressClutch;
    public bool pressClutchWhileShiftingGears = true;
    public bool pressClutchWhileHandbraking = true;
    /// <summary>Engine speed above which the automatic clutch may close, rpm (default 1000).</summary>
    public float engageRPM = 1000f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public MVK_Event_Output outputEvent = new();
    public MVK_Output output = new();
    public float velocity;

    /// <summary>Listener of the engine's output event.</summary>
    public void ReceiveOutput(MVK_Output output) => receivedTorqueAsNM = output.NM;

    public void OverrideInput(float targetInput)
    {
        clutchInput = targetInput;
        clutchInputRaw = targetInput;
    }

    public void Reload()
    {
        clutchInput = clutchInputRaw = 1f;
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        if (car is null) return;
        Step(car, Time.DeltaTime);
    }

    /// <summary>One physics step against the car's fields: pedal input (unless overridden), then output.</summary>
    /// <param name="dt">Step length, seconds.</param>
    public void Step(MVK_CarController car, float dt)
    {
        if (!overrideClutch) UpdateInput(car, dt);
        producedTorqueAsNM = receivedTorqueAsNM * (1f - clutchInput);
        output ??= new MVK_Output();
        output.NM = producedTorqueAsNM;
        outputEvent?.Invoke(output);
    }

    private void UpdateInput(MVK_CarController car, float dt)
    {
        if (!automaticClutch)
        {
            clutchInput = Mathf.Clamp01(forceToPressClutch ? 1f : car.clutchInput_P);
            return;
        }

        float target;
        if (car.engineRPM > engageRPM)
            target = car.throttleInput_V >= 0.1f ? 0f : MathF.Abs(car.speed) > 10f ? 0f : 1f;
        else
            target = 1f;
        clutchInputRaw = Mathf.Clamp01(target);
        if (pressClutchWhileShiftingGears && car.shiftingNow) clutchInputRaw = 1f;
        if (pressClutchWhileHandbraking && car.handbrakeInput_V >= 0.75f) clutchInputRaw = 1f;

        var v = MVK_Smoothing.Damp(clutchInput, clutchInputRaw, ref velocity, 2f * clutchInertia, dt);
        if (clutchInputRaw > 0.95f && v > 0.95f) v = 1f;
        if (v < 0.05f && clutchInputRaw < 0.05f) v = 0f;
        if (forceToPressClutch) v = 1f;
        clutchInput = Mathf.Clamp01(v);
    }
}
