using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Mobile control scheme drop-down (0 touch buttons, 1 tilt, 2 steering wheel, 3 joystick).</summary>
public class MVK_UI_SetMobileController : MVK_UIComponent
{
    protected override void OnEnable()
    {
        var settings = MVKSettings;
        if (settings is not null) GameObject.GetComponent<Dropdown>()?.SetValueWithoutNotify((int)settings.mobileController);
    }

    /// <summary>Selects the scheme by index; an index outside 0..3 changes nothing.</summary>
    public void SetMobileController(int index)
    {
        if (index is < 0 or > 3) return;
        MVK.SetMobileController((MVK_Settings.MobileController)index);
    }
}
