using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Shows a slider's value beside it (whole metres, or a percentage of 0..1), rewriting the label only when the value changed.</summary>
public sealed class KX_OptionValueLabel : Behaviour
{
    public Slider? slider;
    public Text? text;
    /// <summary>Show whole numbers followed by <see cref="unit"/>; otherwise a percentage.</summary>
    public bool whole;
    public string unit = "";
    private float shown = float.NaN;

    protected override void Update()
    {
        if (slider is null || text is null || slider.Value == shown) return;
        shown = slider.Value;
        text.Value = KX_OptionsPanel.FormatValue(shown, whole, unit);
    }
}
