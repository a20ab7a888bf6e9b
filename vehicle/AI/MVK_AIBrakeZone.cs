using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>A box trigger that caps the speed of AI cars inside it.</summary>
public class MVK_AIBrakeZone : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>The box trigger on this object.</summary>
    public BoxCollider? trigger;
    /// <summary>km/h, default 50.</summary>
    public float targetSpeed = 50f;

    protected override void Awake() => trigger = GetComponent<BoxCollider>();

    public void OnTriggerStay(Collider other)
    {
        if (!IsActiveAndEnabled || trigger is null) return;
        var car = other.GameObject.GetComponentInParent<MVK_CarController>();
        var ai = car?.OtherAddonsManager?.AI;
        if (car is null || ai is null) return;
        if (trigger.Bounds.Contains(car.Transform.Position)) ai.brakeZone = this;
    }

    public void OnTriggerExit(Collider other)
    {
        if (!IsActiveAndEnabled) return;
        var ai = other.GameObject.GetComponentInParent<MVK_CarController>()?.OtherAddonsManager?.AI;
        ai?.ExitedBrakeZone();
    }
}

/// <summary>The scene's brake zones, kept out of ray casts.</summary>
public class MVK_AIBrakeZonesContainer : MVK_GenericComponent
{
    public List<MVK_AIBrakeZone> brakeZones = new();

    protected override void Awake()
    {
        foreach (var zone in brakeZones)
            if (zone is not null) zone.GameObject.Layer = Layers.IgnoreRaycast;
    }

    /// <summary>Every brake zone on this object and below it, inactive ones included.</summary>
    public void GetAllBrakeZones()
    {
        brakeZones.Clear();
        GameObject.GetComponentsInChildren(brakeZones, true);
    }
}
