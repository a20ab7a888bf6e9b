namespace Drift.Vehicle;

/// <summary>Body colour item: previews and applies its colour through the body paint manager.</summary>
public class MVK_UI_Color : MVK_UI_GarageItem
{
    public enum PickedColor { Orange = 0, Red = 1, Green = 2, Blue = 3, Black = 4, White = 5, Cyan = 6, Magenta = 7, Pink = 8 }

    /// <summary>The colour this item paints (default orange).</summary>
    public PickedColor _pickedColor;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.PaintManager is not { } paint) return false;
        paint.PaintWithoutSave(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.PaintManager is not { } paint) return false;
        paint.Paint(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }
}

/// <summary>Rim colour item, through the rim paint manager.</summary>
public class MVK_UI_RimColor : MVK_UI_GarageItem
{
    public enum PickedColor { Orange = 0, Red = 1, Green = 2, Blue = 3, Black = 4, White = 5, Cyan = 6, Magenta = 7, Pink = 8 }

    public PickedColor _pickedColor;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.RimPaintManager is not { } paint) return false;
        paint.PaintWithoutSave(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.RimPaintManager is not { } paint) return false;
        paint.Paint(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }
}

/// <summary>Spoiler colour item, through the spoiler paint manager.</summary>
public class MVK_UI_SpoilerColor : MVK_UI_GarageItem
{
    public enum PickedColor { Orange = 0, Red = 1, Green = 2, Blue = 3, Black = 4, White = 5, Cyan = 6, Magenta = 7, Pink = 8 }

    public PickedColor _pickedColor;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.SpoilerPaintManager is not { } paint) return false;
        paint.PaintWithoutSave(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.SpoilerPaintManager is not { } paint) return false;
        paint.Paint(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }
}

/// <summary>
/// Wheel smoke colour item: previews through the smoke paint manager and applies by previewing and then storing the
/// colour through the customization manager. Needs both managers.
/// </summary>
public class MVK_UI_WheelSmokeColor : MVK_UI_GarageItem
{
    public enum PickedColor { Orange = 0, Red = 1, Green = 2, Blue = 3, Black = 4, White = 5, Cyan = 6, Magenta = 7, Pink = 8 }

    public PickedColor _pickedColor;

    protected override bool PreviewOn(MVK_Customizer customizer)
    {
        if (customizer.CustomizationManager is null || customizer.WheelSmokePaintManager is not { } smoke) return false;
        smoke.PaintWithoutSave(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }

    protected override bool ApplyOn(MVK_Customizer customizer)
    {
        if (customizer.CustomizationManager is not { } customization || !PreviewOn(customizer)) return false;
        customization.SetSmokeColor(MVK_GarageColors.Of((int)_pickedColor));
        return true;
    }
}
