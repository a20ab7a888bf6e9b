using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>The neon underglow: one entry of the neon table chosen by the loadout's neon index, or the none material.</summary>
public class MVK_VehicleUpgrade_NeonManager : MVK_UpgradeComponent
{
    private MVK_VehicleUpgrade_Neon? _neon;
    /// <summary>Shown neon, -1 for none; default 0.</summary>
    public int index;
    public Material?[] neons = Array.Empty<Material?>();
    public Material? neon_Null;

    /// <summary>The neon module: the cached one, else the first among the children, else a new child "Neon".</summary>
    public MVK_VehicleUpgrade_Neon Neon
    {
        get
        {
            if (MVK_Live.Is(_neon)) return _neon!;
            _neon = GetComponentInChildren<MVK_VehicleUpgrade_Neon>(true);
            if (_neon is not null) return _neon;
            var child = new GameObject("Neon");
            child.Transform.SetParent(Transform, false);
            child.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            child.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            return _neon = child.AddComponent<MVK_VehicleUpgrade_Neon>();
        }
    }

    /// <summary>Uses <paramref name="neon"/> as this manager's neon module (it may sit anywhere on the car).</summary>
    public void SetNeon(MVK_VehicleUpgrade_Neon neon) => _neon = neon;

    public void Initialize()
    {
        var loadout = Loadout;
        if (loadout is null) return;
        Neon.SetNeonMaterial(neon_Null);
        index = MVK_PartIndex.Stored(loadout.neonIndex, neons.Length, nameof(loadout.neonIndex), this);
        if (index >= 0 && index < neons.Length)
        {
            Neon.GameObject.SetActive(true);
            Neon.SetNeonMaterial(neons[index]);
        }
    }

    /// <summary>Shows <paramref name="material"/> and saves its table position.</summary>
    public void Upgrade(Material? material)
    {
        UpgradeWithoutSave(material);
        RefreshAndSave();
    }

    public void UpgradeWithoutSave(Material? material)
    {
        Neon.GameObject.SetActive(true);
        Neon.SetNeonMaterial(material);
        index = PositionOf(material);
    }

    public void DisableAll()
    {
        Neon.SetNeonMaterial(neon_Null);
        Neon.GameObject.SetActive(false);
    }

    public void EnableAll()
    {
        Neon.SetNeonMaterial(neon_Null);
        Neon.GameObject.SetActive(true);
    }

    public void Restore()
    {
        if (neon_Null is null) return;
        DisableAll();
    }

    /// <summary>Position of the last table entry equal to <paramref name="material"/>; -1 when none.</summary>
    public int PositionOf(Material? material)
    {
        if (material is null) return -1;
        for (int i = neons.Length - 1; i >= 0; i--)
            if (ReferenceEquals(neons[i], material)) return i;
        return -1;
    }
}
