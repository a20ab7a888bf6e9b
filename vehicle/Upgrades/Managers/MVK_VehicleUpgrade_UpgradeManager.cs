using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// The four performance upgraders (engine, brake, handling, speed), each on its own child object: applies the
/// loadout's levels, raises a level one step from the garage and restores the factory values.
/// </summary>
public class MVK_VehicleUpgrade_UpgradeManager : MVK_UpgradeComponent
{
    private MVK_VehicleUpgrade_Engine? engine;
    private MVK_VehicleUpgrade_Brake? brake;
    private MVK_VehicleUpgrade_Handling? handling;
    private MVK_VehicleUpgrade_Speed? speed;

    /// <summary>The engine upgrader; made on a child "Engine" when the car has none.</summary>
    public MVK_VehicleUpgrade_Engine Engine => Upgrader(ref engine, "Engine");
    /// <summary>The brake upgrader; made on a child "Brake" when the car has none.</summary>
    public MVK_VehicleUpgrade_Brake Brake => Upgrader(ref brake, "Brake");
    /// <summary>The handling upgrader; made on a child "Handling" when the car has none.</summary>
    public MVK_VehicleUpgrade_Handling Handling => Upgrader(ref handling, "Handling");
    /// <summary>The speed upgrader; made on a child "Speed" when the car has none.</summary>
    public MVK_VehicleUpgrade_Speed Speed => Upgrader(ref speed, "Speed");

    public int EngineLevel => Engine.EngineLevel;
    public int BrakeLevel => Brake.BrakeLevel;
    public int HandlingLevel => Handling.HandlingLevel;
    public int SpeedLevel => Speed.SpeedLevel;

    /// <summary>Applies the loadout's four levels (engine, brake, handling, speed).</summary>
    public void Initialize()
    {
        var loadout = Loadout;
        if (loadout is null) return;
        Engine.EngineLevel = loadout.engineLevel;
        Engine.Initialize();
        Brake.BrakeLevel = loadout.brakeLevel;
        Brake.Initialize();
        Handling.HandlingLevel = loadout.handlingLevel;
        Handling.Initialize();
        Speed.SpeedLevel = loadout.speedLevel;
        Speed.Initialize();
    }

    /// <summary>One engine level up and saved; at level 5 nothing happens.</summary>
    public void UpgradeEngine()
    {
        if (Engine.EngineLevel >= MVK_VehicleUpgrade_Level.Max) return;
        Engine.EngineLevel++;
        Engine.UpdateStats();
        RefreshAndSave();
    }

    /// <summary>One brake level up and saved; at level 5 nothing happens.</summary>
    public void UpgradeBrake()
    {
        if (Brake.BrakeLevel >= MVK_VehicleUpgrade_Level.Max) return;
        Brake.BrakeLevel++;
        Brake.UpdateStats();
        RefreshAndSave();
    }

    /// <summary>One handling level up and saved; at level 5 nothing happens.</summary>
    public void UpgradeHandling()
    {
        if (Handling.HandlingLevel >= MVK_VehicleUpgrade_Level.Max) return;
        Handling.HandlingLevel++;
        Handling.UpdateStats();
        RefreshAndSave();
    }

    /// <summary>One speed level up and saved; at level 5 nothing happens.</summary>
    public void UpgradeSpeed()
    {
        if (Speed.SpeedLevel >= MVK_VehicleUpgrade_Level.Max) return;
        Speed.SpeedLevel++;
        Speed.UpdateStats();
        RefreshAndSave();
    }

    /// <summary>Sets and applies the engine level (above 5 acts as 5, below 0 as 0); not saved.</summary>
    public void UpgradeEngineWithoutSave(int level)
    {
        Engine.EngineLevel = level;
        Engine.UpdateStats();
    }

    public void UpgradeBrakeWithoutSave(int level)
    {
        Brake.BrakeLevel = level;
        Brake.UpdateStats();
    }

    public void UpgradeHandlingWithoutSave(int level)
    {
        Handling.HandlingLevel = level;
        Handling.UpdateStats();
    }

    public void UpgradeSpeedWithoutSave(int level)
    {
        Speed.SpeedLevel = level;
        Speed.UpdateStats();
    }

    /// <summary>Every upgrader back to level 0 and its factory value.</summary>
    public void Restore()
    {
        Engine.Restore();
        Brake.Restore();
        Handling.Restore();
        Speed.Restore();
    }

    private T Upgrader<T>(ref T? field, string name) where T : MVK_Component, new()
    {
        if (MVK_Live.Is(field)) return field!;
        field = GetComponentInChildren<T>(true);
        if (field is not null) return field;
        var child = new GameObject(name);
        child.Transform.SetParent(Transform, false);
        child.Transform.LocalPosition = Vector3.Zero;
        child.Transform.LocalRotation = Quaternion.Identity;
        field = child.AddComponent<T>();
        if (CarController is { } car) field.Initialize(car);
        return field;
    }
}
