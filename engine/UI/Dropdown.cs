using System.Numerics;

namespace Drift.Engine.UI;

/// <summary>
/// A choice among text options. Clicking opens the list below the control (drawn by the UI renderer as rows of
/// <see cref="ItemHeight"/>); pressing a row picks it, pressing elsewhere closes the list.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public OptionData(string text, Sprite? image = null)
        {
            Text = text;
            Image = image;
        }

        public string Text { get; set; }
        public Sprite? Image { get; set; }
    }

    private static readonly ContextLocal<List<Dropdown>> openLocal = new(static () => new());
    private static List<Dropdown> open => openLocal.Value;
    private int value;

    public List<OptionData> Options { get; } = new();

    /// <summary>Label showing the chosen option's text.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Height of one row of the open list, in canvas units (default 40).</summary>
    public float ItemHeight { get; set; } = 40;

    public UIEvent<int> OnValueChanged { get; } = new();
    public bool IsExpanded { get; private set; }

    /// <summary>Index of the chosen option (clamped to the options; 0 when empty).</summary>
    public int Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public static IReadOnlyList<Dropdown> OpenDropdowns => open;

    public void SetValueWithoutNotify(int v) => Set(v, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        foreach (var t in texts) Options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<OptionData> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        value = 0;
        RefreshShownValue();
    }

    /// <summary>Puts the chosen option's text into <see cref="CaptionText"/>.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText == null || !CaptionText.IsAlive) return;
        CaptionText.Value = value >= 0 && value < Options.Count ? Options[value].Text : "";
    }

    public void Show()
    {
        if (IsExpanded || !IsInteractable()) return;
        IsExpanded = true;
        open.Add(this);
    }

    public void Hide()
    {
        if (!IsExpanded) return;
        IsExpanded = false;
        open.Remove(this);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Screen rectangle of an option row of the open list (rows go downward from the control's bottom edge).</summary>
    public UIRect GetOptionScreenRect(int index)
    {
        var r = RectTransform.ScreenRect;
        var scale = GameObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1;
        var h = ItemHeight * scale;
        return new UIRect(r.X, r.Y - h * (index + 1), r.Width, h);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        Hide();
        base.OnDisable();
    }

    /// <summary>A press while lists are open: picks a row, or closes the lists. True when the press was used.</summary>
    internal static bool HandlePressOnOpenLists(Vector2 point)
    {
        for (var i = open.Count - 1; i >= 0; i--)
        {
            var d = open[i];
            if (!d.IsAlive || !d.IsActiveAndEnabled)
            {
                open.RemoveAt(i);
                continue;
            }
            for (var k = 0; k < d.Options.Count; k++)
            {
                if (!d.GetOptionScreenRect(k).Contains(point)) continue;
                d.Value = k;
                d.Hide();
                return true;
            }
            // Pressing the control itself lets its click close the list.
            if (d.RectTransform.ContainsScreenPoint(point)) return false;
            d.Hide();
        }
        return false;
    }

    internal static void ResetStatics() => open.Clear();

    private void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        if (v == value) { RefreshShownValue(); return; }
        value = v;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }
}
