namespace Drift.Game;

/// <summary>
/// Where coin packs are paid. The store's dialog asks the provider what to show in place of the price and hands it
/// the purchase; the coins are credited only when the provider reports the purchase complete.
/// </summary>
public interface IKX_PaymentProvider
{
    /// <summary>True when a purchase takes real money; false when packs are granted free.</summary>
    bool ChargesMoney { get; }

    /// <summary>The dialog's price line for a pack priced <paramref name="price"/> (in the store's currency).</summary>
    string PriceText(float price);

    /// <summary>Starts the purchase of a pack; <paramref name="completed"/> runs once with true when it is paid.</summary>
    void Purchase(float price, int amount, Action<bool> completed);
}

/// <summary>This desktop edition has no payment provider: every pack is granted free, and the dialog says so.</summary>
public sealed class KX_DesktopPayments : IKX_PaymentProvider
{
    public const string FreeText = "Free: this desktop edition has no payment provider, so coin packs cost no money.";

    public bool ChargesMoney => false;

    public string PriceText(float price) => FreeText;

    public void Purchase(float price, int amount, Action<bool> completed) => completed(true);
}
