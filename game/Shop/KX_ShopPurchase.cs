using Drift.Engine.Diagnostics;
using Drift.Engine.Storage;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The garage's purchases as single operations: a price is charged only once what it buys (an item's unlock, an
/// upgrade level) has been granted, and nothing is granted unless the coins cover the price. A refused purchase
/// changes neither the coins nor the car.
/// </summary>
public static class KX_ShopPurchase
{
    public enum Result { Bought, AlreadyOwned, TooFewCoins, NotAvailable }

    /// <summary>Infix of an item's unlock key: the car's save name + this + the item's name.</summary>
    public const string UnlockInfix = "_Unlocked_";

    /// <summary>The unlock key of <paramref name="itemName"/> on the car whose loadout is saved as
    /// <paramref name="saveFileName"/>; none when either is empty (such an item cannot be owned or bought).</summary>
    public static string? UnlockKey(string? saveFileName, string? itemName) =>
        string.IsNullOrEmpty(saveFileName) || string.IsNullOrEmpty(itemName) ? null : saveFileName + UnlockInfix + itemName;

    /// <summary>True while the item's unlock key exists for that car.</summary>
    public static bool IsOwned(string? saveFileName, string? itemName) =>
        UnlockKey(saveFileName, itemName) is { } key && Preferences.HasKey(key);

    /// <summary>Records the item as owned without a charge (the first item of each list comes with the car).</summary>
    public static void Grant(string? saveFileName, string? itemName)
    {
        if (UnlockKey(saveFileName, itemName) is not { } key || Preferences.HasKey(key)) return;
        Preferences.SetInt(key, 1);
        KX_ProfileSaver.RequestSave();
    }

    /// <summary>
    /// Buys <paramref name="itemName"/> for <paramref name="price"/> coins on the car saved as
    /// <paramref name="saveFileName"/>: the unlock key and the charge are written together or not at all.
    /// </summary>
    public static Result BuyItem(string? saveFileName, string? itemName, int price)
    {
        if (UnlockKey(saveFileName, itemName) is not { } key || price < 0) return Result.NotAvailable;
        if (Preferences.HasKey(key)) return Result.AlreadyOwned;
        return Charge(price, () =>
        {
            Preferences.SetInt(key, 1);
            return true;
        });
    }

    /// <summary>
    /// Raises one level of <paramref name="upgrade"/> on the garage car and charges <paramref name="price"/> for it,
    /// as one operation: no charge unless the level went up, no level without the coins. Refused at or above
    /// <paramref name="maxLevel"/>.
    /// </summary>
    public static Result BuyLevel(MVK_UI_Upgrade upgrade, int price, int maxLevel)
    {
        int before = upgrade.CurrentLevel();
        if (before < 0 || price < 0) return Result.NotAvailable;
        if (before >= maxLevel || before >= MVK_VehicleUpgrade_Level.Max) return Result.AlreadyOwned;
        return Charge(price, () =>
        {
            upgrade.OnClick();
            return upgrade.CurrentLevel() == before + 1;
        });
    }

    /// <summary>Coins still missing for <paramref name="price"/> (0 when affordable).</summary>
    public static int Shortfall(int price) => Math.Max(0, price - KX_API.GetCoins());

    /// <summary>Runs <paramref name="grant"/> when the coins cover the price and charges only when it succeeded.</summary>
    private static Result Charge(int price, Func<bool> grant)
    {
        if (KX_API.GetCoins() < price) return Result.TooFewCoins;
        bool granted;
        try { granted = grant(); }
        catch (Exception e)
        {
            Log.Error("A garage purchase failed before the charge; no coins were taken: " + e.Message);
            return Result.NotAvailable;
        }
        if (!granted) return Result.NotAvailable;
        KX_API.ConsumeCoins(price);
        return Result.Bought;
    }
}
