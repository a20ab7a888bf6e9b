using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// Nitrous add-on: while the nitrous button is held with the throttle open, the engine's torque is multiplied by
/// <see cref="torqueMultiplier"/> and the tank drains; it refills after <see cref="regenerateTime"/> without boost.
/// </summary>
public class MVK_Nos : MVK_Component
{
    /// <summary>Boost active in this frame.</summary>
    public bool nosInUse;
    /// <summary>Engine torque factor while boosting, default 1.5.</summary>
    public float torqueMultiplier = 1.5f;
    /// <summary>Tank level 0..1.</summary>
    public float amount = 1f;
    /// <summary>Seconds of boost in a full tank, default 3.</summary>
    public float durationTime = 3f;
    /// <summary>Boost seconds left.</summary>
    public float timer = 3f;
    /// <summary>Seconds without boost before the tank refills, default 2.</summary>
    public float regenerateTime = 2f;
    /// <summary>Seconds since the boost was last used (starts at 1).</summary>
    public float regenerateTimer = 1f;
    /// <summary>Boost seconds regained per second while refilling, default 1.</summary>
    public float regenerateRate = 1f;

    public void Reload() => nosInUse = false;

    protected override void Update()
    {
        var car = CarController;
        var engine = car?.Engine;
        if (car is null || !MVK_Live.Is(engine)) return;
        bool wants = car.nosInput_P >= 0.5f && engine!.engineRunning && car.throttleInput_V >= 0.5f;
        nosInUse = MVK_NosTank.Step(ref timer, ref regenerateTimer, durationTime, regenerateTime, regenerateRate, wants, Time.DeltaTime, out amount);
        if (nosInUse) engine!.multiplier = torqueMultiplier;
    }
}
