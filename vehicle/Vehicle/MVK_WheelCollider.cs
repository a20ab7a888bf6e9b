using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Vehicle module of one wheel, on the same object as the engine's wheel collider. Every physics step it feeds the
/// collider the torques gathered from its axle after the stability cuts, finds the ground material, smooths the
/// slips (<see cref="wheelSlipAmountSideways"/> is what drift scoring reads) and sets the tyre friction; every frame
/// it places the visible wheel.
/// </summary>
public partial class MVK_WheelCollider : MVK_Component
{
    WheelCollider? _wheelCollider;
    /// <summary>The axle of this wheel; the axle sets it every physics step.</summary>
    public MVK_Axle? connectedAxle;
    /// <summary>Last ground contact (kept while the wheel is in the air).</summary>
    public WheelHit wheelHit;
    /// <summary>Place the wheel model every frame, default on.</summary>
    public bool alignWheels = true;
    /// <summary>The wheel touched the ground in the last physics step.</summary>
    public bool isGrounded;
    /// <summary><see cref="totalSlip"/> has reached the ground material's skid threshold.</summary>
    public bool isSkidding;
    /// <summary>Index of the current ground material in the ground-material asset.</summary>
    public int groundIndex;
    /// <summary>Motor torque gathered in this step, N·m.</summary>
    public float motorTorque;
    /// <summary>Brake torque gathered in this step (handbrake included), N·m.</summary>
    public float brakeTorque;
    /// <summary>Not used by the wheel's own steps.</summary>
    public float steerInput;
    /// <summary>Handbrake share gathered in this step, 0..1, cleared after the friction step.</summary>
    public float handbrakeInput;
    /// <summary>The visible wheel; at start replaced by a pivot that holds it.</summary>
    public Transform? wheelModel;
    /// <summary>Skid mark width, metres, default 0.25.</summary>
    public float width = 0.25f;
    /// <summary>Roll angle of the model, degrees.</summary>
    public float wheelRotation;
    /// <summary>Camber of the model, degrees.</summary>
    public float camber;
    /// <summary>Caster of the model, degrees.</summary>
    public float caster;
    /// <summary>Sideways offset of the model, metres (positive moves both sides inward).</summary>
    public float offset;
    /// <summary>Smoothed sum of the absolute forward and sideways slips.</summary>
    public float totalSlip;
    /// <summary>Smoothed sideways slip (signed); the drift scorer compares it with 0.35.</summary>
    public float wheelSlipAmountSideways;
    /// <summary>Smoothed forward slip (signed): positive spins, negative locks.</summary>
    public float wheelSlipAmountForward;
    /// <summary>Change of the contact force since the previous step, N.</summary>
    public float bumpForce;
    public float oldForce;
    /// <summary>Lay skid marks, default on.</summary>
    public bool drawSkid = true;
    /// <summary>Index of the last skid-mark section laid by this wheel; −1 when the mark is broken.</summary>
    public int lastSkidmark = -1;
    // Ground of the streak in lastSkidmark: section numbers belong to one ground's ring.
    int lastSkidmarkGround = -1;
    public WheelFrictionCurve forwardFrictionCurve;
    public WheelFrictionCurve sidewaysFrictionCurve;
    /// <summary>Forward curve as set up; the base of the drift mode.</summary>
    public WheelFrictionCurve forwardFrictionCurve_Def;
    public WheelFrictionCurve sidewaysFrictionCurve_Def;
    public float skidVolume;
    /// <summary>One-step stability-control cut request.</summary>
    public float cutTractionESP;
    /// <summary>One-step traction-control cut request.</summary>
    public float cutTractionTCS;
    /// <summary>One-step anti-lock cut request.</summary>
    public float cutBrakeABS;
    /// <summary>The tyre is flat.</summary>
    public bool deflated;
    public float deflatedRadiusMultiplier = 0.8f;
    public float deflatedStiffnessMultiplier = 0.5f;
    /// <summary>Radius before deflating; −1 until first captured.</summary>
    public float defRadius = -1f;
    /// <summary>Drift friction adjustment on (set by the behaviour preset).</summary>
    public bool driftMode;
    public float minForwardStiffnessForDrift = 0.75f;
    public float maxForwardStiffnessForDrift = 1.25f;
    public float minSidewaysStiffnessForDrift = 0.45f;
    public float maxSidewaysStiffnessForDrift = 1.0f;
    /// <summary>Drift-mode grip loss, smoothed.</summary>
    public float sqrVel;

    /// <summary>
    /// Receiver of this wheel's skid-mark sections, handed in when the wheel is made or by its car
    /// (<see cref="MVK_CarController.SetSkidmarkReceiver"/>); a wheel without one takes its car's at start. None: no marks.
    /// </summary>
    public IMVK_SkidmarkReceiver? skidmarkReceiver;

    /// <summary>Ground used when the ground-material asset has no entry: full grip, default threshold.</summary>
    static readonly MVK_GroundMaterials.GroundMaterialFrictions NeutralGround = new();

    bool _curvesCaptured;

    /// <summary>The engine wheel collider on the same object, looked up once.</summary>
    public WheelCollider? WheelCollider
    {
        get
        {
            if (!MVK_Live.Is(_wheelCollider)) _wheelCollider = GetComponent<WheelCollider>();
            return _wheelCollider;
        }
    }

    bool ColliderEnabled => WheelCollider is { } c && c.Enabled;

    /// <summary>Adds motor torque for the next step, N·m; ignored while the collider is disabled.</summary>
    public void AddMotorTorque(float torque)
    {
        if (ColliderEnabled) motorTorque += torque;
    }

    /// <summary>Adds brake torque for the next step, N·m; ignored while the collider is disabled.</summary>
    public void AddBrakeTorque(float torque)
    {
        if (ColliderEnabled) brakeTorque += torque;
    }

    /// <summary>Adds handbrake torque (N·m) and its share (torque / 1000, at most 1) of the sideways-grip cut.</summary>
    public void AddHandbrakeTorque(float torque)
    {
        if (!ColliderEnabled) return;
        brakeTorque += torque;
        handbrakeInput += Math.Clamp(torque / 1000f, 0f, 1f);
    }

    public void CutTractionESP(float value)
    {
        if (ColliderEnabled) cutTractionESP = value;
    }

    public void CutTractionTCS(float value)
    {
        if (ColliderEnabled) cutTractionTCS = value;
    }

    public void CutBrakeABS(float value)
    {
        if (ColliderEnabled) cutBrakeABS = value;
    }

    /// <summary>Steers the collider by the axle angle <paramref name="steering"/> (degrees) with Ackermann geometry.</summary>
    public void ApplySteering(float steering)
    {
        var c = WheelCollider;
        if (c is null) return;
        c.SteerAngle = MVK_Ackermann.WheelAngle(steering, Transform.LocalPosition.X >= 0f);
    }

    /// <summary>New forward curve, stored as both the working and the set-up curve.</summary>
    public void SetFrictionCurvesForward(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var curve = NewCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        forwardFrictionCurve = curve;
        forwardFrictionCurve_Def = curve;
        _curvesCaptured = true;
    }

    /// <summary>New sideways curve, stored as both the working and the set-up curve.</summary>
    public void SetFrictionCurvesSideways(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue)
    {
        var curve = NewCurve(extremumSlip, extremumValue, asymptoteSlip, asymptoteValue);
        sidewaysFrictionCurve = curve;
        sidewaysFrictionCurve_Def = curve;
        _curvesCaptured = true;
    }

    static WheelFrictionCurve NewCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue) => new()
    {
        ExtremumSlip = extremumSlip,
        ExtremumValue = extremumValue,
        AsymptoteSlip = asymptoteSlip,
        AsymptoteValue = asymptoteValue,
        Stiffness = 1f,
    };

    /// <summary>Flattens the tyre: radius × <see cref="deflatedRadiusMultiplier"/>, a sideways twitch, the car is told.</summary>
    public void Deflate()
    {
        var c = WheelCollider;
        if (c is null || !c.Enabled || deflated) return;
        deflated = true;
        if (defRadius == -1f) defRadius = c.Radius;
        c.Radius = defRadius * deflatedRadiusMultiplier;
        var car = CarController;
        var rigid = car?.Rigid;
        if (MVK_Live.Is(rigid))
            rigid!.AddForceAtPosition(Transform.Right * Drift.Engine.Mathematics.Random.Range(-25f, 25f), Transform.Position, ForceMode.Acceleration);
        car?.OnWheelDeflated();
    }

    /// <summary>Restores the radius captured at the first deflation; the car is told.</summary>
    public void Inflate()
    {
        var c = WheelCollider;
        if (c is null || !c.Enabled || !deflated) return;
        deflated = false;
        if (defRadius != -1f) c.Radius = defRadius;
        CarController?.OnWheelInflated();
    }

    /// <summary>Clears the per-step requests, slips and skid state.</summary>
    public void Reload()
    {
        cutTractionESP = cutTractionTCS = cutBrakeABS = 0f;
        bumpForce = oldForce = 0f;
        wheelRotation = 0f;
        motorTorque = brakeTorque = 0f;
        wheelSlipAmountForward = wheelSlipAmountSideways = totalSlip = 0f;
        skidVolume = 0f;
        lastSkidmark = -1;
    }

    protected override void Awake()
    {
        base.Awake();
        if (wheelModel is null)
        {
            Drift.Engine.Diagnostics.Log.Error("Wheel model is not selected for " + GameObject.Name + ". Disabling this wheelcollider.");
            Enabled = false;
        }
    }

    protected override void Start()
    {
        base.Start();
        skidmarkReceiver ??= CarController?.SkidmarkReceiver;
        ApplyFixedWheelSettings();
        var c = WheelCollider;
        if (c is not null && !_curvesCaptured)
        {
            forwardFrictionCurve = forwardFrictionCurve_Def = c.ForwardFriction;
            sidewaysFrictionCurve = sidewaysFrictionCurve_Def = c.SidewaysFriction;
            _curvesCaptured = true;
        }

        CreateSkidSound();
        CreatePivot();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ApplyFixedWheelSettings();
    }

    void ApplyFixedWheelSettings()
    {
        var c = WheelCollider;
        var settings = MVKSettings;
        if (c is null || settings is null || !settings.useFixedWheelColliders) return;
        var rigid = CarController?.Rigid;
        if (MVK_Live.Is(rigid)) c.Mass = rigid!.Mass / 25f;
        c.ConfigureVehicleSubsteps(5f, 9, 6);
    }

    void CreatePivot()
    {
        if (wheelModel is null) return;
        var pivot = new GameObject("Pivot_" + wheelModel.GameObject.Name);
        pivot.Transform.SetPositionAndRotation(MVK_WheelVisuals.ModelCentre(wheelModel), Transform.Rotation);
        pivot.Transform.SetParent(wheelModel.Parent, true);
        wheelModel.SetParent(pivot.Transform, true);
        wheelModel = pivot.Transform;
    }

    protected override void Update()
    {
        if (!alignWheels || wheelModel is null) return;
        var c = WheelCollider;
        if (c is null) return;
        bool on = c.Enabled;
        if (wheelModel.GameObject.ActiveSelf != on) wheelModel.GameObject.SetActive(on);
        if (!on) return;

        c.GetWorldPose(out var position, out _);
        wheelRotation = (wheelRotation + c.Rpm * 6f * Time.DeltaTime) % 360f;
        bool left = Transform.LocalPosition.X < 0f;
        var self = Transform;
        var right = self.Right;
        var rotation = self.Rotation * MVK_WheelVisuals.Euler(wheelRotation, c.SteerAngle, 0f);
        position += right * (left ? offset : -offset);
        rotation = MVK_WheelVisuals.AngleAxis(left ? -camber : camber, self.Forward) * rotation;
        rotation = MVK_WheelVisuals.AngleAxis(left ? -caster : caster, right) * rotation;
        wheelModel.SetPositionAndRotation(position, rotation);
    }

    protected override void FixedUpdate()
    {
        var c = WheelCollider;
        if (c is null || !c.Enabled) return;
        float dt = Time.FixedDeltaTime;

        c.MotorTorque = MVK_WheelTorque.ApplyMotorCuts(motorTorque, cutTractionESP, cutTractionTCS, wheelSlipAmountSideways, wheelSlipAmountForward, c.Rpm);
        cutTractionESP = cutTractionTCS = 0f;
        motorTorque = 0f;

        c.BrakeTorque = MVK_WheelTorque.ApplyBrakeCut(brakeTorque, cutBrakeABS);
        cutBrakeABS = 0f;
        brakeTorque = 0f;

        UpdateGround(c);
        var ground = CurrentGround();
        UpdateFrictions(c, ground, dt);
        UpdateSkidmarks(ground, dt);
        UpdateSkidSound(ground);
    }

    void UpdateGround(WheelCollider c)
    {
        isGrounded = c.GetGroundHit(out var hit);
        if (isGrounded) wheelHit = hit;
        if (!isGrounded || hit.Point == Vector3.Zero || hit.Collider is null)
        {
            groundIndex = 0;
            return;
        }

        groundIndex = MVK_GroundMaterialFinder.Find(MVKGroundMaterials, hit.Collider.Material, Transform.Position, groundIndex);
    }

    /// <summary>The ground material in use; entry 0 for an index outside the table, neutral when the table is empty.</summary>
    MVK_GroundMaterials.GroundMaterialFrictions CurrentGround()
    {
        var frictions = MVKGroundMaterials?.frictions;
        if (frictions is null || frictions.Length == 0) return NeutralGround;
        return frictions[MVK_GroundLookup.SafeIndex(groundIndex, frictions.Length)] ?? NeutralGround;
    }

    void UpdateFrictions(WheelCollider c, MVK_GroundMaterials.GroundMaterialFrictions g, float dt)
    {
        if (isGrounded)
        {
            wheelSlipAmountForward = MVK_SlipFilter.Step(wheelSlipAmountForward, wheelHit.ForwardSlip, dt);
            wheelSlipAmountSideways = MVK_SlipFilter.Step(wheelSlipAmountSideways, wheelHit.SidewaysSlip, dt);
            totalSlip = MVK_SlipFilter.Step(totalSlip, MathF.Abs(wheelHit.ForwardSlip) + MathF.Abs(wheelHit.SidewaysSlip), dt);
        }
        else
        {
            wheelSlipAmountForward = MVK_SlipFilter.Step(wheelSlipAmountForward, 0f, dt);
            wheelSlipAmountSideways = MVK_SlipFilter.Step(wheelSlipAmountSideways, 0f, dt);
            totalSlip = MVK_SlipFilter.Step(totalSlip, 0f, dt);
        }

        isSkidding = totalSlip >= g.slip;
        float traction = MVK_Live.Is(connectedAxle) ? connectedAxle!.tractionHelpedSidewaysStiffness : 1f;
        forwardFrictionCurve.Stiffness = g.forwardStiffness;
        sidewaysFrictionCurve.Stiffness = g.sidewaysStiffness * (1f - handbrakeInput / 5f) * traction;
        handbrakeInput = 0f;

        if (deflated)
        {
            forwardFrictionCurve.Stiffness *= deflatedStiffnessMultiplier;
            sidewaysFrictionCurve.Stiffness *= deflatedStiffnessMultiplier;
        }

        if (driftMode) ApplyDriftFriction(dt);

        c.ForwardFriction = forwardFrictionCurve;
        c.SidewaysFriction = sidewaysFrictionCurve;
        c.WheelDampingRate = g.damp;
    }

    void ApplyDriftFriction(float dt)
    {
        var rigid = CarController?.Rigid;
        float sideways = MVK_Live.Is(rigid) ? Transform.InverseTransformDirection(rigid!.Velocity).X : 0f;
        sqrVel = MVK_DriftFriction.UpdateGripLoss(sqrVel, sideways, isGrounded ? wheelHit.ForwardSlip : 0f, dt);

        if (Transform.LocalPosition.Z < 0f)
            (forwardFrictionCurve.ExtremumValue, forwardFrictionCurve.AsymptoteValue) = MVK_DriftFriction.RearForward(
                forwardFrictionCurve_Def.ExtremumValue, forwardFrictionCurve_Def.AsymptoteValue, sqrVel,
                minForwardStiffnessForDrift, maxForwardStiffnessForDrift);
        else
            (forwardFrictionCurve.ExtremumValue, forwardFrictionCurve.AsymptoteValue) = MVK_DriftFriction.FrontForward(
                forwardFrictionCurve_Def.ExtremumValue, forwardFrictionCurve_Def.AsymptoteValue, sqrVel,
                minForwardStiffnessForDrift, maxForwardStiffnessForDrift);

        sidewaysFrictionCurve.ExtremumValue = MVK_DriftFriction.Sideways(sidewaysFrictionCurve_Def.ExtremumValue, sqrVel,
            minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
        sidewaysFrictionCurve.AsymptoteValue = MVK_DriftFriction.Sideways(sidewaysFrictionCurve_Def.AsymptoteValue, sqrVel,
            minSidewaysStiffnessForDrift, maxSidewaysStiffnessForDrift);
    }

    void UpdateSkidmarks(MVK_GroundMaterials.GroundMaterialFrictions g, float dt)
    {
        if (!drawSkid) return;
        var rigid = CarController?.Rigid;
        var velocity = MVK_Live.Is(rigid) ? rigid!.Velocity : Vector3.Zero;
        var receiver = skidmarkReceiver;
        if (receiver is not null && totalSlip > g.slip && velocity.Length() > 0.1f && isGrounded
            && wheelHit.Normal != Vector3.Zero && wheelHit.Point != Vector3.Zero)
        {
            var p = wheelHit.Point + velocity * dt;
            if (p != Vector3.Zero && p.Length() >= 0.1f)
            {
                if (groundIndex != lastSkidmarkGround) lastSkidmark = -1;
                lastSkidmarkGround = groundIndex;
                lastSkidmark = receiver.AddSkidMark(p, wheelHit.Normal, totalSlip - g.slip, width, lastSkidmark, groundIndex);
                return;
            }
        }

        lastSkidmark = -1;
    }
}
