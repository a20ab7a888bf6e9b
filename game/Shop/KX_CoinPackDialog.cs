using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// The store's confirmation dialog for one coin pack: shows what the pack costs (on desktop, that it is free),
/// and on confirm hands the purchase to the payment provider and credits the pack's coins once it completes. A pack
/// is credited at most once per opening.
/// </summary>
public class KX_CoinPackDialog : Behaviour
{
    /// <summary>The dialog panel, shown while a pack is open (default: this object).</summary>
    public GameObject? panel;
    public Text? priceText;
    public Text? amountText;
    /// <summary>Where packs are paid; default the desktop provider, which grants them free.</summary>
    public IKX_PaymentProvider payments = new KX_DesktopPayments();

    /// <summary>The pack open in the dialog, or none.</summary>
    public KX_UI_StoreItemButton? openPack;
    /// <summary>Selected when the dialog opens, so Enter confirms (optional).</summary>
    public Button? confirmButton;
    /// <summary>The store panel the dialog belongs to; the dialog closes when that panel is hidden (optional).</summary>
    public GameObject? storePanel;

    protected override void Awake() => panel ??= GameObject;

    protected override void Update()
    {
        if (openPack is not null && storePanel is not null && !storePanel.ActiveInHierarchy) Cancel();
    }

    /// <summary>Opens the dialog for <paramref name="pack"/>.</summary>
    public void Open(KX_UI_StoreItemButton pack)
    {
        openPack = pack;
        if (priceText is not null) priceText.Value = payments.PriceText(pack.price);
        if (amountText is not null) amountText.Value = pack.amount.ToString(System.Globalization.CultureInfo.CurrentCulture) + " coins";
        (panel ?? GameObject).SetActive(true);
        if (confirmButton is not null) EventSystem.Current.SetSelectedGameObject(confirmButton.GameObject);
    }

    /// <summary>Closes the dialog and buys the open pack; nothing is credited without an open pack.</summary>
    public void Confirm()
    {
        var pack = openPack;
        Close();
        if (pack is null) return;
        int amount = pack.amount;
        bool credited = false;
        payments.Purchase(pack.price, amount, paid =>
        {
            if (!paid || credited) return;
            credited = true;
            Credit(amount);
        });
    }

    /// <summary>Adds <paramref name="amount"/> coins, stopping at the largest balance the profile can hold, so free packs
    /// bought again and again never wrap the balance round to a negative one.</summary>
    public static void Credit(int amount)
    {
        if (amount <= 0) return;
        int coins = KX_API.GetCoins();
        int room = coins < 0 ? int.MaxValue : int.MaxValue - coins;
        KX_API.AddCoins(Math.Min(amount, room));
    }

    /// <summary>Closes the dialog without buying.</summary>
    public void Cancel() => Close();

    private void Close()
    {
        var pack = openPack;
        openPack = null;
        if (priceText is not null) priceText.Value = "";
        (panel ?? GameObject).SetActive(false);
        // Keyboard and gamepad players go on from the pack they opened.
        if (pack is not null && pack.IsAlive && pack.GameObject.ActiveInHierarchy && confirmButton is not null)
            EventSystem.Current.SetSelectedGameObject(pack.GameObject);
    }
}
