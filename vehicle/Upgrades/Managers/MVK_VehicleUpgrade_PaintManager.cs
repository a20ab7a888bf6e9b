using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Body paint: applies the loadout's paint through the car's body painters. A loadout whose paint is "not set"
/// keeps the factory paint; the factory colours are read from the shared body materials, which painting never changes.
/// </summary>
public class MVK_VehicleUpgrade_PaintManager : MVK_UpgradeComponent
{
    public MVK_VehicleUpgrade_Paint?[] paints = Array.Empty<MVK_VehicleUpgrade_Paint?>();
    /// <summary>The colour last applied; default white.</summary>
    public Color color = Color.White;
    /// <summary>Factory colour per painter, matched by position.</summary>
    public List<Color> defaultColors = new();

    public void Initialize()
    {
        if (paints.Length == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        defaultColors.Clear();
        for (int i = 0; i < paints.Length; i++)
            defaultColors.Add(paints[i] is { } p && p.TryGetFactoryColor(out var c) ? c : Color.White);

        if (MVK_CustomizationLoadout.IsNotSet(loadout.paint))
        {
            color = defaultColors[0];
            PaintDefaults();
            return;
        }
        Paint(loadout.paint);
    }

    /// <summary>Paints <paramref name="c"/> and saves it in the loadout.</summary>
    public void Paint(Color c)
    {
        if (paints.Length == 0) return;
        PaintWithoutSave(c);
        RefreshAndSave();
    }

    /// <summary>Paints <paramref name="c"/> without touching the loadout (previews).</summary>
    public void PaintWithoutSave(Color c)
    {
        if (paints.Length == 0 || !MVK_LoadoutChecks.IsFinite(c)) return;
        color = c;
        for (int i = 0; i < paints.Length; i++) paints[i]?.UpdatePaint(c);
    }

    /// <summary>The factory colours back; <see cref="color"/> takes the loadout's paint. Not saved.</summary>
    public void Restore()
    {
        if (paints.Length == 0) return;
        if (Loadout is { } loadout) color = loadout.paint;
        PaintDefaults();
    }

    private void PaintDefaults()
    {
        for (int i = 0; i < defaultColors.Count && i < paints.Length; i++) paints[i]?.UpdatePaint(defaultColors[i]);
    }
}
