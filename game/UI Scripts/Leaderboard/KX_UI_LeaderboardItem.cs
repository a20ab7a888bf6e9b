using System.Globalization;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>One row of the leaderboard: place, name, points and a marker on the player's own entry.</summary>
public sealed class KX_UI_LeaderboardItem : Behaviour
{
    public Text? placeText;
    public Text? nameText;
    public Text? pointsText;
    /// <summary>Shown only on the local player's own entry; optional.</summary>
    public GameObject? youIndication;

    /// <summary>Fills the row: "21st", the name, "12500 pnts", the marker when <paramref name="isMine"/>.</summary>
    public void Set(int place, string name, int points, bool isMine)
    {
        if (nameText is not null) nameText.Value = name;
        if (pointsText is not null) pointsText.Value = points.ToString(CultureInfo.InvariantCulture) + " pnts";
        if (placeText is not null) placeText.Value = KX_Ordinal.Of(place);
        youIndication?.SetActive(isMine);
    }
}
