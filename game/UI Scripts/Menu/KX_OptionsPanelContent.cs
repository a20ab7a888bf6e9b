using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the options panel's content area with the options screen.</summary>
public static class KX_OptionsPanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area).</summary>
    public static void Build(Transform content, KX_MainMenuManager menu) => KX_OptionsPanel.Build(content);
}
