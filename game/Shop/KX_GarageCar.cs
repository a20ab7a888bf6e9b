using Drift.Vehicle;

namespace Drift.Game;

/// <summary>The car the garage shop sells to: the car on display, which the main menu makes the active player vehicle.</summary>
public static class KX_GarageCar
{
    /// <summary>The main menu's displayed car; without a main menu, the active player vehicle; else none.</summary>
    public static MVK_CarController? Displayed()
    {
        if (KX_MainMenuManager.Instance is { } menu)
            return menu.currentPlayerCar?.CarController is { } car && car.IsAlive ? car : null;
        return MVK_GarageTarget.Vehicle();
    }

    /// <summary>The displayed car's customizer, or none.</summary>
    public static MVK_Customizer? Customizer()
    {
        var customizer = Displayed()?.Customizer;
        return customizer is not null && customizer.IsAlive ? customizer : null;
    }

    /// <summary>The displayed car's loadout save name (which keys its owned items), or none.</summary>
    public static string? SaveName() => Customizer()?.saveFileName;
}
