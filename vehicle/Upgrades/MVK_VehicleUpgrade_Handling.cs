using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>Handling upgrade: traction helper strength from the factory value (level 0) to efficiency x it (level 5).</summary>
public class MVK_VehicleUpgrade_Handling : MVK_Component
{
    public int _handlingLevel;
    /// <summary>Factory traction helper strength; -1 until captured.</summary>
    public float defHandling = -1f;
    /// <summary>Level-5 factor; default 1.2.</summary>
    public float efficiency = MVK_VehicleUpgrade_Level.DefaultEfficiency;

    public int HandlingLevel { get => _handlingLevel; set => _handlingLevel = value; }

    public void Initialize() => UpdateStats();

    /// <summary>Writes the strength of the current level.</summary>
    public void UpdateStats()
    {
        var stability = Part();
        if (stability is null) return;
        if (defHandling <= 0f) defHandling = stability.tractionHelperStrength;
        stability.tractionHelperStrength = MVK_VehicleUpgrade_Level.Raise(defHandling, efficiency, _handlingLevel);
    }

    /// <summary>Level 0 and the factory strength back.</summary>
    public void Restore()
    {
        _handlingLevel = 0;
        var stability = CarController?.Stability;
        if (stability is null) return;
        if (defHandling <= 0f) defHandling = stability.tractionHelperStrength;
        stability.tractionHelperStrength = defHandling;
    }

    protected override void Update()
    {
        Part();
    }

    private MVK_Stability? Part()
    {
        var stability = CarController?.Stability;
        if (stability is not null) return stability;
        Log.Error("Stability component couldn't found in the vehicle. MVK_VehicleUpgrade_Handling needs it to upgrade handling.");
        Enabled = false;
        return null;
    }
}
