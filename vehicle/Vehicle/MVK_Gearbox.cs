using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// The gearbox: multiplies the clutch's torque by the current gear's ratio (negative in reverse) and splits it evenly
/// among the listeners of <see cref="outputEvent"/>. Shifts by itself in the automatic modes; every shift is timed:
/// neutral for <see cref="shiftingTime"/> seconds, then the new gear.
/// </summary>
public class MVK_Gearbox : MVK_Component
{
    public enum TransmissionType { Manual = 0, Automatic = 1, Automatic_DNRP = 2 }

    /// <summary>Selector lever of <see cref="TransmissionType.Automatic_DNRP"/>.</summary>
    public enum SemiAutomaticDNRPGear { D = 0, N = 1, R = 2, P = 3 }

    public sealed class CurrentGearState
    {
        public enum GearState { Park = 0, InReverseGear = 1, Neutral = 2, InForwardGear = 3 }

        public GearState gearState = GearState.InForwardGear;
    }

    /// <summary>Reverse speeds above this refuse a reverse request, km/h.</summary>
    public const float ReverseSpeedLimit = 20f;

    public bool overrideGear;
    /// <summary>Forward ratios, first gear first; reverse uses the first.</summary>
    public float[] gearRatios = { 4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f };
    public float[]? gearRPMs;
    /// <summary>Index into <see cref="gearRatios"/>.</summary>
    public int currentGear;
    /// <summary>1 when a gear drives, 0 in park or neutral.</summary>
    public float gearInput;
    public bool forceToNGear;
    public bool forceToRGear;
    public CurrentGearState currentGearState = new();
    public CurrentGearState.GearState defaultGearState = CurrentGearState.GearState.InForwardGear;
    /// <summary>Shift-up speed per gear, km/h.</summary>
    public float[] targetSpeeds = Array.Empty<float>();
    /// <summary>Seconds (default 0.2).</summary>
    public float shiftingTime = 0.2f;
    public bool shiftingNow;
    public bool dontShiftTimer = true;
    /// <summary>Countdown after a shift, seconds.</summary>
    public float lastTimeShifted;
    public bool automaticTransmission = true;
    public TransmissionType transmissionType = TransmissionType.Automatic;
    public SemiAutomaticDNRPGear automaticGearSelector = SemiAutomaticDNRPGear.D;
    public float shiftThreshold = 0.8f;
    /// <summary>rpm.</summary>
    public float shiftUpRPM = 5500f;
    /// <summary>rpm.</summary>
    public float shiftDownRPM = 2750f;
    public float receivedTorqueAsNM;
    public float producedTorqueAsNM;
    public MVK_Event_Output outputEvent = new();
    public MVK_Output output = new();

    private bool reportedNoListener;

    /// <summary>A requested shift: engages at <see cref="EngageAt"/> (scaled seconds), never in its request's frame.</summary>
    private struct PendingShift
    {
        public int Gear;
        public float EngageAt;
        public int RequestFrame;
    }

    // Shifts in progress, oldest first. Guarded requests keep this at one entry; it only grows for direct ShiftTo
    // calls during a shift, each of which runs on its own clock.
    private readonly List<PendingShift> pendingShifts = new(2);

    private CurrentGearState.GearState State
    {
        get => (currentGearState ??= new CurrentGearState()).gearState;
        set => (currentGearState ??= new CurrentGearState()).gearState = value;
    }

    /// <summary>Per gear, the engine's top speed divided by the ratio; a new array on every read.</summary>
    public float[] GearRPMs
    {
        get
        {
            var max = CarController?.Engine?.maxEngineRPM ?? 0f;
            gearRPMs = new float[gearRatios.Length];
            for (var i = 0; i < gearRatios.Length; i++) gearRPMs[i] = max / gearRatios[i];
            return gearRPMs;
        }
    }

    /// <summary>Authoring presets of 1 to 8 gears; other counts give that many zero ratios.</summary>
    public void InitGears(int totalGears)
    {
        gearRatios = totalGears switch
        {
            1 => new[] { 1.0f },
            2 => new[] { 2.0f, 1.0f },
            3 => new[] { 2.0f, 1.5f, 1.0f },
            4 => new[] { 2.86f, 1.62f, 1.0f, 0.72f },
            5 => new[] { 4.23f, 2.52f, 1.66f, 1.22f, 1.0f },
            6 => new[] { 4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f },
            7 => new[] { 4.5f, 2.5f, 1.66f, 1.23f, 1.0f, 0.9f, 0.8f },
            8 => new[] { 4.6f, 2.5f, 1.86f, 1.43f, 1.23f, 1.05f, 0.9f, 0.72f },
            _ => new float[Math.Max(totalGears, 0)],
        };
    }

    public void ReceiveOutput(MVK_Output output) => receivedTorqueAsNM = output.NM;

    public void OverrideGear(int targetGear, CurrentGearState.GearState gearState)
    {
        currentGear = targetGear;
        State = gearState;
    }

    public void Reload()
    {
        shiftingNow = false;
        State = defaultGearState;
        lastTimeShifted = 0f;
        currentGear = 0;
        gearInput = 0f;
        receivedTorqueAsNM = producedTorqueAsNM = 0f;
    }

    protected override void Update()
    {
        if (lastTimeShifted > 0f) lastTimeShifted -= Time.DeltaTime;
        lastTimeShifted = Math.Clamp(lastTimeShifted, 0f, 10f);
    }

    protected override void FixedUpdate() => Step();

    // Shifts engage once every Update handler of the frame has run, so each Update reader sees the new gear from the
    // next frame on, whatever its update order.
    protected override void LateUpdate() => EngageDueShifts();

    protected override void OnEnable()
    {
        base.OnEnable();
        pendingShifts.Clear(); // a copy of a shifting gearbox does not inherit the shift
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        pendingShifts.Clear(); // a disabled gearbox drops its shift; shiftingNow stays until Reload
    }

    /// <summary>One physics step: state, automatic decision, output.</summary>
    internal void Step()
    {
        if (!overrideGear)
        {
            if (transmissionType == TransmissionType.Automatic) AutomaticDecision();
            if (transmissionType == TransmissionType.Automatic_DNRP)
            {
                State = automaticGearSelector switch
                {
                    SemiAutomaticDNRPGear.D => CurrentGearState.GearState.InForwardGear,
                    SemiAutomaticDNRPGear.N => CurrentGearState.GearState.Neutral,
                    SemiAutomaticDNRPGear.R => CurrentGearState.GearState.InReverseGear,
                    _ => CurrentGearState.GearState.Park,
                };
                AutomaticDecision();
            }
            if (forceToNGear) State = CurrentGearState.GearState.Neutral;
            if (forceToRGear) State = CurrentGearState.GearState.InReverseGear;
            if (shiftingNow) State = CurrentGearState.GearState.Neutral;
            gearInput = State is CurrentGearState.GearState.Park or CurrentGearState.GearState.Neutral ? 0f : 1f;
        }
        Output();
    }

    private void Output()
    {
        var ratio = gearRatios.Length > 0 ? gearRatios[Math.Clamp(currentGear, 0, gearRatios.Length - 1)] : 0f;
        producedTorqueAsNM = receivedTorqueAsNM * ratio * gearInput;
        if (State == CurrentGearState.GearState.InReverseGear) producedTorqueAsNM = -producedTorqueAsNM;

        var listeners = outputEvent?.ListenerCount ?? 0;
        if (listeners == 0)
        {
            // A template without a differential bound here has nowhere to send torque; say so once.
            if (!reportedNoListener)
            {
                reportedNoListener = true;
                Log.Error("The gearbox of " + GameObject.Name + " has no torque listener; its torque goes nowhere.");
            }
            return;
        }
        output ??= new MVK_Output();
        output.NM = producedTorqueAsNM / listeners;
        outputEvent!.Invoke(output);
    }

    /// <summary>Rebuilds <see cref="targetSpeeds"/> from the car's top speed (reuses the array).</summary>
    public void BuildTargetSpeeds(float maximumSpeed)
    {
        var n = gearRatios.Length;
        if (targetSpeeds is null || targetSpeeds.Length != n) targetSpeeds = new float[n];
        for (var i = 0; i < n; i++) targetSpeeds[i] = maximumSpeed / n * (i + 1) * shiftThreshold;
    }

    /// <summary>The smallest gear whose target speed is above <paramref name="speed"/>; 0 when none is.</summary>
    public int EligibleGear(float speed)
    {
        for (var i = 0; i < targetSpeeds.Length; i++)
            if (speed < targetSpeeds[i]) return i;
        return 0;
    }

    /// <summary>The automatic modes' shift decision against the car's current fields.</summary>
    internal void AutomaticDecision()
    {
        if (overrideGear) return;
        var car = CarController;
        if (car is null) return;
        var rpm = car.engineRPM;
        BuildTargetSpeeds(car.maximumSpeed);
        var n = gearRatios.Length;
        var reverse = State == CurrentGearState.GearState.InReverseGear;
        var inTable = currentGear >= 0 && currentGear < targetSpeeds.Length;

        var up = currentGear < n && !reverse && rpm >= shiftUpRPM && inTable
                 && car.wheelRPM2Speed >= targetSpeeds[currentGear] && car.speed >= targetSpeeds[currentGear];
        var eligible = EligibleGear(car.speed);
        var down = currentGear >= 1 && !reverse && rpm <= shiftDownRPM && eligible != currentGear;

        if (!dontShiftTimer) lastTimeShifted = 0f;
        if (shiftingNow || lastTimeShifted > 0.02f) return;

        if (down) ShiftToGear(eligible);
        if (up) ShiftUp();
    }

    public void ShiftUp()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.D) return;
        if (State == CurrentGearState.GearState.InReverseGear)
            ShiftTo(0);
        else if (currentGear < gearRatios.Length - 1)
            ShiftTo(currentGear + 1);
    }

    public void ShiftDown()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.D) return;
        if (currentGear >= 1) ShiftTo(currentGear - 1);
        else ShiftReverse();
    }

    public void ShiftReverse()
    {
        if (shiftingNow) return;
        if (transmissionType == TransmissionType.Automatic_DNRP && automaticGearSelector != SemiAutomaticDNRPGear.R) return;
        var car = CarController;
        if (car is not null && car.speed > ReverseSpeedLimit) return;
        ShiftTo(-1);
    }

    /// <summary>Requests a gear (0-based; −1 reverse).</summary>
    public void ShiftToGear(int gear)
    {
        if (shiftingNow) return;
        ShiftTo(gear);
    }

    /// <summary>Toggles neutral and forward at once, without a shift time.</summary>
    public void ShiftToN()
    {
        if (shiftingNow) return;
        State = State == CurrentGearState.GearState.Neutral ? CurrentGearState.GearState.InForwardGear : CurrentGearState.GearState.Neutral;
    }

    /// <summary>
    /// The timed shift behind every request: neutral at once, then after <see cref="shiftingTime"/> seconds of scaled
    /// time (and no earlier than the next frame) the gear engages. Ignored while the gearbox is disabled.
    /// </summary>
    public void ShiftTo(int gear)
    {
        if (!IsActiveAndEnabled) return;
        shiftingNow = true;
        pendingShifts.Add(new PendingShift { Gear = gear, EngageAt = Time.Elapsed + shiftingTime, RequestFrame = Time.FrameCount });
    }

    private void EngageDueShifts()
    {
        var i = 0;
        while (i < pendingShifts.Count)
        {
            var shift = pendingShifts[i];
            if (Time.FrameCount <= shift.RequestFrame || Time.Elapsed < shift.EngageAt)
            {
                i++;
                continue;
            }
            pendingShifts.RemoveAt(i);
            Engage(shift.Gear);
        }
    }

    private void Engage(int gear)
    {
        lastTimeShifted = 1f;
        State = gear == -1 ? CurrentGearState.GearState.InReverseGear : CurrentGearState.GearState.InForwardGear;
        currentGear = Math.Clamp(gear, 0, Math.Max(gearRatios.Length - 1, 0));
        shiftingNow = false;
    }
}
