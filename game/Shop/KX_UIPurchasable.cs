using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.Diagnostics;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// A coin-priced customization item of a garage list, beside the garage widget of that item. Locked items show a lock
/// and their price; clicking an affordable one previews it and shows its buy button (<see cref="KX_UIBuy"/>); an owned
/// item's own button applies it. Ownership is per car (the displayed car's save name) and per item (this object's
/// name), kept in the preference store; the first item of every list comes with the car.
/// </summary>
public class KX_UIPurchasable : Behaviour, IPointerClickHandler, IMVK_GarageShopItem
{
    public MVK_UI_Color? color;
    public MVK_UI_Decal? decal;
    public MVK_UI_Neon? neon;
    public MVK_UI_Siren? siren;
    public MVK_UI_Spoiler? spoiler;
    public MVK_UI_Wheel? wheel;
    public MVK_UI_RimColor? rimColor;
    public MVK_UI_WheelSmokeColor? wheelSmokeColor;
    public MVK_UI_SpoilerColor? spoilerColor;
    /// <summary>The item's own button; usable only while the item is owned.</summary>
    public Button? button;
    /// <summary>The item is owned by the displayed car.</summary>
    public bool unlocked;
    /// <summary>Price in coins, default 1000.</summary>
    public int price = 1000;
    /// <summary>Shows the price, or "Owned".</summary>
    public Text? priceText;
    /// <summary>Shown while the item is not owned.</summary>
    public GameObject? lockImage;
    /// <summary>Played once when the item is bought (default: the shop's unlock chime).</summary>
    public AudioClip? unlockAudioclip;
    public KX_UIBuy? buyButton;
    /// <summary>When true the item's button stays usable while locked and its press (<see cref="Press"/>) previews
    /// the item, so keyboard and gamepad players reach locked items too; default false (usable only when owned).</summary>
    public bool buttonServesLockedItems;
    /// <summary>The item is part of the look a fresh car wears (the first decal and neon of its tables), so the car
    /// owns it from the start as it owns the first item of the list; default false.</summary>
    public bool comesWithCar;

    public static readonly Color OwnedColor = new(0f, 1f, 0f, 1f);
    public static readonly Color PriceColor = new(1f, 0f, 0f, 1f);

    [ThreadStatic] private static List<KX_UIBuy>? buyScratch;
    private string? ownerSaveName;
    private int shownPrice = -1;
    private bool shownUnlocked;
    private bool widgetsOn = true;

    protected override void Awake()
    {
        button ??= GetComponent<Button>();
        color = GetComponent<MVK_UI_Color>();
        decal = GetComponent<MVK_UI_Decal>();
        neon = GetComponent<MVK_UI_Neon>();
        siren = GetComponent<MVK_UI_Siren>();
        spoiler = GetComponent<MVK_UI_Spoiler>();
        wheel = GetComponent<MVK_UI_Wheel>();
        rimColor = GetComponent<MVK_UI_RimColor>();
        wheelSmokeColor = GetComponent<MVK_UI_WheelSmokeColor>();
        spoilerColor = GetComponent<MVK_UI_SpoilerColor>();
        buyButton = GetComponentInChildren<KX_UIBuy>(true);
        priceText ??= KX_ShopParts.Descendant(Transform, KX_ShopParts.PriceLabel)?.GetComponent<Text>();
        lockImage ??= KX_ShopParts.Descendant(Transform, KX_ShopParts.Locked)?.GameObject;
        unlockAudioclip ??= KX_ShopSounds.Unlock;
    }

    // Coins are read when enabled and on every change, not each frame: a read of the profile is not free.
    private int coins;

    protected override void OnEnable()
    {
        coins = KX_API.GetCoins();
        KX_API.OnPlayerCoinsChanged += OnCoinsChanged;
        RefreshOwnership();
        ResetAllBuyButtons();
    }

    protected override void OnDisable() => KX_API.OnPlayerCoinsChanged -= OnCoinsChanged;

    private void OnCoinsChanged() => coins = KX_API.GetCoins();

    protected override void Update()
    {
        // The displayed car can change while the list is open; ownership follows it.
        if (!ReferenceEquals(ownerSaveName, KX_GarageCar.SaveName())) RefreshOwnership();
        ToggleComponent(coins >= price || unlocked);
        bool usable = unlocked || buttonServesLockedItems;
        if (button is not null && button.Interactable != usable) button.Interactable = usable;
        if (lockImage is not null && lockImage.ActiveSelf == unlocked) lockImage.SetActive(!unlocked);
        ShowPrice();
    }

    /// <summary>A click on a locked item: previews it and shows its buy button when affordable, else says how many
    /// coins are missing. Owned items are left to their own button.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        // A usable button hands its click to Press; only a locked button's click arrives here alone.
        if (buttonServesLockedItems && button is not null && button.IsInteractable()) return;
        Click();
    }

    /// <summary>The item button's press: applies an owned item, else previews it as a click does.</summary>
    public void Press()
    {
        if (unlocked) Apply();
        else Click();
    }

    /// <summary>The click of <see cref="OnPointerClick"/>, for keyboard and gamepad presses.</summary>
    public void Click()
    {
        button ??= GetComponent<Button>();
        if (button is null)
        {
            Log.Error("Button is not found on " + GameObject.Name + ". Disabling it.");
            Enabled = false;
            return;
        }
        if (unlocked) return;
        int coins = KX_API.GetCoins();
        if (coins >= price)
        {
            ResetAllBuyButtons();
            PreviewMod();
            if (buyButton is null) return;
            buyButton.GameObject.SetActive(true);
            // A keyboard or gamepad player who pressed the item goes on to its buy button, so a second press buys.
            var events = EventSystem.Current;
            if (ReferenceEquals(events.CurrentSelectedGameObject, GameObject)) events.SetSelectedGameObject(buyButton.GameObject);
        }
        else KX_UIInformer.Show(KX_ShopTexts.ItemShortfall(price, coins));
    }

    /// <summary>Hides the active buy buttons of this item and of every sibling item.</summary>
    public void ResetAllBuyButtons()
    {
        var root = Transform.Parent?.GameObject ?? GameObject;
        var list = buyScratch ??= new List<KX_UIBuy>();
        // Inactive ones too: while the list itself is being enabled its children are not active yet.
        root.GetComponentsInChildren(list, true);
        foreach (var buy in list)
            if (buy.GameObject.ActiveSelf) buy.GameObject.SetActive(false);
        list.Clear();
    }

    /// <summary>Shows the item on the car without saving.</summary>
    public void PreviewMod()
    {
        color?.Preview();
        decal?.Preview();
        neon?.Preview();
        siren?.Preview();
        spoiler?.Preview();
        wheel?.Preview();
        rimColor?.Preview();
        wheelSmokeColor?.Preview();
        spoilerColor?.Preview();
    }

    /// <summary>Applies the item to the car and saves it into the car's loadout.</summary>
    public void Apply()
    {
        color?.Apply();
        decal?.Apply();
        neon?.Apply();
        siren?.Apply();
        spoiler?.Apply();
        wheel?.Apply();
        rimColor?.Apply();
        wheelSmokeColor?.Apply();
        spoilerColor?.Apply();
    }

    /// <summary>Enables or disables the item's widgets.</summary>
    public void ToggleComponent(bool state)
    {
        if (widgetsOn == state) return;
        widgetsOn = state;
        if (color is not null) color.Enabled = state;
        if (decal is not null) decal.Enabled = state;
        if (neon is not null) neon.Enabled = state;
        if (siren is not null) siren.Enabled = state;
        if (spoiler is not null) spoiler.Enabled = state;
        if (wheel is not null) wheel.Enabled = state;
        if (rimColor is not null) rimColor.Enabled = state;
        if (wheelSmokeColor is not null) wheelSmokeColor.Enabled = state;
        if (spoilerColor is not null) spoilerColor.Enabled = state;
    }

    /// <summary>Marks the item owned after a purchase and plays the unlock sound on <paramref name="soundHost"/>.</summary>
    internal void OnBought(GameObject soundHost)
    {
        unlocked = true;
        KX_ShopSounds.PlayOnce(soundHost, unlockAudioclip);
    }

    private void RefreshOwnership()
    {
        ownerSaveName = KX_GarageCar.SaveName();
        if (comesWithCar || Transform.GetSiblingIndex() == 0) KX_ShopPurchase.Grant(ownerSaveName, GameObject.Name);
        unlocked = KX_ShopPurchase.IsOwned(ownerSaveName, GameObject.Name);
    }

    // Only a change of state or price rewrites the label, so an open list makes no garbage per frame.
    private void ShowPrice()
    {
        if (priceText is null || (shownPrice == price && shownUnlocked == unlocked)) return;
        shownPrice = price;
        shownUnlocked = unlocked;
        priceText.Value = unlocked ? KX_ShopTexts.Owned : KX_ShopTexts.Price(price);
        priceText.Color = unlocked ? OwnedColor : PriceColor;
    }
}
