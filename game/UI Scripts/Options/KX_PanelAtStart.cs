using Drift.Engine;

namespace Drift.Game;

/// <summary>
/// Opens a main-menu panel ("options" or "leaderboard") as soon as the menu has started, so a scripted run (the window
/// smoke test's screenshots) can show it without clicks. Named by the environment variable <see cref="Variable"/>.
/// </summary>
public static class KX_PanelAtStart
{
    public const string Variable = "DRIFT_MENU_PANEL";

    /// <summary>Watches the frames for the menu when <paramref name="panel"/> names a panel; does nothing otherwise.</summary>
    public static void Install(string? panel)
    {
        if (panel is not ("options" or "leaderboard")) return;
        int framesWithMenu = 0;
        Action? watch = null;
        watch = () =>
        {
            var menu = Objects.FindObjectOfType<KX_MainMenuManager>();
            // The menu opens its own first panel when it starts, in its first frame; open ours after that.
            if (menu is null || ++framesWithMenu < 2) return;
            GameLoop.FrameStarting -= watch;
            menu.OpenMenu(panel == "options" ? menu.optionsMenu : menu.leaderboardMenu);
        };
        GameLoop.FrameStarting += watch;
    }
}
