using System.Collections;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The engine: turns the throttle into an engine speed (rpm) and a torque (N·m) that it hands to the clutch through
/// <see cref="outputEvent"/> every physics step. The wheels pull its speed through the car's
/// <see cref="MVK_CarController.tractionWheelRPM2EngineRPM"/>.
/// </summary>
public class MVK_Engine : MVK_Component
{
    /// <summary>Skip the fuel, idle and rpm steps; <see cref="engineRPM"/> is written by someone else (network replay).</summary>
    public bool overrideEngineRPM;
    public bool engineRunning = true;
    public bool engineStarting;
    /// <summary>rpm.</summary>
    public float engineRPM;
    /// <summary>Idle speed, rpm (default 750).</summary>
    public float minEngineRPM = 750f;
    /// <summary>Highest speed, rpm (default 7000).</summary>
    public float maxEngineRPM = 7000f;
    public float wantedEngineRPMRaw;
    public float engineVelocity;
    /// <summary>Share of the maximum torque available at an rpm.</summary>
    public AnimationCurve NMCurve = AnimationCurve.Flat((750f, 0.8f), (4500f, 1f), (7000f, 0.85f));
    public bool autoCreateNMCurve = true;
    public float maxTorqueAtRPM = 4500f;
    public bool engineRevLimiter = true;
    public bool cutFuel;
    public bool turboCharged;
    /// <summary>psi.</summary>
    public float turboChargePsi;
    public float turboChargePsi_Old;
    public float maxTurboChargePsi = 12f;
    public float turboChargerCoEfficient = 1.75f;
    public bool turboBlowOut;
    /// <summary>Torque factor for one physics step; back to 1 after use.</summary>
    public float multiplier = 1f;
    /// <summary>Share of <see cref="maxEngineRPM"/> lost per second (default 0.2).</summary>
    public float engineFriction = 0.2f;
    /// <summary>Smoothing time of the rpm, seconds (default 0.15).</summary>
    public float engineInertia = 0.15f;
    public float fuelInput;
    public float idleInput;
    /// <summary>Peak torque, N·m (default 300).</summary>
    public float maximumTorqueAsNM = 300f;
    public float producedTorqueAsNM;
    public MVK_Event_Output outputEvent = new();
    public MVK_Output output = new();

    private Routine? startRoutine;

    /// <summary>Starts the one-second start sequence unless the engine runs or is already starting.</summary>
    public void StartEngine()
    {
        if (engineRunning || engineStarting) return;
        if (!IsActiveAndEnabled) return;
        startRoutine = StartRoutine(StartEngineDelayed());
    }

    /// <summary>Stops the engine; a start sequence under way is cancelled too.</summary>
    public void StopEngine()
    {
        engineRunning = false;
        if (engineStarting)
        {
            StopRoutine(startRoutine);
            engineStarting = false;
        }
        startRoutine = null;
    }

    private IEnumerator StartEngineDelayed()
    {
        engineRunning = false;
        engineStarting = true;
        yield return new WaitSeconds(1f);
        engineRunning = true;
        engineStarting = false;
        startRoutine = null;
    }

    public void OverrideRPM(float targetRPM) => engineRPM = targetRPM;

    public void Multiply(float value) => multiplier = value;

    public void Reload()
    {
        engineStarting = false;
        cutFuel = false;
        fuelInput = idleInput = 0f;
        turboBlowOut = false;
        turboChargePsi = turboChargePsi_Old = 0f;
        producedTorqueAsNM = 0f;
        wantedEngineRPMRaw = engineRPM = engineRunning ? minEngineRPM : 0f;
    }

    protected override void Update()
    {
        var car = CarController;
        if (car is null || overrideEngineRPM) return;
        UpdateFuel(car.throttleInput_P);
    }

    /// <summary>Fuel and idle step of one frame, from the player's throttle (0..1).</summary>
    public void UpdateFuel(float throttle)
    {
        var threshold = minEngineRPM + minEngineRPM / 3f;
        idleInput = engineRPM > threshold ? 0f : 1f - Mathf.Clamp01(engineRPM / threshold);
        fuelInput = Mathf.Clamp01(throttle + idleInput);
        if (engineRPM >= maxEngineRPM) fuelInput = 0f;
        if (cutFuel) fuelInput = 0f;
        if (!engineRunning)
        {
            fuelInput = 0f;
            idleInput = 0f;
        }
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        if (car is null) return;
        Step(Time.DeltaTime, car.clutchInput_V, car.gearInput_V, car.tractionWheelRPM2EngineRPM);
    }

    /// <summary>One physics step: rpm, turbo, torque, wheel feedback, output.</summary>
    /// <param name="dt">Step length, seconds.</param>
    /// <param name="clutch">Clutch input, 1 pressed.</param>
    /// <param name="gear">Gear input, 1 when a gear drives.</param>
    /// <param name="wheelRPM">Engine speed the wheels imply, rpm.</param>
    public void Step(float dt, float clutch, float gear, float wheelRPM)
    {
        if (!overrideEngineRPM)
        {
            var c = Mathf.Clamp01(clutch + (1f - gear));
            var w = wantedEngineRPMRaw + dt * fuelInput * maxEngineRPM * c;
            w += dt * (1f - clutch) * gear * (wheelRPM - w) * 5f;
            w -= engineFriction * maxEngineRPM * dt;
            wantedEngineRPMRaw = Mathf.Clamp(w, 0f, maxEngineRPM);
            engineRPM = MVK_Smoothing.Damp(engineRPM, wantedEngineRPMRaw, ref engineVelocity, engineInertia, dt);
            if (engineRevLimiter) cutFuel = engineRPM >= 0.975f * maxEngineRPM;
        }

        if (!engineRunning || !turboCharged)
        {
            turboChargePsi = 0f;
            turboBlowOut = false;
        }
        else
        {
            var r = Mathf.Clamp01(engineRPM / maxEngineRPM);
            var spool = Mathf.Clamp01(2f * r - 1f);
            turboChargePsi = maxTurboChargePsi * Mathf.Clamp01(fuelInput * spool);
            turboBlowOut = fuelInput == 0f && turboChargePsi < turboChargePsi_Old;
            turboChargePsi_Old = turboChargePsi;
        }

        var curve = NMCurve is not null ? NMCurve.Evaluate(engineRPM) : 1f;
        producedTorqueAsNM = curve * maximumTorqueAsNM * fuelInput * multiplier;
        if (turboCharged)
            producedTorqueAsNM *= 1f + (turboChargerCoEfficient - 1f) * Mathf.Clamp01(turboChargePsi / maxTurboChargePsi);
        multiplier = 1f;

        var d = (wheelRPM - engineRPM) / (0.5f * maxEngineRPM);
        if (d >= 0f) producedTorqueAsNM *= 1f - Mathf.Clamp01(d);

        output ??= new MVK_Output();
        output.NM = producedTorqueAsNM;
        outputEvent?.Invoke(output);
    }
}
