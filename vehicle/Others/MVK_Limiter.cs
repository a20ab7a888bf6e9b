using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Speed limiter add-on: above the top speed of the current gear (km/h) the engine's fuel is cut. A gear without an
/// entry has no limit. Runs before the other modules in a frame so the engine's fuel step of the same frame sees it.
/// </summary>
public class MVK_Limiter : MVK_Component
{
    /// <summary>Top speed per gear index, km/h; empty by default (no limit).</summary>
    public float[] limitSpeedAtGear = Array.Empty<float>();
    /// <summary>The fuel is cut for speed in this frame.</summary>
    public bool limitingNow;

    protected override int UpdateOrder => -1;

    public void Reload() => limitingNow = false;

    /// <summary>Authoring: one entry of 999 km/h per gear of the car's gearbox.</summary>
    public void Reset()
    {
        var gearbox = CarController?.Gearbox;
        if (!MVK_Live.Is(gearbox))
        {
            Log.Error("Gearbox couldn't found in your vehicle. MVK_Limiter needs it to limit the speed per gear.");
            Enabled = false;
            return;
        }

        int gears = gearbox!.gearRatios?.Length ?? 0;
        limitSpeedAtGear = new float[gears];
        Array.Fill(limitSpeedAtGear, 999f);
    }

    protected override void Update()
    {
        var car = CarController;
        var gearbox = car?.Gearbox;
        if (car is null || !MVK_Live.Is(gearbox)) return;
        limitingNow = MVK_SpeedLimit.IsLimiting(car.speed, limitSpeedAtGear, gearbox!.currentGear);
        var engine = car.Engine;
        if (!MVK_Live.Is(engine)) return;
        // The rev limiter owns the same flag in the physics step; keep its cut while it holds.
        bool revLimited = engine!.engineRevLimiter && engine.engineRPM >= 0.975f * engine.maxEngineRPM;
        engine.cutFuel = limitingNow || revLimited;
    }
}
