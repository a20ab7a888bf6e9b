using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Graphics quality drop-down: one entry per engine quality level.</summary>
public class MVK_UI_SetQuality : MVK_UIComponent
{
    public Dropdown? dropdown;

    protected override void OnEnable()
    {
        dropdown ??= GameObject.GetComponent<Dropdown>();
        dropdown?.SetValueWithoutNotify(QualitySettings.Level);
    }

    /// <summary>Sets the engine's quality level to the drop-down's value.</summary>
    public void SetQualityLevel(Dropdown changed) => QualitySettings.SetQualityLevel(changed.Value);
}
