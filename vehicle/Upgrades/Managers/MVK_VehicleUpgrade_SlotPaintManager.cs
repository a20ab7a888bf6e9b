using Drift.Engine.Mathematics;

namespace Drift.Vehicle;

/// <summary>
/// Shared shape of the rim and spoiler paint managers: one colour over a list of slot painters. The default colours
/// are the slots' factory colours, captured before anything was painted, so a reset brings back the car's own look;
/// a loadout colour that is "not set" keeps them.
/// </summary>
public abstract class MVK_VehicleUpgrade_SlotPaintManager<TPainter> : MVK_UpgradeComponent
    where TPainter : MVK_VehicleUpgrade_SlotPaint
{
    public List<TPainter?> paints = new();
    /// <summary>The colour last applied; default white.</summary>
    public Color color = Color.White;
    /// <summary>Factory colour per painter with a slot, in painter order.</summary>
    public List<Color> defaultColors = new();

    /// <summary>The loadout's colour for this part.</summary>
    protected abstract Color LoadoutColor(MVK_CustomizationLoadout loadout);

    public void Initialize()
    {
        if (paints.Count == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        CollectDefaults();
        Paint();
    }

    /// <summary>Paints the loadout's colour and saves; a colour that is not set shows the factory colours.</summary>
    public void Paint()
    {
        if (paints.Count == 0) return;
        var loadout = Loadout;
        if (loadout is null) return;
        var c = LoadoutColor(loadout);
        if (MVK_CustomizationLoadout.IsNotSet(c))
        {
            color = c;
            PaintDefaults();
            return;
        }
        Paint(c);
    }

    /// <summary>Paints <paramref name="c"/> and saves it in the loadout.</summary>
    public void Paint(Color c)
    {
        if (paints.Count == 0) return;
        PaintWithoutSave(c);
        RefreshAndSave();
    }

    /// <summary>Paints <paramref name="c"/> without touching the loadout (previews).</summary>
    public void PaintWithoutSave(Color c)
    {
        if (paints.Count == 0 || !MVK_LoadoutChecks.IsFinite(c)) return;
        color = c;
        for (int i = 0; i < paints.Count; i++) paints[i]?.UpdatePaint(c);
    }

    /// <summary>The factory colours back; <see cref="color"/> takes the loadout's colour. Not saved.</summary>
    public void Restore()
    {
        if (paints.Count == 0) return;
        if (Loadout is { } loadout) color = LoadoutColor(loadout);
        CollectDefaults();
        PaintDefaults();
    }

    private void CollectDefaults()
    {
        defaultColors.Clear();
        for (int i = 0; i < paints.Count; i++)
            if (paints[i] is { } p && p.TryGetFactoryColor(out var c)) defaultColors.Add(c);
    }

    private void PaintDefaults()
    {
        int d = 0;
        for (int i = 0; i < paints.Count && d < defaultColors.Count; i++)
        {
            if (paints[i] is not { } p || !p.TryGetFactoryColor(out _)) continue;
            p.UpdatePaint(defaultColors[d++]);
        }
    }
}

/// <summary>Rim paint: the loadout's rim colour on the rims of the current wheels.</summary>
public class MVK_VehicleUpgrade_RimPaintManager : MVK_VehicleUpgrade_SlotPaintManager<MVK_VehicleUpgrade_RimPaint>
{
    protected override Color LoadoutColor(MVK_CustomizationLoadout loadout) => loadout.rimPaint;

    /// <summary>Empties the painter list and their factory colours (the wheel exchange rebuilds both).</summary>
    public void ClearPaintsList()
    {
        paints.Clear();
        defaultColors.Clear();
    }

    /// <summary>Adds the first rim painter under <paramref name="wheel"/>, if it has one, with its factory colour.</summary>
    public void UpdateRimPaints(Drift.Engine.GameObject wheel)
    {
        var painter = wheel.GetComponentInChildren<MVK_VehicleUpgrade_RimPaint>(true);
        if (painter is null) return;
        paints.Add(painter);
        if (painter.TryGetFactoryColor(out var c)) defaultColors.Add(c);
    }
}

/// <summary>Spoiler paint: the loadout's spoiler colour on the spoilers.</summary>
public class MVK_VehicleUpgrade_SpoilerPaintManager : MVK_VehicleUpgrade_SlotPaintManager<MVK_VehicleUpgrade_SpoilerPaint>
{
    protected override Color LoadoutColor(MVK_CustomizationLoadout loadout) => loadout.spoilerPaint;
}
