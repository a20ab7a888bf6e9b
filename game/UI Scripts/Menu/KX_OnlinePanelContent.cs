using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the online panel's content area with the online lobby.</summary>
public static class KX_OnlinePanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area); <paramref name="menu"/> serves its buttons.</summary>
    public static void Build(Transform content, KX_MainMenuManager menu) => KX_OnlineLobbyBuilder.Build(content, menu);
}
