using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Game;

/// <summary>Menu pieces built in code on top of <see cref="KX_UIFactory"/>: headers, back buttons, selectors, fields.</summary>
public static class KX_MenuWidgets
{
    public static readonly Vector2 Centre = new(0.5f);

    /// <summary>A panel title near the top of the screen.</summary>
    public static Text Header(Transform panel, string title) =>
        KX_UIFactory.Label(panel, "Header", title, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(1200f, 90f), 64f);

    /// <summary>A BACK button in the lower left corner that Escape (gamepad east) also presses.</summary>
    public static Button Back(Transform panel, Action onClick)
    {
        var button = KX_UIFactory.Button(panel, "Back Button", "BACK", new Vector2(0f, 0f), new Vector2(190f, 80f), new Vector2(260f, 80f), onClick);
        button.GameObject.AddComponent<KX_UIKeyEnter>().inputName = "Cancel";
        return button;
    }

    /// <summary>An empty area for a panel's content, between its header and its back button.</summary>
    public static Transform ContentArea(Transform panel)
    {
        var go = new GameObject("Content");
        KX_UIFactory.Rect(go, panel, Centre, new Vector2(0f, -20f), new Vector2(1600f, 760f));
        return go.Transform;
    }

    /// <summary>A caption, a "&lt;" button, the selector's text and a "&gt;" button in one row.</summary>
    public static KX_UI_HorizontalSelector Selector(Transform parent, string caption, float y, string[] texts)
    {
        var row = new GameObject(caption + " Selector");
        KX_UIFactory.Rect(row, parent, Centre, new Vector2(0f, y), new Vector2(1000f, 90f));
        var selector = row.AddComponent<KX_UI_HorizontalSelector>();
        selector.texts = texts;
        KX_UIFactory.Label(row.Transform, "Caption", caption, Centre, new Vector2(-370f, 0f), new Vector2(260f, 90f), 34f, TextAnchor.MiddleLeft);
        KX_UIFactory.Button(row.Transform, "Previous", "<", Centre, new Vector2(-160f, 0f), new Vector2(90f, 90f), selector.Prev);
        selector.selectorText = KX_UIFactory.Label(row.Transform, "Value", "", Centre, new Vector2(110f, 0f), new Vector2(400f, 90f), 40f);
        KX_UIFactory.Button(row.Transform, "Next", ">", Centre, new Vector2(380f, 0f), new Vector2(90f, 90f), selector.Next);
        return selector;
    }

    /// <summary>A one-line text entry with a frame.</summary>
    public static InputField TextField(Transform parent, string name, Vector2 position, Vector2 size, int characterLimit)
    {
        var go = KX_UIFactory.Panel(parent, name, Centre, position, size, new Vector4(0.12f, 0.13f, 0.17f, 1f));
        var label = KX_UIFactory.Label(go.Transform, "Text", "", Centre, Vector2.Zero, size - new Vector2(30f, 0f), 40f, TextAnchor.MiddleLeft);
        var field = go.AddComponent<InputField>();
        field.TargetGraphic = go.GetComponent<Image>();
        field.TextComponent = label;
        field.CharacterLimit = characterLimit;
        KX_UIFocusFrame.AddTo(go, KX_UIFactory.AccentColor);
        return field;
    }

    /// <summary>A labelled pair of stat bars: the reachable value drawn dim under the current one.</summary>
    public static (Slider Current, Slider Max) StatBars(Transform parent, string caption, Vector2 anchor, Vector2 position)
    {
        KX_UIFactory.Label(parent, caption + " Caption", caption, anchor, position + new Vector2(0f, 40f), new Vector2(420f, 40f), 28f, TextAnchor.MiddleLeft);
        var max = KX_UIFactory.Bar(parent, caption + " Max", anchor, position, new Vector2(420f, 24f));
        max.FillRect!.GameObject.GetComponent<Image>()!.Color = new Vector4(1f, 0.78f, 0.1f, 0.35f);
        var current = KX_UIFactory.Bar(parent, caption, anchor, position, new Vector2(420f, 24f));
        current.GameObject.GetComponent<Image>()!.Color = new Vector4(0f, 0f, 0f, 0f);
        max.Navigable = current.Navigable = false;
        return (current, max);
    }
}
