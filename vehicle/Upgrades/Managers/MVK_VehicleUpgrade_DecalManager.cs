using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>
/// Decals on four locations (front 0, back 1, left 2, right 3), each showing an entry of the decal table chosen by
/// its loadout index, or the none material.
/// </summary>
public class MVK_VehicleUpgrade_DecalManager : MVK_UpgradeComponent
{
    public const int Front = 0, Back = 1, Left = 2, Right = 3;

    public MVK_VehicleUpgrade_Decal? decalFront;
    public MVK_VehicleUpgrade_Decal? decalBack;
    public MVK_VehicleUpgrade_Decal? decalLeft;
    public MVK_VehicleUpgrade_Decal? decalRight;
    public int index_decalFront;
    public int index_decalBack;
    public int index_decalLeft;
    public int index_decalRight;
    /// <summary>The decal table.</summary>
    public Material?[] decals = Array.Empty<Material?>();
    /// <summary>Shown where no decal is chosen.</summary>
    public Material? decal_Null;

    public void Initialize()
    {
        var loadout = Loadout;
        if (loadout is null) return;
        if (decal_Null is not null)
            for (int l = 0; l < 4; l++) Location(l)?.SetDecal(decal_Null);
        index_decalFront = MVK_PartIndex.Stored(loadout.decalIndexFront, decals.Length, nameof(loadout.decalIndexFront), this);
        index_decalBack = MVK_PartIndex.Stored(loadout.decalIndexBack, decals.Length, nameof(loadout.decalIndexBack), this);
        index_decalLeft = MVK_PartIndex.Stored(loadout.decalIndexLeft, decals.Length, nameof(loadout.decalIndexLeft), this);
        index_decalRight = MVK_PartIndex.Stored(loadout.decalIndexRight, decals.Length, nameof(loadout.decalIndexRight), this);
        SetShown(false);
        if (decals.Length == 0) return;
        for (int l = 0; l < 4; l++)
        {
            var decal = Location(l);
            if (decal is null) continue;
            decal.GameObject.SetActive(true);
            int index = IndexOf(l);
            if (index >= 0 && index < decals.Length) decal.SetDecal(decals[index]);
        }
    }

    /// <summary>Shows <paramref name="material"/> at <paramref name="location"/> (0..3) and saves its table position.</summary>
    public void Upgrade(int location, Material? material)
    {
        UpgradeWithoutSave(location, material);
        RefreshAndSave();
    }

    /// <summary>As <see cref="Upgrade"/> without touching the loadout; a location outside 0..3 changes nothing.</summary>
    public void UpgradeWithoutSave(int location, Material? material)
    {
        var decal = Location(location);
        if (location < 0 || location > 3) return;
        if (decal is not null)
        {
            decal.GameObject.SetActive(true);
            decal.SetDecal(material);
        }
        SetIndex(location, PositionOf(material));
    }

    /// <summary>The index stored for <paramref name="location"/>; -1 for a location outside 0..3.</summary>
    public int IndexOf(int location) => location switch
    {
        Front => index_decalFront,
        Back => index_decalBack,
        Left => index_decalLeft,
        Right => index_decalRight,
        _ => -1,
    };

    public void DisableAll() => NoneEverywhere(false);

    /// <summary>All four locations shown, with the none material.</summary>
    public void EnableAll() => NoneEverywhere(true);

    /// <summary>As <see cref="DisableAll"/>; the indices stay.</summary>
    public void Restore() => DisableAll();

    /// <summary>Position of the last table entry equal to <paramref name="material"/>; -1 when none.</summary>
    public int PositionOf(Material? material)
    {
        if (material is null) return -1;
        for (int i = decals.Length - 1; i >= 0; i--)
            if (decals[i] is { } entry && ReferenceEquals(entry, material)) return i;
        return -1;
    }

    private MVK_VehicleUpgrade_Decal? Location(int location) => location switch
    {
        Front => decalFront,
        Back => decalBack,
        Left => decalLeft,
        Right => decalRight,
        _ => null,
    };

    private void SetIndex(int location, int index)
    {
        switch (location)
        {
            case Front: index_decalFront = index; break;
            case Back: index_decalBack = index; break;
            case Left: index_decalLeft = index; break;
            case Right: index_decalRight = index; break;
        }
    }

    private void NoneEverywhere(bool shown)
    {
        for (int l = 0; l < 4; l++)
        {
            var decal = Location(l);
            if (decal is null) continue;
            if (decal_Null is not null) decal.SetDecal(decal_Null);
            decal.GameObject.SetActive(shown);
        }
    }

    private void SetShown(bool shown)
    {
        for (int l = 0; l < 4; l++) Location(l)?.GameObject.SetActive(shown);
    }
}
