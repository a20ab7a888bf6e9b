using System.Globalization;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// One suspension or camber value of the garage car on a slider: shows the stored value when enabled and stores every
/// slider change (with save) through the customization manager.
/// </summary>
public class MVK_UI_CustomizationSlider : MVK_UIComponent
{
    public enum CustomizationClass
    {
        Cambers_Front = 0, Cambers_Rear = 1, SuspensionSprings_Front = 2, SuspensionSprings_Rear = 3,
        SuspensionDistances_Front = 4, SuspensionDistances_Rear = 5, SuspensionDampers_Front = 6,
        SuspensionDampers_Rear = 7, SuspensionTargets_Front = 8, SuspensionTargets_Rear = 9,
    }

    /// <summary>Slider ranges narrower than this show one decimal, so 0.2 does not read as 0.</summary>
    public const float WholeNumberRange = 10f;

    public CustomizationClass customizationClass;
    public Slider? slider;
    public Text? sliderValue;

    protected override void Awake() => slider ??= GetComponent<Slider>();

    protected override void OnEnable()
    {
        if (slider is null || MVK_GarageTarget.Customizer() is not { } customizer) return;
        var data = customizer.GetLoadout().customizationData ??= new MVK_CustomizationData();
        slider.SetValueWithoutNotify(StoredValue(data));
        ShowValue();
    }

    /// <summary>Runs the class's setter with the slider's value; bound to the slider's change event.</summary>
    public void OnSlider()
    {
        if (slider is null || MVK_GarageTarget.Customizer()?.CustomizationManager is not { } manager) return;
        Store(manager, slider.Value);
        ShowValue();
    }

    /// <summary>The label text of <paramref name="value"/> on a slider from <paramref name="min"/> to
    /// <paramref name="max"/>: whole numbers on a range of <see cref="WholeNumberRange"/> or more, else one decimal.</summary>
    public static string Format(float value, float min, float max) =>
        value.ToString(MathF.Abs(max - min) < WholeNumberRange ? "F1" : "F0", CultureInfo.CurrentCulture);

    private void ShowValue()
    {
        if (sliderValue is not null && slider is not null)
            sliderValue.Value = Format(slider.Value, slider.MinValue, slider.MaxValue);
    }

    private float StoredValue(MVK_CustomizationData d) => customizationClass switch
    {
        CustomizationClass.Cambers_Front => d.cambersFront,
        CustomizationClass.Cambers_Rear => d.cambersRear,
        CustomizationClass.SuspensionSprings_Front => d.suspensionSpringForceFront,
        CustomizationClass.SuspensionSprings_Rear => d.suspensionSpringForceRear,
        CustomizationClass.SuspensionDistances_Front => d.suspensionDistanceFront,
        CustomizationClass.SuspensionDistances_Rear => d.suspensionDistanceRear,
        CustomizationClass.SuspensionDampers_Front => d.suspensionDamperFront,
        CustomizationClass.SuspensionDampers_Rear => d.suspensionDamperRear,
        CustomizationClass.SuspensionTargets_Front => d.suspensionTargetFront,
        _ => d.suspensionTargetRear,
    };

    private void Store(MVK_VehicleUpgrade_CustomizationManager m, float v)
    {
        switch (customizationClass)
        {
            case CustomizationClass.Cambers_Front: m.SetFrontCambers(v); break;
            case CustomizationClass.Cambers_Rear: m.SetRearCambers(v); break;
            case CustomizationClass.SuspensionSprings_Front: m.SetFrontSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionSprings_Rear: m.SetRearSuspensionsSpringForce(v); break;
            case CustomizationClass.SuspensionDistances_Front: m.SetFrontSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDistances_Rear: m.SetRearSuspensionsDistances(v); break;
            case CustomizationClass.SuspensionDampers_Front: m.SetFrontSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionDampers_Rear: m.SetRearSuspensionsSpringDamper(v); break;
            case CustomizationClass.SuspensionTargets_Front: m.SetFrontSuspensionsTargetPos(v); break;
            default: m.SetRearSuspensionsTargetPos(v); break;
        }
    }
}
