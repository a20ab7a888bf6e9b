using System.Numerics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Rigid-body and wheel reads, and contact routing to the hub and the damage, particle and sound modules.</summary>
public partial class MVK_CarController : ICollisionHandler
{
    partial void ReadForwardSpeed(ref float value)
    {
        var rigid = Rigid;
        value = rigid is not null ? Vector3.Dot(rigid.Velocity, Transform.Forward) * 3.6f : 0f;
    }

    partial void AddWheel(MVK_WheelCollider? wheel, ref float w, ref float r)
    {
        if (!MVK_Live.Is(wheel)) return;
        var collider = wheel!.WheelCollider;
        if (collider is null || !collider.Enabled) return;
        w += MathF.Abs(collider.Rpm);
        r += collider.Radius;
    }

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
