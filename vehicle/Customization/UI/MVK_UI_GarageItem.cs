namespace Drift.Vehicle;

/// <summary>
/// Base of the garage item widgets: <see cref="Preview"/> shows the item on the garage car without saving,
/// <see cref="Apply"/> applies and saves it and then closes the list's buy buttons. Both do nothing while the car, its
/// customizer or the item's manager is missing.
/// </summary>
public abstract class MVK_UI_GarageItem : MVK_UIComponent
{
    /// <summary>Shows the item on the garage car; nothing is saved.</summary>
    public void Preview()
    {
        if (MVK_GarageTarget.Customizer() is { } customizer) PreviewOn(customizer);
    }

    /// <summary>Applies the item with save, then resets the buy buttons of the shop item on this object.</summary>
    public void Apply()
    {
        if (MVK_GarageTarget.Customizer() is not { } customizer || !ApplyOn(customizer)) return;
        GetComponent<IMVK_GarageShopItem>()?.ResetAllBuyButtons();
    }

    /// <summary>Shows the item without saving; false when the needed manager is missing.</summary>
    protected abstract bool PreviewOn(MVK_Customizer customizer);

    /// <summary>Applies the item with save; false when the needed manager is missing.</summary>
    protected abstract bool ApplyOn(MVK_Customizer customizer);
}
