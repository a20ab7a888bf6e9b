using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Moves a button's text colour toward <see cref="targetTextColor"/> while the pointer is over it, and back.</summary>
public class MVK_UI_ButtonTextHighlighter : MVK_UIComponent, IPointerEnterHandler, IPointerExitHandler
{
    public Text? text;
    public Animator? animator;
    /// <summary>Default white; captured from the text when it wakes.</summary>
    public Color defaultTextColor = new(1f, 1f, 1f, 1f);
    /// <summary>Default black.</summary>
    public Color targetTextColor = new(0f, 0f, 0f, 1f);
    public bool hovering;
    /// <summary>Share of the remaining difference closed per second, default 10.</summary>
    public float speed = 10f;

    protected override void Awake()
    {
        text ??= GameObject.GetComponentInChildren<Text>(true);
        animator ??= GameObject.GetComponentInChildren<Animator>(true);
        if (text is not null) defaultTextColor = text.Color;
    }

    protected override void OnEnable() => Restore();

    protected override void OnDisable() => Restore();

    void Restore()
    {
        hovering = false;
        if (text is not null) text.Color = defaultTextColor;
    }

    public void OnPointerEnter(PointerEventData eventData)
    {
        hovering = true;
        animator?.Play(0);
    }

    public void OnPointerExit(PointerEventData eventData) => hovering = false;

    protected override void Update()
    {
        if (text is null) return;
        float t = Math.Min(Time.DeltaTime * speed, 1f);
        text.Color = Color.Lerp(text.Color, hovering ? targetTextColor : defaultTextColor, t);
    }
}
