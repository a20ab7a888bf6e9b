using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Driving behaviour drop-down: the selected preset while presets are on, else the first entry.</summary>
public class MVK_UI_SetBehaviorType : MVK_UIComponent
{
    protected override void OnEnable()
    {
        var settings = MVKSettings;
        int shown = settings is { overrideBehavior: true } ? settings.behaviorSelectedIndex : 0;
        GameObject.GetComponent<Dropdown>()?.SetValueWithoutNotify(shown);
    }

    /// <summary>Selects the behaviour preset; an index outside the presets is refused with an error line.</summary>
    public void SetBehaviorType(int index) => MVK.SetBehavior(index);
}
