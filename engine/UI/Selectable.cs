using Drift.Engine.Mathematics;
using System.Numerics;

namespace Drift.Engine.UI;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a control's target graphic per state.</summary>
public struct ColorBlock
{
    public Color NormalColor, HighlightedColor, PressedColor, SelectedColor, DisabledColor;

    public static ColorBlock Default => new()
    {
        NormalColor = Color.White,
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        PressedColor = new Color(0.78f, 0.78f, 0.78f, 1),
        SelectedColor = new Color(0.96f, 0.96f, 0.96f, 1),
        DisabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>Base of the controls: interactable flag (combined with canvas groups), hover/press state and its tint.</summary>
public abstract class Selectable : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool interactable = true;
    private bool hovered, pressed, isSelected;

    /// <summary>False ignores the pointer and shows the disabled tint (default true).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            UpdateVisual();
        }
    }

    /// <summary>Graphic tinted by state; defaults to the graphic on the same object.</summary>
    public Graphic? TargetGraphic { get; set; }

    /// <summary>False keeps keyboard and gamepad navigation from stopping here (default true).</summary>
    public bool Navigable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressed) return SelectionState.Pressed;
            if (hovered) return SelectionState.Highlighted;
            return isSelected ? SelectionState.Selected : SelectionState.Normal;
        }
    }

    public bool IsHovered => hovered;
    public bool IsPressedDown => pressed;

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        CanvasGroup.Evaluate(GameObject, out _, out var groups, out _);
        return groups;
    }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    protected internal override void Awake()
    {
        _ = RectTransform;
        TargetGraphic ??= GameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateVisual();

    protected internal override void OnDisable()
    {
        hovered = pressed = false;
        UpdateVisual();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        hovered = true;
        UpdateVisual();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        hovered = false;
        UpdateVisual();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        pressed = true;
        UpdateVisual();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        pressed = false;
        UpdateVisual();
    }

    /// <summary>Makes this the event system's selected control.</summary>
    public void Select() => EventSystem.Current.SetSelectedGameObject(GameObject);

    internal virtual void OnSelected()
    {
        isSelected = true;
        UpdateVisual();
    }

    internal virtual void OnDeselected()
    {
        isSelected = false;
        UpdateVisual();
    }

    protected void UpdateVisual()
    {
        if (TargetGraphic == null || !TargetGraphic.IsAlive) return;
        var c = Colors;
        TargetGraphic.StateTint = State switch
        {
            SelectionState.Disabled => c.DisabledColor,
            SelectionState.Pressed => c.PressedColor,
            SelectionState.Highlighted => c.HighlightedColor,
            SelectionState.Selected => c.SelectedColor,
            _ => c.NormalColor,
        };
    }
}

/// <summary>A clickable control: <see cref="OnClick"/> fires on a click while interactable, or from code through <see cref="Press"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code (ignored while inactive or not interactable).</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }

    public void OnPointerClick(PointerEventData e) => Press();
}

/// <summary>An on/off control. In a <see cref="ToggleGroup"/> turning one on turns the others off.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private ToggleGroup? group;

    /// <summary>Shown while on (a check mark), hidden while off.</summary>
    public Graphic? Graphic { get; set; }

    public UIEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.Unregister(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Register(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        UpdateCheck();
    }

    protected internal override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    internal void Set(bool value, bool notify)
    {
        // A group that may not be all off keeps its last toggle on.
        if (!value && isOn && group != null && group.IsActiveAndEnabled && !group.AllowSwitchOff && group.IsOnlyOn(this)) return;
        if (isOn == value) return;
        isOn = value;
        UpdateCheck();
        if (isOn && group != null && group.IsActiveAndEnabled) group.NotifyToggleOn(this, notify);
        if (notify) OnValueChanged.Invoke(isOn);
    }

    internal void SetIsOnWithoutNotifyForced()
    {
        isOn = false;
        UpdateCheck();
    }

    private void UpdateCheck()
    {
        if (Graphic != null && Graphic.IsAlive) Graphic.Enabled = isOn;
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="AllowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    /// <summary>Allows every toggle to be off (default false).</summary>
    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in toggles) if (t.IsOn) return true;
        return false;
    }

    /// <summary>The toggles that are on (at most one in a consistent group).</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        foreach (var t in toggles) if (t.IsOn) yield return t;
    }

    public Toggle? GetFirstActiveToggle()
    {
        foreach (var t in toggles) if (t.IsOn) return t;
        return null;
    }

    /// <summary>Turns every toggle off, ignoring <see cref="AllowSwitchOff"/>.</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray()) t.Set(false, sendCallback);
        AllowSwitchOff = allow;
    }

    internal bool IsOnlyOn(Toggle toggle)
    {
        foreach (var t in toggles) if (!ReferenceEquals(t, toggle) && t.IsOn) return false;
        return true;
    }

    internal void Register(Toggle toggle)
    {
        if (toggles.Contains(toggle)) return;
        toggles.Add(toggle);
        // A second toggle that arrives on gives way to the one already on.
        if (toggle.IsOn && !IsOnlyOn(toggle)) toggle.SetIsOnWithoutNotifyForced();
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void NotifyToggleOn(Toggle toggle, bool sendCallback)
    {
        var allow = AllowSwitchOff;
        AllowSwitchOff = true;
        foreach (var t in toggles.ToArray())
            if (!ReferenceEquals(t, toggle) && t.IsOn) t.Set(false, sendCallback);
        AllowSwitchOff = allow;
    }
}
