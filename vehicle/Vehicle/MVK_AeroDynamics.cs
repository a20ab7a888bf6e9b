using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// Downforce, air and rolling resistance, the centre of mass, and the upside-down reset. Speeds in km/h, forces in N.
/// </summary>
public class MVK_AeroDynamics : MVK_Component
{
    Transform? com;
    /// <summary>Downforce per km/h of speed, N, default 10.</summary>
    public float downForce = 10f;
    /// <summary>Air resistance factor, default 10 (500 N from 180 km/h).</summary>
    public float airResistance = 10f;
    /// <summary>Rolling resistance factor, default 10 (150 N with the throttle closed).</summary>
    public float wheelResistance = 10f;
    /// <summary>Re-apply the centre of mass every physics step.</summary>
    public bool dynamicCOM;
    /// <summary>Put an overturned car back on its wheels, default on.</summary>
    public bool autoReset = true;
    /// <summary>Seconds overturned before the reset, default 3.</summary>
    public float autoResetTime = 3f;
    /// <summary>Time gathered overturned, seconds; cleared whenever the car is not overturned and slow.</summary>
    public float autoResetTimer;

    /// <summary>The centre-of-mass marker: the child "COM", made at local (0, −0.3, 0) when missing.</summary>
    public Transform? COM
    {
        get
        {
            if (MVK_Live.Is(com)) return com;
            com = Transform.Find("COM");
            if (com is null)
            {
                var marker = new GameObject("COM");
                marker.Transform.SetParent(Transform, false);
                marker.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
                com = marker.Transform;
            }
            return com;
        }
        set => com = value;
    }

    public void Reload() => autoResetTimer = 0f;

    protected override void Start()
    {
        base.Start();
        ApplyCenterOfMass();
    }

    void ApplyCenterOfMass()
    {
        var rigid = CarController?.Rigid;
        var marker = COM;
        if (!MVK_Live.Is(rigid) || marker is null) return;
        rigid!.CenterOfMass = rigid.Transform.InverseTransformPoint(marker.Position);
    }

    protected override void FixedUpdate()
    {
        var car = CarController;
        var rigid = car?.Rigid;
        if (car is null || !MVK_Live.Is(rigid)) return;
        if (dynamicCOM) ApplyCenterOfMass();

        var body = car.Transform;
        float absSpeed = car.absoluteSpeed;
        float forwardVelocity = Vector3.Dot(rigid!.Velocity, body.Forward);
        float motionSign = forwardVelocity < 0f ? -1f : 1f;

        rigid.AddForce(-body.Up * MVK_AeroMath.DownForce(downForce, absSpeed));
        rigid.AddForce(-body.Forward * MVK_AeroMath.AirResistance(airResistance, absSpeed, motionSign));
        if (car.IsGrounded)
            rigid.AddForce(-body.Forward * MVK_AeroMath.RollingResistance(wheelResistance, absSpeed, car.throttleInput_V, motionSign));

        if (autoReset) CheckUpsideDown(car, rigid, absSpeed);
    }

    void CheckUpsideDown(MVK_CarController car, Rigidbody rigid, float absSpeed)
    {
        var body = car.Transform;
        bool overturned = absSpeed < 5f && !rigid.IsKinematic && MVK_AeroMath.IsOverturned(body.EulerAngles.Z);
        if (!MVK_AeroMath.StepResetTimer(ref autoResetTimer, overturned, Time.FixedDeltaTime, autoResetTime)) return;
        float yaw = body.EulerAngles.Y;
        body.SetPositionAndRotation(body.Position + new Vector3(0f, 3f, 0f), MVK_WheelVisuals.Euler(0f, yaw, 0f));
        rigid.Velocity = Vector3.Zero;
        rigid.AngularVelocity = Vector3.Zero;
    }
}
