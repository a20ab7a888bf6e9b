using System.Collections;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Root component of every vehicle: control flags, and once per frame the player's inputs, the inputs the vehicle
/// applies and the drivetrain state copied from the modules into plain fields. Applies the selected behaviour preset
/// one physics step after enabling, starts and stops the engine, and routes contacts to the hub and the modules.
/// Runs its frame pass before every module (update order −10).
/// </summary>
public class MVK_CarController : MVK_MainComponent, ICollisionHandler
{
    /// <summary>The player's inputs may drive this car. Default true.</summary>
    public bool canControl = true;
    /// <summary>An outside driver (AI, network replay) feeds the inputs. Default false.</summary>
    public bool externalControl;
    /// <summary>This car ignores the behaviour presets (template data).</summary>
    public bool ineffectiveBehavior;

    /// <summary>Engine speed, rpm.</summary>
    public float engineRPM;
    public float minEngineRPM = 800f;
    public float maxEngineRPM = 8000f;
    public int currentGear;
    public float currentGearRatio = 1f;
    public float lastGearRatio = 1f;
    public float differentialRatio = 1f;
    /// <summary>Forward speed, km/h, negative backwards.</summary>
    public float speed;
    /// <summary>Speed of the body over the ground whichever way it moves (a slide included), km/h, never negative.</summary>
    public float groundSpeed;
    /// <summary>Ground speed implied by the powered wheels' mean rotation, km/h.</summary>
    public float wheelRPM2Speed;
    /// <summary>Top speed the gearing allows at <see cref="maxEngineRPM"/> in the last gear, km/h.</summary>
    public float maximumSpeed;
    /// <summary>Engine speed implied by the powered wheels through the gearing and clutch, rpm.</summary>
    public float tractionWheelRPM2EngineRPM;
    /// <summary>Ground speed the current engine speed gives in the current gear, km/h.</summary>
    public float targetWheelSpeedForCurrentGear;
    /// <summary>N·m.</summary>
    public float producedEngineTorque, producedGearboxTorque, producedDifferentialTorque;
    /// <summary>1 forward, −1 in reverse.</summary>
    public int direction = 1;
    public bool engineStarting, engineRunning, shiftingNow, NGearNow, reversingNow;
    /// <summary>The front axle's steering angle, degrees.</summary>
    public float steerAngle;

    public float fuelInput_V, throttleInput_V, brakeInput_V, steerInput_V, handbrakeInput_V, clutchInput_V;
    public float gearInput_V = 1f;
    public float nosInput_V;

    public float throttleInput_P, brakeInput_P, steerInput_P, handbrakeInput_P, clutchInput_P, nosInput_P;

    public bool lowBeamLights, highBeamLights, indicatorsLeftLights, indicatorsRightLights, indicatorsAllLights;

    private onBehaviorChanged? behaviorHandler;
    private Routine? behaviorRoutine;

    protected override int UpdateOrder => -10;

    public float physicalSpeed => speed;
    public float absoluteSpeed => MathF.Abs(speed);

    /// <summary>True when at least one axle of the axle manager touches the ground.</summary>
    public bool IsGrounded
    {
        get
        {
            var axles = AxleManager?._axles;
            if (axles is null) return false;
            for (var i = 0; i < axles.Count; i++)
                if (axles[i] is not null && axles[i].isGrounded) return true;
            return false;
        }
    }

    /// <summary>The player may drive: <see cref="canControl"/> and not <see cref="externalControl"/>.</summary>
    public bool IsControllableByPlayer() => canControl && !externalControl;

    public void SetCanControl(bool state) => canControl = state;

    public void StartEngine() => SetEngine(true);
    public void KillEngine() => SetEngine(false);

    /// <summary>Sets the engine's running flag directly (no start sequence); nothing without an engine.</summary>
    public void SetEngine(bool state)
    {
        var engine = Engine;
        if (engine is not null) engine.engineRunning = state;
    }

    /// <summary>Where this car's wheels lay their skid marks; none: no marks. Set through <see cref="SetSkidmarkReceiver"/>.</summary>
    public IMVK_SkidmarkReceiver? SkidmarkReceiver { get; private set; }

    /// <summary>Hands <paramref name="receiver"/> to every wheel of this car, and to wheels that start later.</summary>
    public void SetSkidmarkReceiver(IMVK_SkidmarkReceiver? receiver)
    {
        SkidmarkReceiver = receiver;
        foreach (var wheel in GetComponentsInChildren<MVK_WheelCollider>(true)) wheel.skidmarkReceiver = receiver;
    }

    public void OnWheelDeflated() => Audio?.DeflateWheel();
    public void OnWheelInflated() => Audio?.InflateWheel();

    private bool HasAI => OtherAddonsManager?.AI is not null;

    protected override void Awake() => GetAllComponents();

    protected override void OnEnable()
    {
        if (!HasAI) MVK_Events.Event_OnMVKSpawned(this);
        behaviorHandler ??= CheckBehavior;
        MVK_Events.OnBehaviorChanged += behaviorHandler;
        CheckBehavior();
        ResetVehicle();
    }

    protected override void OnDisable()
    {
        if (!HasAI) MVK_Events.Event_OnMVKDestroyed(this);
        if (behaviorHandler is not null) MVK_Events.OnBehaviorChanged -= behaviorHandler;
    }

    protected override void Update()
    {
        PlayerInputs();
        // The role lists are refilled on every read; one fill serves both passes.
        var powered = PoweredAxles;
        VehicleInputs(powered);
        Drivetrain(powered);
    }

    private void PlayerInputs()
    {
        var input = Inputs;
        if (input is null) return;
        if (canControl)
        {
            throttleInput_P = input.throttleInput;
            brakeInput_P = input.brakeInput;
            steerInput_P = input.steerInput;
            handbrakeInput_P = input.handbrakeInput;
            clutchInput_P = input.clutchInput;
            nosInput_P = input.nosInput;
        }
        else
        {
            throttleInput_P = steerInput_P = clutchInput_P = nosInput_P = 0f;
            brakeInput_P = input.applyBrakeOnDisable ? 1f : 0f;
            handbrakeInput_P = input.applyHandBrakeOnDisable ? 1f : 0f;
        }
    }

    private static float MeanInput(List<MVK_Axle> axles, Func<MVK_Axle, float> input)
    {
        if (axles.Count == 0) return 0f;
        var sum = 0f;
        for (var i = 0; i < axles.Count; i++) sum += input(axles[i]);
        return sum / Math.Clamp(axles.Count, 1, 20);
    }

    private void VehicleInputs(List<MVK_Axle> powered)
    {
        fuelInput_V = throttleInput_V = brakeInput_V = steerInput_V = handbrakeInput_V = clutchInput_V = gearInput_V = nosInput_V = 0f;

        var engine = Engine;
        if (engine is not null) fuelInput_V = engine.fuelInput;

        // Each role's input is the mean over the axles holding that role (0 with none).
        throttleInput_V = MeanInput(powered, static a => a.throttleInput);
        brakeInput_V = MeanInput(BrakedAxles, static a => a.brakeInput);
        steerInput_V = MeanInput(SteeredAxles, static a => a.steerInput);
        handbrakeInput_V = MeanInput(HandbrakedAxles, static a => a.handbrakeInput);

        var clutch = Clutch;
        if (clutch is not null) clutchInput_V = clutch.clutchInput;
        var gearbox = Gearbox;
        if (gearbox is not null) gearInput_V = gearbox.gearInput;

        var nos = OtherAddonsManager?.Nos;
        if (nos is not null) nosInput_V = nos.nosInUse ? 1f : 0f;

        var lights = Lights;
        if (lights is not null)
        {
            lowBeamLights = lights.lowBeamHeadlights;
            highBeamLights = lights.highBeamHeadlights;
            indicatorsLeftLights = lights.indicatorsLeft;
            indicatorsRightLights = lights.indicatorsRight;
            indicatorsAllLights = lights.indicatorsAll;
        }

        var front = FrontAxle;
        if (front is not null) steerAngle = front.steerAngle;
    }

    private void Drivetrain(List<MVK_Axle> powered)
    {
        var engine = Engine;
        if (engine is not null)
        {
            engineStarting = engine.engineStarting;
            engineRunning = engine.engineRunning;
            engineRPM = engine.engineRPM;
            minEngineRPM = engine.minEngineRPM;
            maxEngineRPM = engine.maxEngineRPM;
        }

        var gearbox = Gearbox;
        if (gearbox is not null && gearbox.gearRatios.Length > 0)
        {
            var ratios = gearbox.gearRatios;
            currentGear = gearbox.currentGear;
            currentGearRatio = ratios[Math.Clamp(currentGear, 0, ratios.Length - 1)];
            lastGearRatio = ratios[^1];
            var state = gearbox.currentGearState.gearState;
            direction = state == MVK_Gearbox.CurrentGearState.GearState.InReverseGear ? -1 : 1;
            shiftingNow = gearbox.shiftingNow;
            reversingNow = state == MVK_Gearbox.CurrentGearState.GearState.InReverseGear;
            NGearNow = state == MVK_Gearbox.CurrentGearState.GearState.Neutral;
        }

        var differential = Differential;
        if (differential is not null) differentialRatio = differential.finalDriveRatio;

        MeanPoweredWheel(powered, out var w, out var r);

        speed = ReadForwardSpeed();
        groundSpeed = Rigid is { } body ? body.Velocity.Length() * 3.6f : 0f;

        tractionWheelRPM2EngineRPM = gearInput_V * w * differentialRatio * currentGearRatio * (1f - clutchInput_V);
        wheelRPM2Speed = w * r * MathF.PI * 2f * 60f / 1000f;
        targetWheelSpeedForCurrentGear = (r * MathF.PI * 2f * 60f / 1000f) * (engineRPM / currentGearRatio / differentialRatio);
        maximumSpeed = (r * 2f * MathF.PI) * (maxEngineRPM / lastGearRatio / differentialRatio * 60f / 1000f);

        if (engine is not null) producedEngineTorque = engine.producedTorqueAsNM;
        if (gearbox is not null) producedGearboxTorque = gearbox.producedTorqueAsNM;
        if (differential is not null) producedDifferentialTorque = differential.producedTorqueAsNM;
    }

    /// <summary>Mean absolute wheel rpm and radius over the powered axles (two wheel places per axle).</summary>
    private static void MeanPoweredWheel(List<MVK_Axle> powered, out float w, out float r)
    {
        w = 0f;
        r = 0f;
        if (powered.Count == 0) return;
        for (var i = 0; i < powered.Count; i++)
        {
            AddWheel(powered[i].leftWheelCollider, ref w, ref r);
            AddWheel(powered[i].rightWheelCollider, ref w, ref r);
        }
        var divisor = Math.Clamp(2 * powered.Count, 1, 40);
        if (w > 0.1f) w /= divisor;
        if (r >= 0.1f) r /= divisor;
    }

    private static void AddWheel(MVK_WheelCollider? wheel, ref float w, ref float r)
    {
        if (!MVK_Live.Is(wheel)) return;
        var collider = wheel!.WheelCollider;
        if (collider is null || !collider.Enabled) return;
        w += MathF.Abs(collider.Rpm);
        r += collider.Radius;
    }

    /// <summary>Forward speed of the rigid body in the car's frame, km/h; 0 without a body.</summary>
    private float ReadForwardSpeed()
    {
        var rigid = Rigid;
        return rigid is not null ? Vector3.Dot(rigid.Velocity, Transform.Forward) * 3.6f : 0f;
    }

    /// <summary>Applies the selected behaviour preset one physics step later (unless this car ignores presets).</summary>
    public void CheckBehavior()
    {
        if (ineffectiveBehavior) return;
        var settings = MVKSettings;
        if (settings is null || !settings.overrideBehavior) return;
        if (settings.SelectedBehaviorType is null) return;
        if (!IsActiveAndEnabled) return;
        StopRoutine(behaviorRoutine);
        behaviorRoutine = StartRoutine(ApplyBehaviorAfterStep());
    }

    private IEnumerator ApplyBehaviorAfterStep()
    {
        yield return WaitFixedStep.Instance;
        var preset = MVKSettings?.SelectedBehaviorType;
        if (preset is not null) MVK_BehaviorApplier.Apply(this, preset);
    }

    public override void ResetVehicle()
    {
        engineRPM = 0f;
        currentGear = 0;
        currentGearRatio = 1f;
        lastGearRatio = 1f;
        differentialRatio = 1f;
        speed = 0f;
        groundSpeed = 0f;
        wheelRPM2Speed = 0f;
        maximumSpeed = 0f;
        tractionWheelRPM2EngineRPM = 0f;
        targetWheelSpeedForCurrentGear = 0f;
        producedEngineTorque = producedGearboxTorque = producedDifferentialTorque = 0f;
        direction = 1;
        engineStarting = engineRunning = shiftingNow = NGearNow = reversingNow = false;
        steerAngle = 0f;
        fuelInput_V = throttleInput_V = brakeInput_V = steerInput_V = handbrakeInput_V = clutchInput_V = gearInput_V = nosInput_V = 0f;
        throttleInput_P = brakeInput_P = steerInput_P = handbrakeInput_P = clutchInput_P = nosInput_P = 0f;
        lowBeamLights = highBeamLights = indicatorsLeftLights = indicatorsRightLights = indicatorsAllLights = false;
    }

    // Contacts go to the hub first, then to the damage, particle and sound modules.
    public void OnCollisionEnter(Collision collision)
    {
        MVK_Events.Event_OnMVKCollision(this, collision);
        Damage?.OnCollision(collision);
        Particles?.OnCollision(collision);
        Audio?.OnCollision(collision);
    }

    public void OnCollisionStay(Collision collision)
    {
        MVK_Events.Event_OnMVKCollision(this, collision);
        Particles?.OnCollisionStay(collision);
    }

    public void OnCollisionExit(Collision collision) => Particles?.OnCollisionExit(collision);
}
