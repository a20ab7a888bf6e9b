using System.Globalization;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// One performance upgrade button: shows the garage car's level of its class as a number and as five bar segments,
/// and raises the level one step (at most 5, saved) on <see cref="OnClick"/>.
/// </summary>
public class MVK_UI_Upgrade : MVK_UIComponent
{
    public enum UpgradeClass { Engine = 0, Handling = 1, Brake = 2, Speed = 3 }

    public UpgradeClass upgradeClass;
    /// <summary>Shows the level as a whole number.</summary>
    public Text? levelText;
    /// <summary>Its first five children are the level segments; segment i is shown while i is below the level.</summary>
    public GameObject? progressBar;

    protected override void OnEnable() => Init();

    /// <summary>Same as <see cref="Init"/>.</summary>
    public void Setup() => Init();

    /// <summary>Reads the garage car's level into the label and the bar.</summary>
    public void Init()
    {
        if (Manager() is not { } manager || levelText is null) return;
        Show(LevelOf(manager));
    }

    /// <summary>Raises the level of this class one step with save, then refreshes the label and the bar.</summary>
    public void OnClick()
    {
        if (Manager() is not { } manager) return;
        Raise(manager);
        if (levelText is not null) Show(LevelOf(manager));
    }

    /// <summary>The garage car's level of this class, or -1 when the car or its upgrade manager is missing.</summary>
    public int CurrentLevel() => Manager() is { } manager ? LevelOf(manager) : -1;

    /// <summary>Segment i of the bar is active exactly when i is below <paramref name="level"/>.</summary>
    public void SetProgressBar(int level)
    {
        if (progressBar is null) return;
        var bar = progressBar.Transform;
        for (int i = 0; i < MVK_VehicleUpgrade_Level.Max && i < bar.ChildCount; i++)
            bar.GetChild(i).GameObject.SetActive(i < level);
    }

    private void Show(int level)
    {
        levelText!.Value = level.ToString(CultureInfo.InvariantCulture);
        SetProgressBar(level);
    }

    private int LevelOf(MVK_VehicleUpgrade_UpgradeManager manager) => upgradeClass switch
    {
        UpgradeClass.Engine => manager.EngineLevel,
        UpgradeClass.Handling => manager.HandlingLevel,
        UpgradeClass.Brake => manager.BrakeLevel,
        _ => manager.SpeedLevel,
    };

    private void Raise(MVK_VehicleUpgrade_UpgradeManager manager)
    {
        switch (upgradeClass)
        {
            case UpgradeClass.Engine: manager.UpgradeEngine(); break;
            case UpgradeClass.Handling: manager.UpgradeHandling(); break;
            case UpgradeClass.Brake: manager.UpgradeBrake(); break;
            default: manager.UpgradeSpeed(); break;
        }
    }

    private static MVK_VehicleUpgrade_UpgradeManager? Manager()
    {
        var manager = MVK_GarageTarget.Customizer()?.UpgradeManager;
        return MVK_GarageTarget.IsLive(manager) ? manager : null;
    }
}

/// <summary>Refreshes its upgrade buttons whenever it is enabled.</summary>
public class MVK_UI_UpgradeController : MVK_UIComponent
{
    public MVK_UI_Upgrade?[] upgrades = Array.Empty<MVK_UI_Upgrade?>();

    protected override void OnEnable()
    {
        foreach (var upgrade in upgrades) upgrade?.Init();
    }
}
