using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// The car's input module: takes the raw driver inputs (the input manager's record, or an override), clamps them
/// and adapts them to the car (automatic reverse, no throttle while shifting, pedals swapped in reverse,
/// counter-steering, steering limiter, steering curve). The car controller copies the processed values every frame.
/// </summary>
public partial class MVK_Input : MVK_Component
{
    MVK_InputManager? _MVKInputManager;
    /// <summary>When set, <see cref="inputs"/> stays as the override supplied it.</summary>
    public bool overridePlayerInputs;
    /// <summary>When set, the car adaptations are skipped.</summary>
    public bool overrideExternalInputs;
    /// <summary>The raw input record in use.</summary>
    public MVK_Inputs inputs = new();
    /// <summary>Processed throttle, 0..1.</summary>
    public float throttleInput;
    /// <summary>Processed steering, −1 (left) .. 1 (right).</summary>
    public float steerInput;
    public float brakeInput;
    public float handbrakeInput;
    public float clutchInput;
    public float nosInput;
    /// <summary>Steering factor by absolute speed (km/h): 1 at rest, 0.2 at 100, 0.15 from 200.</summary>
    public AnimationCurve? steeringCurve = DefaultSteeringCurve();
    /// <summary>Limit steering by the wheels' sideways slide, default on.</summary>
    public bool steeringLimiter = true;
    /// <summary>Add counter-steering from the front wheels' slide, default on.</summary>
    public bool counterSteering = true;
    /// <summary>Counter-steering gain, default 0.5.</summary>
    public float counterSteerFactor = 0.5f;
    /// <summary>Counter-steering added in the last frame, −1..1.</summary>
    public float steerInputCounter;
    public bool autoReverse = true;
    public bool inverseThrottleBrakeOnReverse = true;
    public bool cutThrottleWhenShifting = true;
    /// <summary>While the car cannot be controlled its brake input reads 1 when this is on.</summary>
    public bool applyBrakeOnDisable = true;
    /// <summary>While the car cannot be controlled its handbrake input reads 1 when this is on.</summary>
    public bool applyHandBrakeOnDisable = true;
    public bool oldCanControl;
    public bool oldExternalControl;

    /// <summary>Same flag as <see cref="overridePlayerInputs"/>.</summary>
    public bool overrideInternalInputs
    {
        get => overridePlayerInputs;
        set => overridePlayerInputs = value;
    }

    /// <summary>The input manager singleton, looked up once.</summary>
    public MVK_InputManager MVKInputManager => MVK_Live.Is(_MVKInputManager) ? _MVKInputManager! : (_MVKInputManager = MVK_InputManager.Instance);

    /// <summary>The speed-dependent steering curve of a new module (flat tangents).</summary>
    public static AnimationCurve DefaultSteeringCurve() =>
        new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(100f, 0.2f, 0f, 0f), new Keyframe(200f, 0.15f, 0f, 0f));

    /// <summary>Uses <paramref name="overridedInputs"/> (kept by reference) until <see cref="DisableOverrideInputs"/>.</summary>
    public void OverrideInputs(MVK_Inputs overridedInputs)
    {
        inputs = overridedInputs ?? new MVK_Inputs();
        overridePlayerInputs = true;
    }

    public void DisableOverrideInputs() => overridePlayerInputs = false;

    /// <summary>A new zero record; all processed inputs and the counter-steer to 0.</summary>
    public void ResetInputs()
    {
        inputs = new MVK_Inputs();
        throttleInput = steerInput = brakeInput = handbrakeInput = clutchInput = nosInput = 0f;
        steerInputCounter = 0f;
    }

    protected override void Update()
    {
        var car = CarController;
        if (car is null) return;
        if (car.canControl != oldCanControl || car.externalControl != oldExternalControl)
            inputs = new MVK_Inputs(); // who drives changed: nothing carries over
        oldCanControl = car.canControl;
        oldExternalControl = car.externalControl;

        if (!overridePlayerInputs && car.canControl && !car.externalControl)
            inputs = MVKInputManager.GetInputs() ?? inputs;

        var raw = inputs;
        throttleInput = Math.Clamp(raw.throttleInput, 0f, 1f);
        brakeInput = Math.Clamp(raw.brakeInput, 0f, 1f);
        handbrakeInput = Math.Clamp(raw.handbrakeInput, 0f, 1f);
        clutchInput = Math.Clamp(raw.clutchInput, 0f, 1f);
        nosInput = Math.Clamp(raw.nosInput, 0f, 1f);
        steerInput = Math.Clamp(raw.steerInput, -1f, 1f);

        if (!overrideExternalInputs) AdaptToCar(car, raw);
    }

    void AdaptToCar(MVK_CarController car, MVK_Inputs raw)
    {
        var gearbox = car.Gearbox;
        bool hasGearbox = MVK_Live.Is(gearbox);
        bool automatic = hasGearbox && gearbox!.transmissionType == MVK_Gearbox.TransmissionType.Automatic;

        if (automatic && autoReverse)
        {
            if (car.speed <= 1f && raw.brakeInput >= 0.75f)
            {
                if (!car.reversingNow) gearbox!.ShiftReverse();
            }
            else if (car.speed >= -1f && car.reversingNow)
            {
                gearbox!.ShiftToGear(0);
            }
        }

        if (cutThrottleWhenShifting && car.shiftingNow) throttleInput = 0f;

        if (inverseThrottleBrakeOnReverse && car.reversingNow && (automatic || !hasGearbox))
        {
            throttleInput = Math.Clamp(raw.brakeInput, 0f, 1f);
            brakeInput = Math.Clamp(raw.throttleInput, 0f, 1f);
        }

        if (counterSteering)
        {
            steerInputCounter = MVK_InputShaping.CounterSteer(FrontSlide(car), counterSteerFactor);
            steerInput = MVK_InputShaping.ApplyCounterSteer(steerInput, steerInputCounter);
        }

        if (steeringLimiter)
        {
            if (car.absoluteSpeed < MVK_InputShaping.LimiterMinimumSpeed)
            {
                steerInput = Math.Clamp(steerInput, -1f, 1f);
                return;
            }
            steerInput = MVK_InputShaping.LimitSteer(steerInput, MeanSlide(car));
        }

        if (steeringCurve is not null) steerInput *= MVK_InputShaping.SteeringFactor(steeringCurve, car.absoluteSpeed);
        steerInput = Math.Clamp(steerInput, -1f, 1f);
    }

    static float FrontSlide(MVK_CarController car)
    {
        var front = car.FrontAxle;
        if (!MVK_Live.Is(front)) return 0f;
        float sum = 0f;
        if (MVK_Live.Is(front!.leftWheelCollider)) sum += front.leftWheelCollider!.wheelSlipAmountSideways;
        if (MVK_Live.Is(front.rightWheelCollider)) sum += front.rightWheelCollider!.wheelSlipAmountSideways;
        return sum / 2f;
    }

    static float MeanSlide(MVK_CarController car)
    {
        var wheels = car.AllWheelColliders;
        if (wheels is null || wheels.Length == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < wheels.Length; i++)
            if (MVK_Live.Is(wheels[i])) sum += wheels[i].wheelSlipAmountSideways;
        return sum / wheels.Length;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var car = CarController;
        if (car is not null) oldCanControl = car.canControl;
        Subscribe();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Unsubscribe();
    }
}
