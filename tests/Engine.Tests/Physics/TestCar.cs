using System.Numerics;
using Drift.Engine.Physics;

namespace Drift.Engine.Tests.Physics;

/// <summary>
/// The reference test car: a 1,300 kg box of 4.2 × 1.4 × 1.8 m (length × height × width) with its centre of mass
/// 0.3 m low, four 0.34 m wheels on springs of 35,000 N/m with 3,500 N·s/m dampers, 0.2 m travel resting at half
/// travel. Wheels: 0 front left, 1 front right, 2 rear left, 3 rear right. Copy it for vehicle tests.
/// </summary>
internal sealed class TestCar
{
    public const float Mass = 1300f;
    public const float WheelRadius = 0.34f;
    public const float Travel = 0.2f;
    public const float Target = 0.5f;
    /// <summary>Height of the wheel mounts (top of travel) in the body frame.</summary>
    public const float MountHeight = -0.4f;

    public readonly GameObject Root;
    public readonly Rigidbody Body;
    public readonly WheelCollider[] Wheels = new WheelCollider[4];

    public TestCar(Vector3 position, Quaternion? rotation = null)
    {
        Root = new GameObject("TestCar");
        Root.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var body = Root.AddComponent<BoxCollider>();
        body.Size = new Vector3(1.8f, 1.4f, 4.2f);
        Body = Root.AddComponent<Rigidbody>();
        Body.Mass = Mass;
        Body.CenterOfMass = new Vector3(0, -0.3f, 0);
        Body.AngularDrag = 0.05f;
        var mounts = new[] { new Vector3(-0.8f, MountHeight, 1.4f), new Vector3(0.8f, MountHeight, 1.4f), new Vector3(-0.8f, MountHeight, -1.4f), new Vector3(0.8f, MountHeight, -1.4f) };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject("Wheel" + i);
            w.Transform.SetParent(Root.Transform, worldPositionStays: false);
            w.Transform.LocalPosition = mounts[i];
            var wc = w.AddComponent<WheelCollider>();
            wc.Radius = WheelRadius;
            wc.SuspensionDistance = Travel;
            wc.SuspensionSpring = new JointSpring(35000f, 3500f, Target);
            Wheels[i] = wc;
        }
    }

    /// <summary>Height of the body origin above flat ground at y = 0 when every wheel rests at the target.</summary>
    public static float RestHeight => -(MountHeight - Travel * (1f - Target) - WheelRadius);

    public float Speed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    public void Drive(float motor, float brake = 0f, float steer = 0f, float rearBrake = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? motor : 0f;
            Wheels[i].BrakeTorque = brake + (i >= 2 ? rearBrake : 0f);
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }
}
