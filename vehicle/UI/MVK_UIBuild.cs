using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// The element builders shared by the code-built canvases (the game kit places its rectangles here too):
/// centred-pivot rectangles, plain boxes, labels and buttons. Positions and sizes are in canvas units; decorative
/// elements take no raycasts.
/// </summary>
public static class MVK_UIBuild
{
    /// <summary>The colour of every label's text.</summary>
    internal static readonly Color Ink = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>Parents <paramref name="go"/> (keeping its local placement) and sets its rectangle, anchored at one point.</summary>
    public static RectTransform Rect(GameObject go, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        go.Transform.SetParent(parent, false);
        var rect = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>A filled rectangle that lets clicks through.</summary>
    internal static GameObject Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var go = new GameObject(name);
        Rect(go, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = false;
        return go;
    }

    /// <summary>Centred text in <see cref="Ink"/> that lets clicks through.</summary>
    internal static Text Label(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        var go = new GameObject(name);
        Rect(go, parent, anchor, position, size);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = Ink;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A clickable box with a centred caption the size of the button.</summary>
    internal static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, float fontSize, Action onClick)
    {
        var go = Box(parent, name, anchor, position, size, color);
        go.GetComponent<Image>()!.RaycastTarget = true;
        var button = go.AddComponent<Button>();
        button.TargetGraphic = go.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
        Label(go.Transform, "Text", caption, Centre, Vector2.Zero, size, fontSize);
        return button;
    }

    /// <summary>Colours <paramref name="button"/> by its state: <paramref name="normal"/> at rest, a lighter shade
    /// under the pointer, <paramref name="selected"/> while keyboard or gamepad navigation rests on it.</summary>
    internal static void TintByState(Button button, Color normal, Color selected)
    {
        // The state tint multiplies the image colour: a white image takes the state colours as they are.
        if (button.TargetGraphic is { } graphic) graphic.Color = Color.White;
        button.Colors = new ColorBlock
        {
            NormalColor = normal,
            HighlightedColor = Color.Lerp(normal, Color.White, 0.25f),
            PressedColor = Color.Lerp(normal, Color.Black, 0.3f),
            SelectedColor = selected,
            DisabledColor = new Color(normal.R * 0.5f, normal.G * 0.5f, normal.B * 0.5f, normal.A * 0.6f),
        };
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);
}
