using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the leaderboard panel's content area with the leaderboard screen; the board loads each time it opens.</summary>
public static class KX_LeaderboardPanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area).</summary>
    public static void Build(Transform content, KX_MainMenuManager menu) => KX_LeaderboardPanel.Build(content);
}
