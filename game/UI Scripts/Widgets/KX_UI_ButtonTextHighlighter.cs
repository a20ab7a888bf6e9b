using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Eases a button's text colour toward <see cref="targetTextColor"/> while hovered and back when left.</summary>
public sealed class KX_UI_ButtonTextHighlighter : Behaviour, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>Share of the colour gap closed per second.</summary>
    public const float Rate = 5f;

    public Text? text;
    /// <summary>Colour when not hovered; taken from the label when created.</summary>
    public Color defaultTextColor = Color.White;
    /// <summary>Colour while hovered (default black).</summary>
    public Color targetTextColor = Color.Black;
    public bool hovering;

    protected override void Awake()
    {
        text ??= GetComponentInChildren<Text>();
        if (text is not null) defaultTextColor = text.Color;
    }

    protected override void OnEnable() => ResetColor();
    protected override void OnDisable() => ResetColor();

    public void OnPointerEnter(PointerEventData eventData) => hovering = true;
    public void OnPointerExit(PointerEventData eventData) => hovering = false;

    protected override void Update()
    {
        if (text is null) return;
        var goal = hovering ? targetTextColor : defaultTextColor;
        float t = Mathf.Clamp01(Time.DeltaTime * Rate);
        var c = text.Color;
        text.Color = new Color(c.R + (goal.R - c.R) * t, c.G + (goal.G - c.G) * t, c.B + (goal.B - c.B) * t, c.A + (goal.A - c.A) * t);
    }

    private void ResetColor()
    {
        hovering = false;
        if (text is not null) text.Color = defaultTextColor;
    }
}
