/*
 * Reads tyre slip and body motion each physics step and corrects the car at two levels. ESP, TCS
 * and ABS work on single wheels, adding brake torque or cutting drive or brake, while most of the
 * later helpers write straight to the rigid body. Start must have cached the car's axles first,
 * because an aid whose axle references are not live returns without acting. The body helpers run
 * one after another on the same velocities, so each one reads what the previous one left, and
 * reordering them changes the handling.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Driving aids of a car, each physics step in this order: ESP, TCS, ABS, steering helper, traction helper,
/// angular-drag helper, drift-angle limiter, then the drift assist when the selected behaviour preset drifts.
/// </summary>
public class MVK_Stability : MVK_Component
{
    public MVK_Axles? AxleManager;
    public MVK_Axle? frontAxle;
    public MVK_Axle? rearAxle;
    /// <summary>
    /// These three lists are filled in Start; TCS walks the powered axles and ABS the braked ones.
    /// </summary>
    public List<MVK_Axle> poweredAxles = new();
    public List<MVK_Axle> steeringAxles = new();
    public List<MVK_Axle> brakedAxles = new();
    public bool ABS = true;
    public bool ESP = true;
    public bool TCS = true;
    /// <summary>|Forward slip| × brake input at which ABS acts, default 0.35.</summary>
    public float engageABSThreshold = 0.35f;
    /// <summary>|Sum of an axle's sideways slips| at which ESP acts, default 0.5.</summary>
    public float engageESPThreshold = 0.5f;
    /// <summary>Forward slip at which TCS acts, default 0.35.</summary>
    public float engageTCSThreshold = 0.35f;
    public float ABSIntensity = 1f;
    public float ESPIntensity = 0.5f;
    public float TCSIntensity = 1f;
    /// <summary>
    /// The three flags are results, not switches. Each aid clears its own flag when it runs and
    /// sets it again if a threshold is reached, so a flag describes that aid's latest run.
    /// </summary>
    public bool ABSEngaged;
    public bool ESPEngaged;
    public bool TCSEngaged;
    public bool steeringHelper = true;
    public bool tractionHelper = true;
    public bool angularDragHelper;
    public bool driftAngleLimiter;
    /// <summary>Largest slide angle before the limiter acts, degrees, default 30.</summary>
    public float maxDriftAngle = 30f;
    public float driftAngleCorrectionFactor = 3f;
    public float steerHelperStrength = 0.1f;
    public float tractionHelperStrength = 0.1f;
    public float angularDragHelperStrength = 0.1f;
    /// <summary>Last slide angle of the traction helper, radians.</summary>
    public float angle;
    /// <summary>Last yaw rate read by the traction helper, rad/s.</summary>
    public float angularVelo;

    /// <summary>Engaged flags and the traction helper's readings back to rest.</summary>
    public void Reload()
    {
        ABSEngaged = ESPEngaged = TCSEngaged = false;
        angle = angularVelo = 0f;
    }

    /// <summary>
    /// Without a car the fields keep the values they already had. The axle lists are copied once,
    /// so an axle added to the car's lists later is not seen here, though the axle objects
    /// themselves are shared.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var car = CarController;
        if (car is null) return;
        AxleManager = car.AxleManager;
        frontAxle = car.FrontAxle;
        rearAxle = car.RearAxle;
        Copy(car.PoweredAxles, poweredAxles);
        Copy(car.SteeredAxles, steeringAxles);
        Copy(car.BrakedAxles, brakedAxles);
    }

    /// <summary>
    /// Clearing first keeps a repeated call, or entries already in the list, from making an axle be
    /// handled twice per step.
    /// </summary>
    static void Copy(List<MVK_Axle> from, List<MVK_Axle> to)
    {
        to.Clear();
        to.AddRange(from);
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        if (car is null) return;
        var rigid = car.Rigid;
        float dt = Time.FixedDeltaTime;
        if (ESP) RunEsp();
        if (TCS) RunTcs(car);
        if (ABS) RunAbs();
        // The three aids above need only wheels and axles; everything below moves or reads the
        // body, so a missing body stops the step here.
        if (!MVK_Live.Is(rigid)) return;
        if (steeringHelper) RunSteeringHelper(car, rigid!);
        if (tractionHelper) RunTractionHelper(car, rigid!);
        // Overwrites the body's drag on each step, so a value set elsewhere does not last while
        // this helper is on.
        if (angularDragHelper) rigid!.AngularDrag = MVK_StabilityMath.AngularDrag(car.absoluteSpeed, angularDragHelperStrength);
        if (driftAngleLimiter) RunDriftAngleLimiter(rigid!, dt);
        var preset = MVKSettings?.SelectedBehaviorType;
        if (preset is not null && preset.driftMode) RunDriftAssist(car, rigid!);
    }

    void RunEsp()
    {
        ESPEngaged = false;
        if (!MVK_Live.Is(AxleManager) || !MVK_Live.Is(frontAxle) || !MVK_Live.Is(rearAxle)) return;
        var front = frontAxle!;
        var rear = rearAxle!;
        if (!MVK_Live.Is(front.leftWheelCollider) || !MVK_Live.Is(front.rightWheelCollider)
            || !MVK_Live.Is(rear.leftWheelCollider) || !MVK_Live.Is(rear.rightWheelCollider)) return;

        // The slips are summed with their signs: 0.3 and 0.4 give 0.7 and pass the default 0.5,
        // while 0.4 and -0.4 cancel to 0.
        float f = front.leftWheelCollider!.wheelSlipAmountSideways + front.rightWheelCollider!.wheelSlipAmountSideways;
        float r = rear.leftWheelCollider!.wheelSlipAmountSideways + rear.rightWheelCollider!.wheelSlipAmountSideways;
        bool frontSlides = MathF.Abs(f) >= engageESPThreshold;
        bool rearSlides = MathF.Abs(r) >= engageESPThreshold;
        // Set before the brake checks, so the flag can be true even when the sliding axle has no
        // brakes and gets no torque.
        if (frontSlides || rearSlides) ESPEngaged = true;

        // An axle's own slip decides whether it is braked, but the other axle's slip sum goes into
        // the torque calculation: r for the front wheels, f for the rear ones.
        if (frontSlides && front.isBrake)
        {
            front.leftWheelCollider.AddBrakeTorque(MVK_StabilityMath.EspBrake(r, true, front.maxBrakeTorque, ESPIntensity));
            front.rightWheelCollider.AddBrakeTorque(MVK_StabilityMath.EspBrake(r, false, front.maxBrakeTorque, ESPIntensity));
        }

        if (rearSlides && rear.isBrake)
        {
            rear.leftWheelCollider.AddBrakeTorque(MVK_StabilityMath.EspBrake(f, true, rear.maxBrakeTorque, ESPIntensity));
            rear.rightWheelCollider.AddBrakeTorque(MVK_StabilityMath.EspBrake(f, false, rear.maxBrakeTorque, ESPIntensity));
        }
    }

    void RunTcs(MVK_CarController car)
    {
        TCSEngaged = false;
        if (!MVK_Live.Is(AxleManager)) return;
        for (int i = 0; i < poweredAxles.Count; i++)
        {
            var axle = poweredAxles[i];
            if (!MVK_Live.Is(axle)) continue;
            TcsWheel(axle.leftWheelCollider, car.direction);
            TcsWheel(axle.rightWheelCollider, car.direction);
        }
    }

    /// <summary>
    /// Only ever raises the flag; RunTcs clears it beforehand, so one spinning wheel is enough to
    /// report TCS as engaged.
    /// </summary>
    void TcsWheel(MVK_WheelCollider? wheel, int direction)
    {
        if (!MVK_Live.Is(wheel) || !MVK_StabilityMath.TcsEngages(wheel!.wheelSlipAmountForward, direction, engageTCSThreshold)) return;
        wheel.CutTractionTCS(TCSIntensity);
        TCSEngaged = true;
    }

    void RunAbs()
    {
        ABSEngaged = false;
        if (!MVK_Live.Is(AxleManager)) return;
        for (int i = 0; i < brakedAxles.Count; i++)
        {
            var axle = brakedAxles[i];
            if (!MVK_Live.Is(axle)) continue;
            AbsWheel(axle.leftWheelCollider, axle.brakeInput);
            AbsWheel(axle.rightWheelCollider, axle.brakeInput);
        }
    }

    void AbsWheel(MVK_WheelCollider? wheel, float brakeInput)
    {
        if (!MVK_Live.Is(wheel) || !MVK_StabilityMath.AbsEngages(wheel!.wheelSlipAmountForward, brakeInput, engageABSThreshold)) return;
        wheel.CutBrakeABS(ABSIntensity);
        ABSEngaged = true;
    }

    void RunSteeringHelper(MVK_CarController car, Rigidbody rigid)
    {
        if (!car.IsGrounded || rigid.IsKinematic) return;
        float q = MVK_StabilityMath.SteerHelperGain(steerHelperStrength);
        var frame = Transform;
        // In the car's own frame X is the sideways speed, so it can be damped without touching
        // forward or vertical speed. With q = 0.1 the factor is 0.975, and 4 m/s sideways becomes
        // 3.9.
        var v = frame.InverseTransformDirection(rigid.Velocity);
        v.X *= 1f - 0.25f * q;
        rigid.Velocity = frame.TransformDirection(v);

        var right = frame.Right;
        // Uses the already damped v.X and pushes against it. VelocityChange ignores mass, so the
        // helper acts alike on light and heavy cars.
        rigid.AddForce(-right * (v.X * q * 0.1f), ForceMode.VelocityChange);
        rigid.AddForce(right * MVK_StabilityMath.SteerHelperSidePush(q, car.steerAngle, car.absoluteSpeed), ForceMode.VelocityChange);

        var w = rigid.AngularVelocity;
        w.Y *= 1f - 0.1f * q;
        rigid.AngularVelocity = w;

        // Rolling backwards flips the sign of both yaw torques; standing still counts as forward.
        float s = v.Z < 0f ? -1f : 1f;
        var up = frame.Up;
        rigid.AddTorque(up * (-s * w.Y * q * 0.125f), ForceMode.VelocityChange);
        rigid.AddTorque(up * (s * MVK_StabilityMath.SteerHelperYawPush(q, car.steerAngle, car.absoluteSpeed)), ForceMode.VelocityChange);
    }

    void RunTractionHelper(MVK_CarController car, Rigidbody rigid)
    {
        if (!car.IsGrounded || rigid.IsKinematic || !MVK_Live.Is(frontAxle)) return;
        var frame = Transform;
        var up = frame.Up;
        var v = rigid.Velocity;
        // Removes the part of the velocity along the car's up axis, so bouncing does not count as
        // sliding.
        var planar = v - up * Vector3.Dot(v, up);
        float length = planar.Length();
        // Near standstill there is no usable direction; the zero vector avoids a division by zero
        // and gives a slide angle of 0.
        var d = length > 1e-5f ? planar / length : Vector3.Zero;
        // Rounding can push the product just past 1, where Asin returns NaN, hence the clamp.
        // Motion 30 degrees towards the car's right gives a sine of 0.5 and an angle of about
        // -0.52 rad; 150 degrees gives the same, as a sine cannot tell them apart.
        float sine = Math.Clamp(Vector3.Dot(up, Vector3.Cross(frame.Forward, d)), -1f, 1f);
        angle = -MathF.Asin(sine);
        angularVelo = rigid.AngularVelocity.Y;
        frontAxle!.tractionHelpedSidewaysStiffness =
            MVK_StabilityMath.TractionHelperFactor(angle, frontAxle.steerAngle, angularVelo, tractionHelperStrength);
    }

    void RunDriftAngleLimiter(Rigidbody rigid, float dt)
    {
        // Scales the whole angular velocity, so pitch and roll change along with yaw. A slide of
        // exactly maxDriftAngle is left alone.
        if (MVK_StabilityMath.SlideAngle(Transform.Forward, rigid.Velocity) > maxDriftAngle)
            rigid.AngularVelocity *= MVK_StabilityMath.LimiterFactor(dt, driftAngleCorrectionFactor);
    }

    void RunDriftAssist(MVK_CarController car, Rigidbody rigid)
    {
        float s = 0f, p = 0f;
        if (MVK_Live.Is(rearAxle))
        {
            // Counts the live wheels so that one missing wheel does not halve the average; with
            // none, both slips stay 0.
            int n = 0;
            AddSlips(rearAxle!.leftWheelCollider, ref s, ref p, ref n);
            AddSlips(rearAxle.rightWheelCollider, ref s, ref p, ref n);
            if (n > 0)
            {
                s /= n;
                p /= n;
            }
        }

        var aero = car.AeroDynamics;
        // Where the forces act decides how much they also turn the car; without a live
        // centre-of-mass object the position of this component's transform is used.
        var point = MVK_Live.Is(aero) && MVK_Live.Is(aero!.COM) ? aero.COM!.Position : Transform.Position;
        var car3 = car.Transform;
        rigid.AddTorque(car3.Up * (car.steerInput_P * car.direction), ForceMode.Acceleration);
        rigid.AddForceAtPosition(car3.Forward * MVK_StabilityMath.DriftAssistForward(s, p, car.direction), point);
        rigid.AddForceAtPosition(car3.Right * MVK_StabilityMath.DriftAssistSideways(s, car.direction), point);
    }

    static void AddSlips(MVK_WheelCollider? wheel, ref float sideways, ref float forward, ref int count)
    {
        if (!MVK_Live.Is(wheel)) return;
        sideways += wheel!.wheelSlipAmountSideways;
        forward += wheel.wheelSlipAmountForward;
        count++;
    }
}
