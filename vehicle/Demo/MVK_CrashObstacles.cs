using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A crash obstacle that hangs its rigid body on a configurable joint from a kinematic hinge at
/// <see cref="hingePoint"/> and keeps it swinging or spinning. Pushes act as accelerations in the body's own axes,
/// so the motion does not depend on the body's mass.
/// </summary>
public abstract class MVK_CrashObstacle : MVK_GenericComponent
{
    public Transform? hingePoint;
    public Rigidbody? rigid;

    /// <summary>True when a missing joint also disables the obstacle.</summary>
    protected virtual bool DisableWithoutJoint => false;

    protected override void Start()
    {
        rigid = GameObject.GetComponent<Rigidbody>();
        var hinge = new GameObject("Hinge_" + GameObject.Name);
        var at = hingePoint ?? Transform;
        hinge.Transform.SetPositionAndRotation(at.Position, at.Rotation);
        var body = hinge.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        Attach(body);
    }

    private void Attach(Rigidbody hinge)
    {
        var joint = GameObject.GetComponent<ConfigurableJoint>();
        if (joint is null)
        {
            Log.Info("Configurable Joint of the " + GameObject.Name + " not found! Be sure this gameobject has Configurable Joint with right config.");
            if (DisableWithoutJoint) Enabled = false;
            return;
        }
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = hinge;
        joint.ConnectedAnchor = Vector3.Zero;
    }

    protected override void FixedUpdate()
    {
        if (rigid is null) return;
        Push(rigid, Time.Elapsed);
    }

    /// <summary>Applies this step's push at <paramref name="seconds"/> since start.</summary>
    protected abstract void Push(Rigidbody body, float seconds);
}

/// <summary>A hammer swinging on its hinge: pushes with <see cref="torque"/> × <see cref="length"/> × sin(time × <see cref="speed"/>).</summary>
public class MVK_CrashHammer : MVK_CrashObstacle
{
    /// <summary>Push direction and strength in the body's axes (m/s², default zero).</summary>
    public Vector3 torque;
    /// <summary>Swing amplitude factor (default 1).</summary>
    public float length = 1f;
    /// <summary>Swing rate in radians per second (default 1).</summary>
    public float speed = 1f;

    protected override bool DisableWithoutJoint => true;

    /// <summary>The push at <paramref name="seconds"/> since start, in the body's axes.</summary>
    public Vector3 ForceAt(float seconds) => torque * (length * MathF.Sin(seconds * speed));

    protected override void Push(Rigidbody body, float seconds) => body.AddRelativeForce(ForceAt(seconds), ForceMode.Acceleration);
}

/// <summary>A press moving up and down along its own up axis: <see cref="length"/> × sin(time × <see cref="speed"/>).</summary>
public class MVK_CrashPress : MVK_CrashObstacle
{
    public float length = 1f;
    public float speed = 1f;

    public Vector3 ForceAt(float seconds) => Vector3.UnitY * (length * MathF.Sin(seconds * speed));

    protected override void Push(Rigidbody body, float seconds) => body.AddRelativeForce(ForceAt(seconds), ForceMode.Acceleration);
}

/// <summary>A shredder spinning about <see cref="direction"/> with a steady <see cref="force"/>.</summary>
public class MVK_CrashShredder : MVK_CrashObstacle
{
    /// <summary>Spin axis in the body's axes (default zero).</summary>
    public Vector3 direction;
    /// <summary>Angular acceleration, rad/s² along <see cref="direction"/> (default 1).</summary>
    public float force = 1f;

    protected override void Push(Rigidbody body, float seconds) => body.AddRelativeTorque(direction * force, ForceMode.Acceleration);
}
