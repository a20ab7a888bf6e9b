using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// Resets a car's customization in the garage without taking back what was paid for: the stored look goes, the
/// bought performance levels stay (and are saved again), and owned items keep their unlock keys.
/// </summary>
public static class KX_GarageReset
{
    /// <summary>Deletes the customizer's stored loadout, brings back the factory look and restores the paid levels.</summary>
    public static void Reset(MVK_Customizer customizer)
    {
        var upgrades = customizer.UpgradeManager;
        int engine = 0, brake = 0, handling = 0, speed = 0;
        if (upgrades is not null)
        {
            engine = upgrades.EngineLevel;
            brake = upgrades.BrakeLevel;
            handling = upgrades.HandlingLevel;
            speed = upgrades.SpeedLevel;
        }

        customizer.Delete();

        if (upgrades is null || engine + brake + handling + speed == 0) return;
        upgrades.UpgradeEngineWithoutSave(engine);
        upgrades.UpgradeBrakeWithoutSave(brake);
        upgrades.UpgradeHandlingWithoutSave(handling);
        upgrades.UpgradeSpeedWithoutSave(speed);
        customizer.GetLoadout().UpdateLoadout(upgrades);
        customizer.Save();
    }
}
