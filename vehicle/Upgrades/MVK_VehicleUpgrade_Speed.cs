using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Speed upgrade: the final drive ratio falls from the factory value (level 0) towards
/// def + (0.6 def - def) x clamp(efficiency - 1, 0, 1) (level 5): 0.92 x def with the default efficiency 1.2.
/// </summary>
public class MVK_VehicleUpgrade_Speed : MVK_Component
{
    public int _speedLevel;
    /// <summary>Factory final drive ratio; -1 until captured.</summary>
    public float defRatio = -1f;
    /// <summary>Efficiency; default 1.2.</summary>
    public float efficiency = MVK_VehicleUpgrade_Level.DefaultEfficiency;

    public int SpeedLevel { get => _speedLevel; set => _speedLevel = value; }

    public void Initialize() => UpdateStats();

    /// <summary>Writes the ratio of the current level.</summary>
    public void UpdateStats()
    {
        var differential = Part();
        if (differential is null) return;
        if (defRatio <= 0f) defRatio = differential.finalDriveRatio;
        float target = defRatio + (defRatio * 0.6f - defRatio) * Math.Clamp(efficiency - 1f, 0f, 1f);
        differential.finalDriveRatio = defRatio + (target - defRatio) * MVK_VehicleUpgrade_Level.Blend(_speedLevel);
    }

    /// <summary>Level 0 and the factory ratio back.</summary>
    public void Restore()
    {
        _speedLevel = 0;
        var differential = CarController?.Differential;
        if (differential is null) return;
        if (defRatio <= 0f) defRatio = differential.finalDriveRatio;
        differential.finalDriveRatio = defRatio;
    }

    private MVK_Differential? Part()
    {
        var differential = CarController?.Differential;
        if (differential is not null) return differential;
        Log.Error("Differential couldn't found in the vehicle. MVK_VehicleUpgrade_Speed needs it to upgrade the speed level");
        Enabled = false;
        return null;
    }
}
