using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// One pair of wheels: turns the driver's inputs into a steering angle, brake and handbrake torques, applies the
/// anti-roll bar and hands motor, brake and handbrake torque and steering to its two wheel modules.
/// </summary>
public class MVK_Axle : MVK_Component
{
    public Transform? leftWheelModel;
    public Transform? rightWheelModel;
    public MVK_WheelCollider? leftWheelCollider;
    public MVK_WheelCollider? rightWheelCollider;
    /// <summary>Anti-roll bar stiffness, N per unit of travel difference, default 500.</summary>
    public float antirollForce = 500f;
    /// <summary>Driven; set by the differential that feeds it.</summary>
    public bool isPower;
    public bool isSteer;
    public bool isBrake;
    public bool isHandbrake;
    public float powerMultiplier = 1f;
    /// <summary>Factor on the steering angle (negative steers the other way).</summary>
    public float steerMultiplier = 1f;
    public float brakeMultiplier = 1f;
    public float handbrakeMultiplier = 1f;
    public float throttleInput;
    public float brakeInput;
    public float steerInput;
    public float handbrakeInput;
    /// <summary>Current steering angle, degrees.</summary>
    public float steerAngle;
    /// <summary>Steering rate factor (× 150 degrees per second), default 1.</summary>
    public float steerSpeed = 1f;
    /// <summary>At least one wheel touches the ground.</summary>
    public bool isGrounded;
    /// <summary>Brake torque of the whole axle at full brake, N·m, default 3500.</summary>
    public float maxBrakeTorque = 3500f;
    /// <summary>Steering angle at full input, degrees, default 40.</summary>
    public float maxSteerAngle = 40f;
    /// <summary>Factor on both wheels' sideways stiffness, written by the traction helper.</summary>
    public float tractionHelpedSidewaysStiffness = 1f;
    public float producedMotorTorqueNM_Left;
    public float producedMotorTorqueNM_Right;
    public float producedBrakeTorqueNM;
    public float producedHandbrakeTorqueNM;

    /// <summary>Sets the two motor torques (the differential normally writes the fields directly).</summary>
    public void ReceiveOutput(float left, float right)
    {
        producedMotorTorqueNM_Left = left;
        producedMotorTorqueNM_Right = right;
    }

    /// <summary>Clears inputs, steering and produced torques; the traction factor back to 1.</summary>
    public void Reload()
    {
        throttleInput = brakeInput = steerInput = handbrakeInput = 0f;
        steerAngle = 0f;
        producedMotorTorqueNM_Left = producedMotorTorqueNM_Right = 0f;
        producedBrakeTorqueNM = producedHandbrakeTorqueNM = 0f;
        tractionHelpedSidewaysStiffness = 1f;
    }

    /// <summary>Authoring: replaces the wheels under this axle by two new wheel objects.</summary>
    public void Reset()
    {
        var existing = GetComponentsInChildren<MVK_WheelCollider>(true);
        foreach (var w in existing) DestroyImmediate(w.GameObject);
        leftWheelCollider = CreateWheel("WheelCollider_L");
        rightWheelCollider = CreateWheel("WheelCollider_R");
    }

    MVK_WheelCollider CreateWheel(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        go.AddComponent<WheelCollider>();
        var wheel = go.AddComponent<MVK_WheelCollider>();
        wheel.connectedAxle = this;
        return wheel;
    }

    protected override void Update()
    {
        var car = CarController;
        if (car is null) return;
        throttleInput = car.throttleInput_P;
        steerInput = car.steerInput_P;
        brakeInput = car.brakeInput_P;
        handbrakeInput = car.handbrakeInput_P;

        if (MVK_Live.Is(leftWheelCollider) && MVK_Live.Is(rightWheelCollider))
            isGrounded = WheelOnGround(leftWheelCollider!) || WheelOnGround(rightWheelCollider!);
    }

    static bool WheelOnGround(MVK_WheelCollider wheel)
    {
        var c = wheel.WheelCollider;
        return MVK_Live.Is(c) && c!.Enabled && c.IsGrounded;
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        if (car is null) return;
        float dt = Time.FixedDeltaTime;
        bool hasLeft = MVK_Live.Is(leftWheelCollider), hasRight = MVK_Live.Is(rightWheelCollider);
        if (hasLeft) leftWheelCollider!.connectedAxle = this;
        if (hasRight) rightWheelCollider!.connectedAxle = this;

        steerAngle = MVK_AxleMath.SteerStep(steerAngle, steerInput, maxSteerAngle, steerSpeed, dt);
        producedBrakeTorqueNM = brakeInput * maxBrakeTorque;
        producedHandbrakeTorqueNM = handbrakeInput * maxBrakeTorque;

        AntiRoll(car);

        producedMotorTorqueNM_Left *= powerMultiplier;
        producedMotorTorqueNM_Right *= powerMultiplier;
        producedBrakeTorqueNM *= brakeMultiplier;
        producedHandbrakeTorqueNM *= handbrakeMultiplier;

        if (isPower)
        {
            if (hasLeft) leftWheelCollider!.AddMotorTorque(producedMotorTorqueNM_Left);
            if (hasRight) rightWheelCollider!.AddMotorTorque(producedMotorTorqueNM_Right);
        }

        if (isSteer)
        {
            float a = steerMultiplier * steerAngle;
            if (hasLeft) leftWheelCollider!.ApplySteering(a);
            if (hasRight) rightWheelCollider!.ApplySteering(a);
        }

        bool parked = InPark(car);
        if (isBrake)
        {
            if (parked) producedBrakeTorqueNM = maxBrakeTorque;
            if (hasLeft) leftWheelCollider!.AddBrakeTorque(producedBrakeTorqueNM * 0.5f);
            if (hasRight) rightWheelCollider!.AddBrakeTorque(producedBrakeTorqueNM * 0.5f);
        }

        if (isHandbrake && handbrakeInput >= MVK_AxleMath.HandbrakeThreshold)
        {
            if (parked) producedHandbrakeTorqueNM = maxBrakeTorque;
            if (hasLeft) leftWheelCollider!.AddHandbrakeTorque(producedHandbrakeTorqueNM * 0.5f);
            if (hasRight) rightWheelCollider!.AddHandbrakeTorque(producedHandbrakeTorqueNM * 0.5f);
        }
    }

    static bool InPark(MVK_CarController car)
    {
        var gearbox = car.Gearbox;
        return MVK_Live.Is(gearbox)
            && gearbox!.transmissionType == MVK_Gearbox.TransmissionType.Automatic_DNRP
            && gearbox.automaticGearSelector == MVK_Gearbox.SemiAutomaticDNRPGear.P;
    }

    void AntiRoll(MVK_CarController car)
    {
        if (!MVK_Live.Is(leftWheelCollider) || !MVK_Live.Is(rightWheelCollider)) return;
        var lc = leftWheelCollider!.WheelCollider;
        var rc = rightWheelCollider!.WheelCollider;
        if (!MVK_Live.Is(lc) || !MVK_Live.Is(rc) || !lc!.Enabled || !rc!.Enabled) return;
        // Both wheels need a contact record (the wheel keeps its last one in the air); an airborne wheel counts
        // as fully extended against a grounded one.
        if (!HasHit(leftWheelCollider.wheelHit) || !HasHit(rightWheelCollider.wheelHit)) return;
        bool lg = lc.GetGroundHit(out var lh);
        bool rg = rc.GetGroundHit(out var rh);

        float tl = lg ? MVK_AxleMath.Travel(true, LocalHitHeight(lc, lh.Point), lc.Radius, lc.SuspensionDistance) : 1f;
        float tr = rg ? MVK_AxleMath.Travel(true, LocalHitHeight(rc, rh.Point), rc.Radius, rc.SuspensionDistance) : 1f;
        float f = MVK_AxleMath.AntiRollForce(tl, tr, antirollForce);
        var rigid = car.Rigid;
        if (!MVK_Live.Is(rigid)) return;
        if (lg) rigid!.AddForceAtPosition(lc.Transform.Up * -f, lc.Transform.Position);
        if (rg) rigid!.AddForceAtPosition(rc.Transform.Up * f, rc.Transform.Position);
    }

    static bool HasHit(in WheelHit hit) => hit.Collider is not null && hit.Point != Vector3.Zero;

    static float LocalHitHeight(WheelCollider c, Vector3 point) => c.Transform.InverseTransformPoint(point).Y - c.Center.Y;
}
