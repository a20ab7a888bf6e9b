using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>A repair zone: a damaged car that drives in is repaired, as the facade's repair does.</summary>
public class MVK_RepairStation : MVK_GenericComponent, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        var damage = MVK_DemoCars.Of(other)?.Damage;
        if (MVK_Live.Is(damage)) damage!.repairNow = true;
    }
}
