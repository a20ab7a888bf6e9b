using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the mod panel's content area with the garage categories for the displayed car.</summary>
public static class KX_ModPanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area); the garage acts on
    /// <paramref name="menu"/>'s displayed car.</summary>
    public static void Build(Transform content, KX_MainMenuManager menu)
    {
        _ = menu;
        KX_GarageContent.Build(content);
    }
}
