using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// Shared shape of the spoiler and siren managers: a table of part objects of which at most one is shown, chosen by
/// an index (-1 or an index outside the table shows none).
/// </summary>
public abstract class MVK_VehicleUpgrade_SwitchedPartManager : MVK_UpgradeComponent
{
    protected abstract int Count { get; }
    protected abstract GameObject? Part(int i);
    protected abstract int Index { get; set; }
    protected abstract int LoadoutIndex(MVK_CustomizationLoadout loadout);
    protected abstract string LoadoutName { get; }

    public void Initialize()
    {
        if (Count == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        DisableAll();
        Index = MVK_PartIndex.Stored(LoadoutIndex(loadout), Count, LoadoutName, this);
        Show(Index);
    }

    /// <summary>Shows part <paramref name="index"/> (none when outside the table) and saves the choice.</summary>
    public void Upgrade(int index)
    {
        if (Count == 0) return;
        UpgradeWithoutSave(index);
        RefreshAndSave();
    }

    /// <summary>Shows part <paramref name="index"/> without touching the loadout (previews).</summary>
    public void UpgradeWithoutSave(int index)
    {
        if (Count == 0) return;
        Index = index;
        DisableAll();
        Show(index);
    }

    public void DisableAll() => SetAll(false);

    public void EnableAll() => SetAll(true);

    /// <summary>No part shown and the index -1; not saved.</summary>
    public void Restore()
    {
        Index = -1;
        DisableAll();
    }

    private void Show(int index)
    {
        if (index >= 0 && index < Count && Part(index) is { } part && part.IsAlive) part.SetActive(true);
    }

    private void SetAll(bool on)
    {
        for (int i = 0; i < Count; i++)
            if (Part(i) is { } part && part.IsAlive) part.SetActive(on);
    }
}

/// <summary>Spoilers: one of the car's spoiler objects, chosen by the loadout's spoiler index.</summary>
public class MVK_VehicleUpgrade_SpoilerManager : MVK_VehicleUpgrade_SwitchedPartManager
{
    public GameObject?[] spoilers = Array.Empty<GameObject?>();
    /// <summary>Shown spoiler, -1 for none; default -1.</summary>
    public int spoilerIndex = -1;

    protected override int Count => spoilers.Length;
    protected override GameObject? Part(int i) => spoilers[i];
    protected override int Index { get => spoilerIndex; set => spoilerIndex = value; }
    protected override int LoadoutIndex(MVK_CustomizationLoadout loadout) => loadout.spoiler;
    protected override string LoadoutName => "spoiler";
}

/// <summary>Sirens: one of the car's siren objects, chosen by the loadout's siren index.</summary>
public class MVK_VehicleUpgrade_SirenManager : MVK_VehicleUpgrade_SwitchedPartManager
{
    public MVK_VehicleUpgrade_Siren?[] sirens = Array.Empty<MVK_VehicleUpgrade_Siren?>();
    /// <summary>Shown siren, -1 for none; default -1.</summary>
    public int sirenIndex = -1;

    protected override int Count => sirens.Length;
    protected override GameObject? Part(int i) => sirens[i] is { } s && s.IsAlive ? s.GameObject : null;
    protected override int Index { get => sirenIndex; set => sirenIndex = value; }
    protected override int LoadoutIndex(MVK_CustomizationLoadout loadout) => loadout.siren;
    protected override string LoadoutName => "siren";
}
