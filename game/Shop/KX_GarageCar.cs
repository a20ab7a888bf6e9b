using Drift.Vehicle;

namespace Drift.Game;

/// <summary>The car the garage shop sells to: the car on display, which the main menu makes the active player vehicle.</summary>
public static class KX_GarageCar
{
    /// <summary>The displayed car, or none.</summary>
    public static MVK_CarController? Displayed() => MVK_GarageTarget.Vehicle();

    /// <summary>The displayed car's customizer, or none.</summary>
    public static MVK_Customizer? Customizer() => MVK_GarageTarget.Customizer();

    /// <summary>The displayed car's loadout save name (which keys its owned items), or none.</summary>
    public static string? SaveName() => Customizer()?.saveFileName;
}
