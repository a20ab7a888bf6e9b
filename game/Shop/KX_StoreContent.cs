/*
 * Builds the store's title, a row of pack tiles and a confirmation dialog that starts hidden. The
 * dialog is made first because its payment provider decides whether the tiles show prices or
 * "FREE". Each tile carries its coins and price in a KX_UI_StoreItemButton, which the dialog's
 * Open takes to fill its texts; Confirm then sends the purchase to the provider. The dialog is
 * returned to the caller, and its buttons are already bound to Confirm and Cancel.
 */
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Builds the store panel in code: the coin packs and their confirmation dialog.</summary>
public static class KX_StoreContent
{
    /// <summary>The packs on offer: coins credited and the shown price.</summary>
    public static readonly (int amount, float price)[] Packs = { (25000, 4.99f), (60000, 9.99f), (150000, 19.99f) };

    public const string DesktopNote = "This desktop edition has no payment provider: coin packs are free.";

    /// <summary>Fills <paramref name="panel"/> (a stretched menu panel) with the packs and the dialog; returns the dialog.</summary>
    public static KX_CoinPackDialog Build(GameObject panel, IKX_PaymentProvider? payments = null)
    {
        var root = KX_UIFactory.Group(panel.Transform, "Store");
        KX_UIFactory.Label(root.Transform, "Store Title", "COIN PACKS", new Vector2(0.5f), new Vector2(0f, 260f), new Vector2(900f, 70f), 54f);

        var dialog = Dialog(panel);
        // Set before any label is built, since the note and the tile prices read ChargesMoney only
        // once, here. Without an argument the dialog keeps its default desktop provider.
        if (payments is not null) dialog.payments = payments;
        if (!dialog.payments.ChargesMoney)
            KX_UIFactory.Label(root.Transform, "Desktop Note", DesktopNote, new Vector2(0.5f), new Vector2(0f, 190f), new Vector2(1200f, 44f), 26f);

        for (int i = 0; i < Packs.Length; i++)
        {
            var (amount, price) = Packs[i];
            // Centres the row on x = 0 for any number of packs: three give -360, 0 and 360, four
            // would give -540, -180, 180 and 540. Tiles are 320 wide, so a 40 gap remains between
            // neighbours.
            var x = (i - (Packs.Length - 1) * 0.5f) * 360f;
            var tile = KX_UIFactory.Panel(root.Transform, "Pack " + (i + 1).ToString(CultureInfo.InvariantCulture), new Vector2(0.5f),
                new Vector2(x, 0f), new Vector2(320f, 240f), KX_UIFactory.ButtonColor);
            // Kept inactive while it is put together, so the tile only goes live once its pack has
            // an amount and a price.
            tile.SetActive(false);
            var button = tile.AddComponent<Button>();
            button.TargetGraphic = tile.GetComponent<Image>();
            KX_UIFocusFrame.AddTo(tile, KX_UIFactory.AccentColor);
            KX_UIFactory.Label(tile.Transform, "Amount", amount.ToString("N0", CultureInfo.CurrentCulture), new Vector2(0.5f),
                new Vector2(0f, 40f), new Vector2(300f, 70f), 50f);
            KX_UIFactory.Label(tile.Transform, "Coins", "COINS", new Vector2(0.5f), new Vector2(0f, -20f), new Vector2(300f, 40f), 28f);
            KX_UIFactory.Label(tile.Transform, "Price", dialog.payments.ChargesMoney ? "$ " + price.ToString(CultureInfo.CurrentCulture) : "FREE",
                new Vector2(0.5f), new Vector2(0f, -80f), new Vector2(300f, 40f), 30f).Color = KX_UIFactory.AccentColor;
            var pack = tile.AddComponent<KX_UI_StoreItemButton>();
            // These two values are what a purchase uses; the labels above are only text, so both
            // must come from the same Packs entry.
            pack.amount = amount;
            pack.price = price;
            tile.SetActive(true);
        }
        return dialog;
    }


    // On its own canvas above the menu, so while it is open the keyboard and gamepad reach only its buttons,
    // Escape cancels it rather than leaving the store, and its shade keeps clicks off the packs behind it.
    static KX_CoinPackDialog Dialog(GameObject storePanel)
    {
        var root = KX_UIFactory.Canvas("Coin Pack Dialog", sortingOrder: 10);
        KX_UIFactory.Panel(root.Transform, "Shade", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector4(0f, 0f, 0f, 0.6f));
        var box = KX_UIFactory.Panel(root.Transform, "Box", new Vector2(0.5f), Vector2.Zero, new Vector2(900f, 420f),
            new Vector4(0.03f, 0.04f, 0.06f, 1f));
        var dialog = root.AddComponent<KX_CoinPackDialog>();
        // The dialog's canvas is created without the store panel as parent, so the dialog watches
        // this reference in Update and cancels itself when the panel is hidden.
        dialog.storePanel = storePanel;
        var b = box.Transform;
        KX_UIFactory.Label(b, "Dialog Title", "BUY COIN PACK?", new Vector2(0.5f), new Vector2(0f, 140f), new Vector2(800f, 60f), 44f);
        dialog.amountText = KX_UIFactory.Label(b, "Dialog Amount", "", new Vector2(0.5f), new Vector2(0f, 70f), new Vector2(800f, 50f), 36f);
        dialog.priceText = KX_UIFactory.Label(b, "Dialog Price", "", new Vector2(0.5f), new Vector2(0f, -10f), new Vector2(820f, 90f), 28f);
        dialog.confirmButton = KX_UIFactory.Button(b, "Confirm Button", "CONFIRM", new Vector2(0.5f), new Vector2(-150f, -140f), new Vector2(240f, 64f), dialog.Confirm);
        var cancel = KX_UIFactory.Button(b, "Cancel Button", "CANCEL", new Vector2(0.5f), new Vector2(150f, -140f), new Vector2(240f, 64f), dialog.Cancel);
        cancel.GameObject.AddComponent<KX_UIKeyEnter>().inputName = "Cancel";
        // Hidden until Open activates it; the dialog's panel field is left unset here, so Open and
        // Close fall back to this root object, shade included.
        root.SetActive(false);
        return dialog;
    }
}
