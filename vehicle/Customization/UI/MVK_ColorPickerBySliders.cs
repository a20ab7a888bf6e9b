using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// RGB colour picker for the garage car's wheel smoke or headlights: three sliders make the colour, and each change
/// is stored (with save) through the customization manager. A change made while no garage car exists is handled once
/// one does.
/// </summary>
public class MVK_ColorPickerBySliders : MVK_UIComponent
{
    public enum ColorType { WheelSmoke = 0, Headlights = 1 }

    /// <summary>Colours closer than this (sum of squared channel differences) count as equal.</summary>
    public const float SameColor = 1e-10f;

    public ColorType colorType;
    /// <summary>The picked colour.</summary>
    public Color color = Color.White;
    /// <summary>The last colour handled.</summary>
    public Color oldColor = Color.White;
    public Slider? redSlider, greenSlider, blueSlider;

    protected override void OnEnable()
    {
        oldColor = color;
        redSlider?.SetValueWithoutNotify(color.R);
        greenSlider?.SetValueWithoutNotify(color.G);
        blueSlider?.SetValueWithoutNotify(color.B);
    }

    protected override void Update()
    {
        color = new Color(redSlider?.Value ?? 0f, greenSlider?.Value ?? 0f, blueSlider?.Value ?? 0f, 1f);
        if (!Differs(color, oldColor) || MVK_GarageTarget.Customizer() is not { } customizer) return;
        if (customizer.CustomizationManager is { } manager)
        {
            if (colorType == ColorType.WheelSmoke) manager.SetSmokeColor(color);
            else manager.SetHeadlightsColor(color);
        }
        oldColor = color;
    }

    private static bool Differs(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da >= SameColor;
    }
}
