using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// The car the garage widgets act on: the scene's active player vehicle, which the main menu sets to the car on
/// display. Every lookup is fresh, so a widget follows the menu's browsing without being told.
/// </summary>
public static class MVK_GarageTarget
{
    /// <summary>The active player vehicle when it is alive, else none.</summary>
    public static MVK_CarController? Vehicle()
    {
        var car = MVK_SceneManager.Existing?.activePlayerVehicle;
        return MVK_Live.Is(car) ? car : null;
    }

    /// <summary>The active player vehicle's customizer, or none when the car or its customizer is missing.</summary>
    public static MVK_Customizer? Customizer()
    {
        var customizer = Vehicle()?.Customizer;
        return MVK_Live.Is(customizer) ? customizer : null;
    }

    internal static bool IsLive(EngineObject? o) => MVK_Live.Is(o);
}

/// <summary>
/// A priced shop item on the same object as a garage widget: told after every apply, so the list's buy buttons close
/// once a choice is made.
/// </summary>
public interface IMVK_GarageShopItem
{
    /// <summary>Hides the buy buttons of this item and of its sibling items.</summary>
    void ResetAllBuyButtons();
}
