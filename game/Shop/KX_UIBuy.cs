using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>
/// The buy button of a garage item (a child of it): charges the price and records the unlock as one operation, plays
/// the unlock sound, hides itself and applies the item. Pressing its button buys.
/// </summary>
public class KX_UIBuy : Behaviour
{
    private Button? ownButton;

    protected override void Awake()
    {
        ownButton = GetComponent<Button>();
        ownButton?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => ownButton?.OnClick.RemoveListener(OnClick);

    /// <summary>Buys the nearest item above this button for the displayed car.</summary>
    public void OnClick()
    {
        var item = GetComponentInParent<KX_UIPurchasable>(true);
        if (item is null) return;
        switch (KX_ShopPurchase.BuyItem(KX_GarageCar.SaveName(), item.GameObject.Name, item.price))
        {
            case KX_ShopPurchase.Result.Bought:
                item.OnBought(GameObject);
                // The selection goes back to the item before this button hides.
                if (ReferenceEquals(EventSystem.Current.CurrentSelectedGameObject, GameObject))
                    EventSystem.Current.SetSelectedGameObject(item.GameObject);
                GameObject.SetActive(false);
                item.Apply();
                break;
            case KX_ShopPurchase.Result.AlreadyOwned:
                item.unlocked = true;
                GameObject.SetActive(false);
                item.Apply();
                break;
            case KX_ShopPurchase.Result.TooFewCoins:
                KX_UIInformer.Show(KX_ShopTexts.ItemShortfall(item.price, KX_API.GetCoins()));
                break;
        }
    }
}
