using System.Globalization;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Shows a slider's value with one decimal in a label; a new string only when the shown value changes.</summary>
public class MVK_UISliderTextReader : MVK_UIComponent
{
    public Slider? slider;
    public Text? text;
    float shown = float.NaN;

    protected override void Awake()
    {
        slider ??= GameObject.GetComponentInParent<Slider>();
        text ??= GameObject.GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        if (slider is null || text is null) return;
        float value = MathF.Round(slider.Value, 1, MidpointRounding.AwayFromZero);
        if (value.Equals(shown)) return;
        shown = value;
        text.Value = slider.Value.ToString("F1", CultureInfo.InvariantCulture);
    }
}
