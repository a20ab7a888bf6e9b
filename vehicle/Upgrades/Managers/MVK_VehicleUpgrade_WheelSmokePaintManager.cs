using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Wheel smoke paint: the customization record's smoke colour on the car's smoke particle systems. The colour
/// itself is kept by the customization manager's record.
/// </summary>
public class MVK_VehicleUpgrade_WheelSmokePaintManager : MVK_UpgradeComponent
{
    public MVK_VehicleUpgrade_WheelSmokePaint?[] paints = Array.Empty<MVK_VehicleUpgrade_WheelSmokePaint?>();
    /// <summary>The colour last applied; default white.</summary>
    public Color color = Color.White;
    /// <summary>Factory start colour per painter, matched by position.</summary>
    public List<Color> defaultColors = new();

    public void Initialize()
    {
        if (paints.Length == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        color = loadout.customizationData.wheelSmokeColor;
        defaultColors.Clear();
        // One entry per painter, so a painter without smoke does not shift the others' factory colours.
        for (int i = 0; i < paints.Length; i++)
            defaultColors.Add(paints[i]?.wheelSmoke is { } smoke ? smoke.StartColor : Color.White);
        PaintWithoutSave(color);
    }

    /// <summary>Paints <paramref name="c"/> and hands it to this car's customization record, which is saved.</summary>
    public void Paint(Color c)
    {
        if (paints.Length == 0) return;
        PaintWithoutSave(c);
        // This car's own record: the scene's active vehicle may be another car.
        CarController?.Customizer?.CustomizationManager?.SetSmokeColor(c);
    }

    public void PaintWithoutSave(Color c)
    {
        if (paints.Length == 0 || !MVK_LoadoutChecks.IsFinite(c)) return;
        color = c;
        for (int i = 0; i < paints.Length; i++) paints[i]?.UpdatePaint(c);
    }

    /// <summary>The factory start colours back; not saved.</summary>
    public void Restore()
    {
        if (paints.Length == 0) return;
        if (Loadout is { } loadout) color = loadout.customizationData.wheelSmokeColor;
        for (int i = 0; i < defaultColors.Count && i < paints.Length; i++)
            if (paints[i]?.wheelSmoke is { } smoke) smoke.StartColor = defaultColors[i];
    }

    public void OpenSmokes()
    {
        for (int i = 0; i < paints.Length; i++) paints[i]?.ParticlesPlay();
    }

    public void CloseSmokes()
    {
        for (int i = 0; i < paints.Length; i++) paints[i]?.ParticlesStop();
    }
}
