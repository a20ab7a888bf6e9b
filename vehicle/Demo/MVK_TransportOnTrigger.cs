using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Moves a car that drives in to <see cref="transportToHere"/>, optionally keeping its heading and its speed.</summary>
public class MVK_TransportOnTrigger : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>Target pose.</summary>
    public Transform? transportToHere;

    /// <summary>Stop the car on arrival (default true).</summary>
    public bool resetVelocity = true;

    /// <summary>Take the target's heading (default true); off keeps the car's own.</summary>
    public bool resetRotation = true;

    public void OnTriggerEnter(Collider other)
    {
        if (other.IsTrigger || transportToHere is null) return;
        var car = MVK_DemoCars.Of(other);
        if (car is null) return;
        var rotation = resetRotation ? transportToHere.Rotation : car.Transform.Rotation;
        MVK.Transport(car, transportToHere.Position, rotation, resetVelocity);
    }
}
