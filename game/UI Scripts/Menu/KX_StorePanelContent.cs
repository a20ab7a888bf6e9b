using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the store panel's content area with the coin packs.</summary>
public static class KX_StorePanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area).</summary>
    public static void Build(Transform content, KX_MainMenuManager menu)
    {
        _ = menu;
        KX_StoreContent.Build(content.GameObject);
    }
}
