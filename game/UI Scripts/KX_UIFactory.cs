using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Builds the kit's interface objects in code: panels, labels, buttons and bars on the engine's UI canvas.</summary>
public static class KX_UIFactory
{
    public static readonly Vector4 PanelColor = new(0.05f, 0.06f, 0.09f, 0.75f);
    public static readonly Vector4 ButtonColor = new(0.16f, 0.45f, 0.85f, 1f);
    public static readonly Vector4 AccentColor = new(1f, 0.78f, 0.1f, 1f);
    public static readonly Vector4 TextColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>A screen-space canvas object (1920 × 1080 reference) named <paramref name="name"/>.</summary>
    public static GameObject Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        return go;
    }

    /// <summary>A rect under <paramref name="parent"/> anchored at <paramref name="anchor"/> (fractions of the parent),
    /// offset by <paramref name="position"/> and of <paramref name="size"/> canvas units.</summary>
    public static RectTransform Rect(GameObject go, Transform parent, Vector2 anchor, Vector2 position, Vector2 size) =>
        Drift.Vehicle.MVK_UIBuild.Rect(go, parent, anchor, position, size);

    /// <summary>A coloured panel; a <paramref name="size"/> of zero stretches it over its parent.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var go = new GameObject(name);
        var rect = Rect(go, parent, anchor, position, size);
        if (size == Vector2.Zero) rect.Stretch();
        var image = go.AddComponent<Image>();
        image.Color = color;
        return go;
    }

    /// <summary>An empty stretched group (no graphic), for showing and hiding several pieces together.</summary>
    public static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        Rect(go, parent, new Vector2(0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        return go;
    }

    public static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 32f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = new GameObject(name);
        Rect(go, parent, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        label.RaycastTarget = false;
        return label;
    }

    public static Button Button(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var go = Panel(parent, name, anchor, position, size, ButtonColor);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
        Label(go.Transform, "Text", text, new Vector2(0.5f), Vector2.Zero, size, 30f);
        KX_UIFocusFrame.AddTo(go, AccentColor);
        return button;
    }

    /// <summary>A 0..1 bar with a fill rect.</summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = Panel(parent, name, anchor, position, size, new Vector4(0f, 0f, 0f, 0.6f));
        var fill = Panel(go.Transform, "Fill", new Vector2(0.5f), Vector2.Zero, Vector2.Zero, AccentColor);
        var slider = go.AddComponent<Slider>();
        slider.FillRect = fill.GetComponent<RectTransform>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Interactable = false;
        return slider;
    }

    /// <summary>Writes a whole number (with a suffix) into a label only when it changed, so steady frames allocate nothing.</summary>
    public static void SetNumber(Text? label, int value, ref int shown, string suffix = "")
    {
        if (label is null || (value == shown && label.Chars.Length > 0)) return;
        shown = value;
        label.SetNumber(value, suffix: suffix);
    }
}
