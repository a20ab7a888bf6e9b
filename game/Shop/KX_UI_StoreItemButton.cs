using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>One coin pack of the store panel: pressing it opens the scene's coin-pack dialog for it.</summary>
public class KX_UI_StoreItemButton : Behaviour
{
    /// <summary>Price shown for the pack, default 4.99.</summary>
    public float price = 4.99f;
    /// <summary>Coins credited, default 25000.</summary>
    public int amount = 25000;

    private Button? ownButton;

    protected override void Awake()
    {
        ownButton = GetComponent<Button>();
        ownButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => ownButton?.OnClick.RemoveListener(OnClick);

    /// <summary>Opens the coin-pack dialog for this pack, when the scene has one.</summary>
    public void OnClick() => Objects.FindObjectOfType<KX_CoinPackDialog>(true)?.Open(this);

    /// <summary>Credits the pack's coins at once: the hook of a purchase a payment provider reports complete.</summary>
    public void OnPurchaseComplete() => KX_CoinPackDialog.Credit(amount);
}
