using System.Globalization;

namespace Drift.Game;

/// <summary>The shop's player-facing texts.</summary>
public static class KX_ShopTexts
{
    public const string Owned = "Owned";
    public const string ItemShortfallSuffix = " More Money To Purchase This Item!";
    public const string UpgradeShortfallSuffix = " More Money Needed To Purchase This Item!";

    /// <summary>"$ " + the price as a whole number.</summary>
    public static string Price(int price) => "$ " + price.ToString("F0", CultureInfo.CurrentCulture);

    /// <summary>The toast when an item costs <paramref name="price"/> and the player has <paramref name="coins"/>.</summary>
    public static string ItemShortfall(int price, int coins) =>
        (price - coins).ToString(CultureInfo.CurrentCulture) + ItemShortfallSuffix;

    /// <summary>The toast when an upgrade level costs <paramref name="price"/> and the player has <paramref name="coins"/>.</summary>
    public static string UpgradeShortfall(int price, int coins) =>
        (price - coins).ToString("F0", CultureInfo.CurrentCulture) + UpgradeShortfallSuffix;
}
