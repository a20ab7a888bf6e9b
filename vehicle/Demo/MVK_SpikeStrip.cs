using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>A spike strip: every wheel whose centre lies over it goes flat, and the car takes damage.</summary>
public class MVK_SpikeStrip : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>The strip's box, made a trigger when the strip wakes.</summary>
    public BoxCollider? col;

    protected override void Awake()
    {
        col = GameObject.GetComponent<BoxCollider>();
        if (col is not null) col.IsTrigger = true;
    }

    public void OnTriggerStay(Collider other)
    {
        if (!Enabled || col is null) return;
        var car = MVK_DemoCars.Of(other);
        if (car is null) return;
        var bounds = col.Bounds;
        var wheels = car.AllWheelColliders;
        for (var i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            if (!MVK_Live.Is(wheel) || !bounds.Contains(wheel.Transform.Position)) continue;
            wheel.Deflate();
            var damage = car.Damage;
            if (!MVK_Live.Is(damage)) continue;
            damage!.deformingNow = true;
            damage.deformed = false;
            damage.repairNow = false;
            damage.repaired = false;
        }
    }
}
