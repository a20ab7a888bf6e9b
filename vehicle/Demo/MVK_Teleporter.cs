using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Moves a car that drives in to <see cref="spawnPoint"/>, standing still (velocities and wheel torque zeroed).</summary>
public class MVK_Teleporter : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>Target pose.</summary>
    public Transform? spawnPoint;

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || spawnPoint is null) return;
        var car = MVK_DemoCars.Of(other);
        if (car is null) return;
        MVK.Transport(car, spawnPoint.Position, spawnPoint.Rotation);
    }
}
