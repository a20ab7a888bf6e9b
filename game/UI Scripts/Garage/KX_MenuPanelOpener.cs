using Drift.Engine;

namespace Drift.Game;

/// <summary>
/// Opens the garage or the store once the main menu has started, when the environment variable
/// <see cref="VariableName"/> names it ("garage" or "store"): lets the window smoke test picture those panels.
/// </summary>
public sealed class KX_MenuPanelOpener : Behaviour
{
    public const string VariableName = "DRIFT_MENU_PANEL";

    public KX_MainMenuManager? menu;

    /// <summary>Adds an opener for <paramref name="menu"/> when the variable is set.</summary>
    public static void AddIfAsked(KX_MainMenuManager menu)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(VariableName))) return;
        new GameObject("Menu Panel Opener").AddComponent<KX_MenuPanelOpener>().menu = menu;
    }

    // The first frame's update runs after the menu's start, which opens its first panel.
    protected override void Update()
    {
        var asked = Environment.GetEnvironmentVariable(VariableName);
        if (menu is not null && menu.IsAlive)
        {
            if (string.Equals(asked, "garage", StringComparison.OrdinalIgnoreCase)) menu.OpenGarage();
            else if (string.Equals(asked, "store", StringComparison.OrdinalIgnoreCase)) menu.OpenMenu(menu.storeMenu);
        }
        Destroy(GameObject);
    }
}
