using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Decal item: puts its material at its location (0 front, 1 back, 2 left, 3 right) through the decal manager.</summary>
public class MVK_UI_Decal : MVK_UI_GarageItem
{
    /// <summary>Decal location 0 to 3 (default 0, front).</summary>
    public int location;
    public Material? material;

    /// <summary>Sets the location later previews and applies use.</summary>
    public void SetLocation(int newLocation) => location = newLocation;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.DecalManager is not { } decals) return false;
        decals.UpgradeWithoutSave(location, material);
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.DecalManager is not { } decals) return false;
        decals.Upgrade(location, material);
        return true;
    }
}

/// <summary>Neon item, through the neon manager.</summary>
public class MVK_UI_Neon : MVK_UI_GarageItem
{
    public Material? material;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.NeonManager is not { } neon) return false;
        neon.UpgradeWithoutSave(material);
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.NeonManager is not { } neon) return false;
        neon.Upgrade(material);
        return true;
    }
}

/// <summary>Siren item by index (-1 or an index outside the table shows none), through the siren manager.</summary>
public class MVK_UI_Siren : MVK_UI_GarageItem
{
    public int index;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.SirenManager is not { } sirens) return false;
        sirens.UpgradeWithoutSave(index);
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.SirenManager is not { } sirens) return false;
        sirens.Upgrade(index);
        return true;
    }
}

/// <summary>Spoiler item by index, through the spoiler manager.</summary>
public class MVK_UI_Spoiler : MVK_UI_GarageItem
{
    public int index;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.SpoilerManager is not { } spoilers) return false;
        spoilers.UpgradeWithoutSave(index);
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.SpoilerManager is not { } spoilers) return false;
        spoilers.Upgrade(index);
        return true;
    }
}

/// <summary>Wheel model item by index, through the wheel manager.</summary>
public class MVK_UI_Wheel : MVK_UI_GarageItem
{
    public int wheelIndex;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.WheelManager is not { } wheels) return false;
        wheels.UpdateWheelWithoutSave(wheelIndex);
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.WheelManager is not { } wheels) return false;
        wheels.UpdateWheel(wheelIndex);
        return true;
    }
}

/// <summary>Decal location picker: gives every decal item of the scene, inactive ones included, its location.</summary>
public class MVK_UI_DecalSetLocation : MVK_UIComponent
{
    public int location;

    public void SetLocation(int newLocation) => location = newLocation;

    public void Upgrade()
    {
        foreach (var decal in Objects.FindObjectsOfType<MVK_UI_Decal>(true)) decal.SetLocation(location);
    }
}

/// <summary>Reset button: deletes the garage car's stored customization and brings back its factory state.</summary>
public class MVK_UI_DeleteCustomization : MVK_UIComponent
{
    public void OnClick() => MVK_GarageTarget.Customizer()?.Delete();
}
