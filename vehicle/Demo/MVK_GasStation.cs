using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>A refuelling zone: every physics step a car stays inside, its fuel tank gains <see cref="refillSpeed"/> litres per second.</summary>
public class MVK_GasStation : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>Litres per second (default 1).</summary>
    public float refillSpeed = 1f;

    public void OnTriggerStay(Collider other)
    {
        var tank = MVK_DemoCars.Of(other)?.OtherAddonsManager?.FuelTank;
        if (MVK_Live.Is(tank)) tank!.Refill(refillSpeed);
    }
}
