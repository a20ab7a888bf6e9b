using System.Numerics;
using Drift.Engine;

namespace Drift.Game;

/// <summary>Fills the online panel's content area with the online lobby.</summary>
public static class KX_OnlinePanelContent
{
    /// <summary>Builds the content under <paramref name="content"/> (a 1600 × 760 area); <paramref name="menu"/> serves its buttons.</summary>
    public static void Build(Transform content, KX_MainMenuManager menu)
    {
        KX_UIFactory.Label(content, "Not Available", "ONLINE PLAY IS NOT AVAILABLE YET", KX_MenuWidgets.Centre, Vector2.Zero, new Vector2(1400f, 100f), 44f);
    }
}
