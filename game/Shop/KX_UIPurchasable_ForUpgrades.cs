using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// A coin-priced performance upgrade button, beside the upgrade widget of its class: each press charges
/// <see cref="price"/> and raises the displayed car's level one step, together, up to <see cref="maxLevel"/>. The
/// button is usable while the coins cover the price and the level is below the maximum; a click on it otherwise says
/// how many coins are missing.
/// </summary>
public class KX_UIPurchasable_ForUpgrades : Behaviour, IPointerClickHandler
{
    public Button? upgraderButton;
    /// <summary>The level is below <see cref="maxLevel"/>.</summary>
    public bool canUpgrade = true;
    /// <summary>The coins cover <see cref="price"/>.</summary>
    public bool canPurchase = true;
    /// <summary>Price of one level in coins, default 1000.</summary>
    public int price = 1000;
    /// <summary>Highest level that can be bought, default 5.</summary>
    public int maxLevel = 5;
    public Text? priceText;
    /// <summary>The upgrade widget's level label.</summary>
    public Text? levelText;
    /// <summary>Played once per bought level (default: the shop's unlock chime).</summary>
    public AudioClip? unlockAudioclip;

    private MVK_UI_Upgrade? upgrade;
    private int shownPrice = -1;
    private int shownState = -1;

    protected override void Awake()
    {
        upgraderButton = GetComponent<Button>();
        upgrade = GetComponent<MVK_UI_Upgrade>();
        levelText ??= upgrade?.levelText;
        priceText ??= KX_ShopParts.Descendant(Transform, KX_ShopParts.PriceLabel)?.GetComponent<Text>();
        unlockAudioclip ??= KX_ShopSounds.Unlock;
        upgraderButton?.OnClick.AddListener(Purchase);
    }

    protected override void OnDestroy() => upgraderButton?.OnClick.RemoveListener(Purchase);

    // Coins are read when enabled and on every change, not each frame: a read of the profile is not free.
    private int coins;

    protected override void OnEnable()
    {
        coins = KX_API.GetCoins();
        KX_API.OnPlayerCoinsChanged += OnCoinsChanged;
        canUpgrade = Level() < maxLevel;
    }

    protected override void OnDisable() => KX_API.OnPlayerCoinsChanged -= OnCoinsChanged;

    private void OnCoinsChanged() => coins = KX_API.GetCoins();

    protected override void Update()
    {
        canPurchase = coins >= price;
        if (Level() >= maxLevel) canUpgrade = false;
        bool usable = canPurchase && canUpgrade;
        if (upgraderButton is not null && upgraderButton.Interactable != usable) upgraderButton.Interactable = usable;
        ShowPrice();
    }

    /// <summary>Charges one level and raises it, as one operation; refused levels and shortfalls change nothing.</summary>
    public void Purchase()
    {
        if (upgrade is null || !canUpgrade) return;
        var result = KX_ShopPurchase.BuyLevel(upgrade, price, maxLevel);
        switch (result)
        {
            case KX_ShopPurchase.Result.Bought:
                KX_ShopSounds.PlayOnce(GameObject, unlockAudioclip);
                if (Level() >= maxLevel) canUpgrade = false;
                break;
            case KX_ShopPurchase.Result.AlreadyOwned:
                canUpgrade = false;
                break;
            case KX_ShopPurchase.Result.TooFewCoins:
                KX_UIInformer.Show(KX_ShopTexts.UpgradeShortfall(price, KX_API.GetCoins()));
                break;
        }
    }

    /// <summary>A click while the button is not usable explains a shortfall; a usable button buys through its press.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (upgraderButton is null || upgraderButton.IsInteractable() || !canUpgrade) return;
        if (KX_API.GetCoins() < price) KX_UIInformer.Show(KX_ShopTexts.UpgradeShortfall(price, KX_API.GetCoins()));
    }

    /// <summary>The displayed car's level of this class; the level label's number when the car cannot be read.</summary>
    private int Level()
    {
        if (upgrade is not null && upgrade.CurrentLevel() is var level and >= 0) return level;
        return levelText is not null && int.TryParse(levelText.Value, out var shown) ? shown : 0;
    }

    private void ShowPrice()
    {
        int state = canUpgrade ? 1 : 0;
        if (priceText is null || (shownPrice == price && shownState == state)) return;
        shownPrice = price;
        shownState = state;
        priceText.Value = canUpgrade ? KX_ShopTexts.Price(price) : KX_ShopTexts.Owned;
    }
}
