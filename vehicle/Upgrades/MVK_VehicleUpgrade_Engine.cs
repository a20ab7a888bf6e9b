using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>Engine upgrade: maximum torque from the factory value (level 0) to efficiency x it (level 5).</summary>
public class MVK_VehicleUpgrade_Engine : MVK_Component
{
    public int _engineLevel;
    /// <summary>Factory maximum torque, N·m; -1 until captured.</summary>
    public float defEngine = -1f;
    /// <summary>Level-5 factor; default 1.2.</summary>
    public float efficiency = MVK_VehicleUpgrade_Level.DefaultEfficiency;

    public int EngineLevel { get => _engineLevel; set => _engineLevel = value; }

    public void Initialize() => UpdateStats();

    /// <summary>Writes the torque of the current level.</summary>
    public void UpdateStats()
    {
        var engine = Part();
        if (engine is null) return;
        if (defEngine <= 0f) defEngine = engine.maximumTorqueAsNM;
        engine.maximumTorqueAsNM = MVK_VehicleUpgrade_Level.Raise(defEngine, efficiency, _engineLevel);
    }

    /// <summary>Level 0 and the factory torque back.</summary>
    public void Restore()
    {
        _engineLevel = 0;
        var engine = CarController?.Engine;
        if (engine is null) return;
        if (defEngine <= 0f) defEngine = engine.maximumTorqueAsNM;
        engine.maximumTorqueAsNM = defEngine;
    }

    protected override void Update()
    {
        Part();
    }

    private MVK_Engine? Part()
    {
        var engine = CarController?.Engine;
        if (engine is not null) return engine;
        Log.Error("Engine couldn't found in the vehicle. MVK_VehicleUpgrade_Engine needs it to upgrade the engine level");
        Enabled = false;
        return null;
    }
}
