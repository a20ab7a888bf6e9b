using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// Burns fuel in proportion to engine revolutions while the engine runs (engineRPM × fuelConsumption × 5e-7 litres per
/// second), stops the engine when the tank runs dry, and is refilled by a gas station.
/// </summary>
public class MVK_FuelTank : MVK_Component
{
    /// <summary>Fuel in the tank now, litres. Default 60.</summary>
    public float fuelTankCapacity = 60f;
    /// <summary>Fill ratio 0..1 for display.</summary>
    public float fuelTankFillAmount = 1f;
    /// <summary>Consumption factor. Default 20.</summary>
    public float fuelConsumption = 20f;
    /// <summary>Consumption term of the last frame (before the 1e-5 scale).</summary>
    public float currentFuelConsumption;
    /// <summary>A full tank, litres: what <see cref="fuelTankCapacity"/> holds when the module starts. Default 60.</summary>
    public float fuelTankCapacityDefault = 60f;
    /// <summary>Stop the engine when the tank runs dry. Default true.</summary>
    public bool stopEngine = true;

    protected override void Start()
    {
        base.Start();
        fuelTankCapacityDefault = fuelTankCapacity;
    }

    /// <summary>Fills the tank.</summary>
    public void Refill() => fuelTankCapacity = fuelTankCapacityDefault;

    /// <summary>
    /// Adds <paramref name="amountOfFuel"/> litres per second for one physics step (the gas station calls it every
    /// step while a car stays inside), never beyond a full tank.
    /// </summary>
    public void Refill(float amountOfFuel)
    {
        if (!float.IsFinite(amountOfFuel)) return;
        // Called from physics steps: the step time, not the frame time, is what passed.
        fuelTankCapacity = Math.Min(fuelTankCapacity + amountOfFuel * Time.FixedDeltaTime, fuelTankCapacityDefault);
    }

    public void Reload() { }

    protected override void Update()
    {
        base.Update();
        fuelTankFillAmount = fuelTankCapacityDefault > 0f ? Math.Clamp(fuelTankCapacity / fuelTankCapacityDefault, 0f, 1f) : 0f;
        var engine = CarController?.Engine;
        if (engine is null || !engine.engineRunning) return;
        currentFuelConsumption = Time.DeltaTime * (engine.engineRPM * fuelConsumption * 0.05f);
        fuelTankCapacity -= currentFuelConsumption * 0.00001f;
        if (fuelTankCapacity < 0f)
        {
            fuelTankCapacity = 0f;
            if (stopEngine) engine.StopEngine();
        }
    }
}
