using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Base of the customization managers: reaches the car's loadout through its customizer, copies the manager's state
/// into it and saves it. A change "with save" changes the part, refreshes and saves when the customizer's auto-save
/// is on; a change "without save" (previews) only changes the part.
/// </summary>
public abstract class MVK_UpgradeComponent : MVK_Component, IMVK_UpgradeComponent
{
    /// <summary>The car's loadout; none, with an error line, when the car has no customizer.</summary>
    public MVK_CustomizationLoadout? Loadout => Customizer()?.GetLoadout();

    /// <summary>Writes the car's loadout.</summary>
    public void Save() => Customizer()?.Save();

    /// <summary>Reloads the car's stored loadout.</summary>
    public void Load() => Customizer()?.Load();

    /// <summary>Copies <paramref name="component"/>'s state into the car's loadout.</summary>
    public void Refresh(Drift.Engine.Behaviour component) => Customizer()?.GetLoadout().UpdateLoadout(component);

    /// <summary>Refreshes with this manager and saves when the customizer's auto-save is on.</summary>
    protected void RefreshAndSave()
    {
        var customizer = Customizer();
        if (customizer is null) return;
        customizer.GetLoadout().UpdateLoadout(this);
        if (customizer.autoSave) customizer.Save();
    }

    /// <summary>Name of the car in log lines: its customizer's save name, else the car's or this object's name.</summary>
    internal string OwnerName => CarController?.Customizer?.OwnerName ?? CarController?.GameObject.Name ?? GameObject.Name;

    private MVK_Customizer? Customizer()
    {
        var car = CarController;
        var customizer = car?.Customizer;
        if (customizer is null)
            Log.Error("Customizer component couldn't found on the " + (car?.GameObject.Name ?? GameObject.Name) + "!");
        return customizer;
    }
}
