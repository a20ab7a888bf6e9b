using System.Numerics;
using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the options panel's content area with the option rows.</summary>
public static class KX_OptionsPanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area); <paramref name="menu"/> serves its buttons.</summary>
    public static void Build(Transform content, KX_MainMenuManager menu)
    {
        KX_UIFactory.Label(content, "Coming Soon", "COMING SOON", KX_MenuWidgets.Centre, Vector2.Zero, new Vector2(1200f, 100f), 44f);
    }
}
