using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// Twists a loose detachable part every frame by its <see cref="MVK_DetachablePart.addTorqueAfterLoose"/> times its
/// forward speed, so a loose hood or door flaps in the wind. Added to a part only when it loosens with a torque
/// factor set, so attached parts cost no frame work.
/// </summary>
public sealed class MVK_LoosePartSpin : Behaviour
{
    private MVK_DetachablePart? part;

    protected override void Update()
    {
        part ??= GetComponent<MVK_DetachablePart>();
        if (part is null || part.broken || part.strength > part.loosePoint || part.addTorqueAfterLoose == Vector3.Zero || part.Rigid is not { } body)
            return;
        float forward = Transform.InverseTransformDirection(body.Velocity).Z;
        body.AddRelativeTorque(part.addTorqueAfterLoose * forward);
    }
}
