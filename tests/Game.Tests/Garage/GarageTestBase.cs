using System.Numerics;
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;
using Drift.Vehicle;

namespace Drift.Game.Tests.Garage;

/// <summary>A headless garage: player cars spawned as the showroom does, the displayed one registered as the active
/// player vehicle, with helpers that build shop items and upgrade buttons.</summary>
public abstract class GarageTestBase : GameTestBase
{
    protected const float Dt = 0.02f;
    /// <summary>Frames covering the customizer's delayed load and the managers' end-of-frame apply.</summary>
    protected const int SettleFrames = 4;

    protected static MVK_CarController Show(string name)
    {
        PlayerCarTemplates.Register();
        var car = MVK.SpawnMVR(name, new Vector3(0f, 50f, 0f), Quaternion.Identity, true, false, false)!;
        GameLoop.RunFrames(SettleFrames, Dt);
        return car;
    }

    protected static void SetCoins(int coins) => Preferences.SetInt(KX_API.CurrencyKey, coins);

    /// <summary>A list whose first item is <paramref name="firstName"/> and whose second is a priced body colour.</summary>
    protected static KX_UIPurchasable PaintItem(GameObject list, string name, MVK_UI_Color.PickedColor colour, int price)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        go.Transform.SetParent(list.Transform, false);
        go.AddComponent<Button>();
        go.AddComponent<MVK_UI_Color>()._pickedColor = colour;
        var buy = new GameObject("Buy");
        buy.Transform.SetParent(go.Transform, false);
        buy.AddComponent<Button>();
        buy.AddComponent<KX_UIBuy>();
        var lockImage = new GameObject("Locked");
        lockImage.Transform.SetParent(go.Transform, false);
        var item = go.AddComponent<KX_UIPurchasable>();
        item.price = price;
        item.priceText = go.AddComponent<Text>();
        item.lockImage = lockImage;
        return item;
    }

    /// <summary>An engine upgrade button: the upgrade widget with its label and the priced purchase beside it.</summary>
    protected static KX_UIPurchasable_ForUpgrades EngineUpgradeButton(int price = 1000)
    {
        var go = new GameObject("Engine Upgrade");
        go.SetActive(false);
        go.AddComponent<Button>();
        var widget = go.AddComponent<MVK_UI_Upgrade>();
        widget.upgradeClass = MVK_UI_Upgrade.UpgradeClass.Engine;
        var label = new GameObject("Level").AddComponent<Text>();
        label.Transform.SetParent(go.Transform, false);
        widget.levelText = label;
        var purchase = go.AddComponent<KX_UIPurchasable_ForUpgrades>();
        purchase.price = price;
        purchase.priceText = go.AddComponent<Text>();
        go.SetActive(true);
        return purchase;
    }
}
