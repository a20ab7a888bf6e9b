using System.Globalization;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Writes a slider's value into a label with one decimal, only when it changed.</summary>
public sealed class KX_UISliderTextReader : Behaviour
{
    public Slider? slider;
    public Text? text;
    private float shown = float.NaN;

    protected override void Awake()
    {
        slider ??= GetComponentInParent<Slider>();
        text ??= GetComponentInChildren<Text>();
    }

    protected override void Update()
    {
        if (slider is null || text is null) return;
        float value = slider.Value;
        if (value == shown) return;
        shown = value;
        text.Value = value.ToString("F1", CultureInfo.CurrentCulture);
    }
}
