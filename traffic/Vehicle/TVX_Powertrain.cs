using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;

namespace Drift.Traffic;

/// <summary>
/// A traffic vehicle's own engine, clutch and gearbox, and the commands it gives its wheel colliders. The vehicle
/// writes the inputs and <see cref="currentSpeed"/>, then calls <see cref="StepEngine"/>, <see cref="StepClutch"/>,
/// <see cref="StepGearbox"/> and <see cref="StepWheels"/> each physics step and <see cref="CountDownShiftLockOut"/>
/// each frame. Units: km/h, rpm, N·m, seconds.
/// </summary>
public sealed class TVX_Powertrain
{
    /// <summary>One wheel: its visible model, its physics wheel and what it receives.</summary>
    public sealed class Wheel
    {
        /// <summary>The visible wheel.</summary>
        public Transform? wheelModel;
        /// <summary>The physics wheel.</summary>
        public WheelCollider? wheelCollider;
        /// <summary>Receives engine torque.</summary>
        public bool isTraction;
        /// <summary>Receives the steer angle.</summary>
        public bool isSteering;
        /// <summary>Receives brake torque.</summary>
        public bool isBraking;
    }

    private const float SmoothingTime = 0.15f;
    private const float RpmToKmh = 2f * MathF.PI * 60f / 1000f;

    /// <summary>Applied throttle, 0..1.</summary>
    public float throttleInput;
    /// <summary>Applied brake, 0..1.</summary>
    public float brakeInput;
    /// <summary>Applied steer, −1..1.</summary>
    public float steerInput;
    /// <summary>Applied clutch, 0..1; 1 (the default) transmits no torque.</summary>
    public float clutchInput = 1f;
    /// <summary>Engine feed, 0..1.</summary>
    public float fuelInput;
    /// <summary>Idle feed, 0..1.</summary>
    public float idleInput;
    /// <summary>The clutch wish before smoothing; default 1.</summary>
    public float clutchInputRaw = 1f;
    /// <summary>Smoothing state of the clutch.</summary>
    public float clutchVelocity;
    /// <summary>Smoothing state of the engine speed.</summary>
    public float engineVelocity;
    /// <summary>Whether the engine runs; default true.</summary>
    public bool engineRunning = true;
    /// <summary>Engine speed (rpm) to torque (N·m).</summary>
    public AnimationCurve engineTorqueCurve = new();
    /// <summary>Rebuild the curve from the peak values when the vehicle is set up; default true.</summary>
    public bool autoGenerateEngineRPMCurve = true;
    /// <summary>Engine speed of peak torque, rpm; default 4000.</summary>
    public float maxEngineTorqueAtRPM = 4000f;
    /// <summary>Engine speed wanted before smoothing, rpm.</summary>
    public float wantedEngineRPMRaw;
    /// <summary>Below this engine speed the clutch is open, rpm; default 600.</summary>
    public float engageClutchRPM = 600f;
    /// <summary>Engine speed, rpm.</summary>
    public float currentEngineRPM;
    /// <summary>Idle engine speed, rpm; default 800; must be positive.</summary>
    public float minEngineRPM = 800f;
    /// <summary>Engine speed at which the fuel is cut, rpm; default 7000.</summary>
    public float maxEngineRPM = 7000f;
    /// <summary>Engine speed implied by the driven wheels, rpm.</summary>
    public float tractionWheelRPM2EngineRPM;
    /// <summary>Road speed implied by the driven wheels, km/h.</summary>
    public float wheelRPM2Speed;
    /// <summary>Road speed the engine could reach in this gear, km/h.</summary>
    public float targetWheelSpeedForCurrentGear;
    /// <summary>Forward gear ratios; default 4.35, 2.5, 1.66, 1.23, 1.0, 0.85; at least one, all positive.</summary>
    public float[] gearRatios = [4.35f, 2.5f, 1.66f, 1.23f, 1.0f, 0.85f];
    /// <summary>Index into <see cref="gearRatios"/>.</summary>
    public int currentGear;
    /// <summary>Share of each gear's speed band at which it is left; default 0.8.</summary>
    public float gearShiftThreshold = 0.8f;
    /// <summary>Up-shift engine speed, rpm; default 5000.</summary>
    public float gearShiftUpRPM = 5000f;
    /// <summary>Down-shift engine speed, rpm; default 3250.</summary>
    public float gearShiftDownRPM = 3250f;
    /// <summary>Duration of a shift, s; default 0.2.</summary>
    public float gearShiftingTime = 0.2f;
    /// <summary>A shift is under way.</summary>
    public bool gearShiftingNow;
    /// <summary>Keep the shift lock-out; default true.</summary>
    public bool dontGearShiftTimer = true;
    /// <summary>Shift lock-out timer, s; a shift sets it to 1.</summary>
    public float lastTimeShifted;
    /// <summary>Final drive ratio; default 3.6; must be positive.</summary>
    public float differentialRatio = 3.6f;
    /// <summary>Peak torque used to build the curve, N·m; default 200.</summary>
    public float engineTorque = 200f;
    /// <summary>Top speed the gear table is spread over, km/h; default 160.</summary>
    public float maximumSpeed = 160f;
    /// <summary>Brake torque at full brake, N·m; default 1000.</summary>
    public float brakeTorque = 1000f;
    /// <summary>Full-lock wheel angle, degrees; default 40.</summary>
    public float steerAngle = 40f;
    /// <summary>1 forward, −1 reverse; default 1.</summary>
    public int direction = 1;
    /// <summary>Body speed, km/h, written by the vehicle.</summary>
    public float currentSpeed;
    /// <summary>The wheels.</summary>
    public Wheel[] wheels = [];

    private float[] targets = [];
    private float shiftTimeLeft;
    private int pendingGear;

    /// <summary>
    /// Checks the values the steps divide by or index with; false, with an error line naming <paramref name="owner"/>,
    /// when the idle speed is not positive, the top speed not above it, the gear table empty or a ratio not positive.
    /// </summary>
    public bool Validate(string owner)
    {
        string? problem = null;
        if (!(minEngineRPM > 0f)) problem = $"minEngineRPM must be positive, not {minEngineRPM}";
        else if (!(maxEngineRPM > minEngineRPM)) problem = $"maxEngineRPM ({maxEngineRPM}) must be above minEngineRPM ({minEngineRPM})";
        else if (gearRatios is null || gearRatios.Length == 0) problem = "the gear table is empty";
        else if (!(differentialRatio > 0f) || !float.IsFinite(differentialRatio)) problem = $"differentialRatio must be positive, not {differentialRatio}";
        else
        {
            for (int i = 0; i < gearRatios.Length; i++)
                if (!(gearRatios[i] > 0f) || !float.IsFinite(gearRatios[i])) { problem = $"gear ratio {i} must be positive, not {gearRatios[i]}"; break; }
        }
        if (problem is null) return true;
        Log.Error($"TVX: traffic vehicle {owner} refused: {problem}.");
        return false;
    }

    /// <summary>The powertrain's part of a vehicle reset: inputs, speeds and shift state cleared, engine at idle when running.</summary>
    public void Reset()
    {
        throttleInput = brakeInput = steerInput = clutchInput = fuelInput = idleInput = 0f;
        targetWheelSpeedForCurrentGear = tractionWheelRPM2EngineRPM = wheelRPM2Speed = 0f;
        currentGear = 0;
        lastTimeShifted = 0f;
        currentSpeed = 0f;
        gearShiftingNow = false;
        shiftTimeLeft = 0f;
        direction = 1;
        wantedEngineRPMRaw = currentEngineRPM = engineRunning ? minEngineRPM : 0f;
        foreach (var wheel in wheels)
        {
            if (wheel?.wheelCollider is not { } collider) continue;
            collider.MotorTorque = 0f;
            collider.SteerAngle = 0f;
            collider.BrakeTorque = 0f;
        }
    }

    /// <summary>Builds the torque curve: half the peak at idle, the peak at <see cref="maxEngineTorqueAtRPM"/>, two thirds at the top.</summary>
    public void CreateEngineTorqueCurve()
    {
        engineTorqueCurve = new AnimationCurve(
            new Keyframe(minEngineRPM, engineTorque / 2f),
            new Keyframe(maxEngineTorqueAtRPM, engineTorque),
            new Keyframe(maxEngineRPM, engineTorque / 1.5f));
    }

    /// <summary>Engine speed from fuel and the driven wheels.</summary>
    public void StepEngine(float step)
    {
        idleInput = currentEngineRPM <= 1.2f * minEngineRPM ? Math.Clamp(1f - currentEngineRPM / (1.2f * minEngineRPM), 0f, 1f) : 0f;
        fuelInput = currentEngineRPM >= maxEngineRPM ? 0f : Math.Clamp(throttleInput + idleInput, 0f, 1f);
        if (!engineRunning) fuelInput = idleInput = 0f;

        DrivenWheelAverages(out float w, out float r);
        float k = CurrentRatio;
        tractionWheelRPM2EngineRPM = w * differentialRatio * k * (1f - clutchInput);

        wantedEngineRPMRaw += step * clutchInput * fuelInput * maxEngineRPM;
        wantedEngineRPMRaw += step * (1f - clutchInput) * (tractionWheelRPM2EngineRPM - wantedEngineRPMRaw) * 5f;
        wantedEngineRPMRaw -= maxEngineRPM * 0.15f * step;
        wantedEngineRPMRaw = Math.Clamp(wantedEngineRPMRaw, 0f, maxEngineRPM);

        currentEngineRPM = Mathf.SmoothDamp(currentEngineRPM, wantedEngineRPMRaw, ref engineVelocity, SmoothingTime, float.PositiveInfinity, step);

        wheelRPM2Speed = w * r * RpmToKmh;
        targetWheelSpeedForCurrentGear = currentEngineRPM / k / differentialRatio * (r * RpmToKmh);
    }

    /// <summary>Clutch: open below the engage speed and while shifting, slipping at low road speed, closed from 20 km/h.</summary>
    public void StepClutch(float step)
    {
        float speed = MathF.Abs(currentSpeed);
        if (currentEngineRPM <= engageClutchRPM) clutchInputRaw = 1f;
        else if (speed >= 20f) clutchInputRaw = 0f;
        else
        {
            float g = 1f + (0.5f - 0.5f * MathF.Min(speed / 20f, 1f) - 1f) * MathF.Min(MathF.Abs(throttleInput * direction), 1f);
            clutchInputRaw += (g - clutchInputRaw) * Math.Clamp(step * 20f, 0f, 1f);
        }
        if (gearShiftingNow) clutchInputRaw = 1f;
        clutchInput = Mathf.SmoothDamp(clutchInput, clutchInputRaw, ref clutchVelocity, SmoothingTime, float.PositiveInfinity, step);
    }

    /// <summary>Finishes a shift under way, then shifts by engine and road speed, at most once per lock-out.</summary>
    public void StepGearbox(float step)
    {
        AdvanceShift(step);
        var t = FindTargetSpeed();
        int gear = Math.Clamp(currentGear, 0, t.Length - 1);
        bool upWanted = currentGear < gearRatios.Length && currentEngineRPM >= gearShiftUpRPM
            && wheelRPM2Speed >= t[gear] && currentSpeed >= t[gear];
        int eligible = FindEligibleGear();
        bool downWanted = currentGear >= 1 && currentEngineRPM <= gearShiftDownRPM && eligible != currentGear;

        if (!dontGearShiftTimer) lastTimeShifted = 0f;
        if (gearShiftingNow || lastTimeShifted > 0.02f) return;
        if (downWanted) ShiftToGear(eligible);
        if (upWanted) ShiftUp();
    }

    /// <summary>Motor, steer and brake commands to every wheel collider.</summary>
    public void StepWheels()
    {
        float k = CurrentRatio;
        bool belowGearSpeed = wheelRPM2Speed * 0.5f < targetWheelSpeedForCurrentGear;
        float motor = engineTorqueCurve.Evaluate(currentEngineRPM) * k * differentialRatio * throttleInput * direction
            * (1f - clutchInput) * fuelInput;
        foreach (var wheel in wheels)
        {
            if (wheel?.wheelCollider is not { } collider) continue;
            collider.MotorTorque = wheel.isTraction && belowGearSpeed ? motor : 0f;
            collider.SteerAngle = wheel.isSteering ? steerInput * steerAngle : 0f;
            collider.BrakeTorque = wheel.isBraking ? brakeInput * brakeTorque : 0f;
        }
    }

    /// <summary>The frame's count-down of the shift lock-out, kept within 0..10 s.</summary>
    public void CountDownShiftLockOut(float frameTime) => lastTimeShifted = Math.Clamp(lastTimeShifted - frameTime, 0f, 10f);

    /// <summary>
    /// The speed (km/h) at which each gear is left: an even share of <see cref="maximumSpeed"/> per gear times
    /// <see cref="gearShiftThreshold"/>. The array is reused between calls; do not keep it.
    /// </summary>
    public float[] FindTargetSpeed()
    {
        int count = gearRatios.Length;
        if (targets.Length != count) targets = new float[count];
        for (int i = 0; i < count; i++) targets[i] = maximumSpeed / count * (i + 1) * gearShiftThreshold;
        return targets;
    }

    /// <summary>The lowest gear whose target exceeds the current speed; the top gear when the speed is at or above every target.</summary>
    public int FindEligibleGear()
    {
        var t = FindTargetSpeed();
        for (int i = 0; i < t.Length; i++)
            if (t[i] > currentSpeed) return i;
        return t.Length - 1;
    }

    /// <summary>Starts a shift to the next gear when there is one.</summary>
    public void ShiftUp()
    {
        if (currentGear < gearRatios.Length - 1) ShiftTo(currentGear + 1);
    }

    /// <summary>Starts a shift to <paramref name="gear"/> (clamped to the table when it completes).</summary>
    public void ShiftToGear(int gear) => ShiftTo(gear);

    /// <summary>
    /// A shift: the lock-out and the shifting flag at once; after <see cref="gearShiftingTime"/> of stepped time the
    /// gear is engaged. A later shift replaces one under way.
    /// </summary>
    public void ShiftTo(int gear)
    {
        lastTimeShifted = 1f;
        gearShiftingNow = true;
        pendingGear = gear;
        shiftTimeLeft = gearShiftingTime;
        if (!(shiftTimeLeft > 0f)) AdvanceShift(0f);
    }

    private void AdvanceShift(float step)
    {
        if (!gearShiftingNow) return;
        shiftTimeLeft -= step;
        // A little slack so a whole number of steps adding up to the shift time ends it despite rounding.
        if (shiftTimeLeft > 1e-4f) return;
        currentGear = Math.Clamp(pendingGear, 0, gearRatios.Length - 1);
        gearShiftingNow = false;
    }

    private float CurrentRatio => gearRatios[Math.Clamp(currentGear, 0, gearRatios.Length - 1)];

    private void DrivenWheelAverages(out float w, out float r)
    {
        float speeds = 0f, radii = 0f;
        int count = 0;
        foreach (var wheel in wheels)
        {
            if (wheel is null || !wheel.isTraction || wheel.wheelCollider is not { } collider) continue;
            if (!collider.IsAlive || !collider.Enabled) continue;
            speeds += MathF.Abs(collider.Rpm);
            radii += collider.Radius;
            count++;
        }
        int n = Math.Clamp(count, 1, 40);
        w = speeds > 0.1f ? speeds / n : speeds;
        r = radii >= 0.1f ? radii / n : radii;
    }
}
