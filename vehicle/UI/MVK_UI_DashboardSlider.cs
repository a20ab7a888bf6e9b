using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>The automatic gear selector as a slider: 0 D, 1 N, 2 R, 3 P; a change of its whole value selects that gear.</summary>
public class MVK_UI_DashboardSlider : MVK_UIComponent
{
    public Slider? slider;
    public int sliderValue, sliderValueOld;

    protected override void Awake()
    {
        slider ??= GameObject.GetComponent<Slider>();
        if (slider is null) return;
        sliderValue = sliderValueOld = (int)slider.Value;
    }

    protected override void Update()
    {
        if (slider is null) return;
        sliderValue = (int)slider.Value;
        if (sliderValue != sliderValueOld && sliderValue is >= 0 and <= 3)
            MVK_InputManager.Instance.AutomaticGear((MVK_Gearbox.SemiAutomaticDNRPGear)sliderValue);
        sliderValueOld = sliderValue;
    }
}
