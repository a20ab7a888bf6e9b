using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input.Actions;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// Builds the options screen in code (for a 1600 × 760 area): quality level, draw distance, volumes, camera flags, post-processing and shadows
/// on the left, a rebinding row per driving action on the right, with "RESET CONTROLS" and "QUIT" below. Every control
/// is wired to its <see cref="KX_OptionsManager"/> handler.
/// </summary>
public static class KX_OptionsPanel
{
    /// <summary>Draw-distance slider range, metres.</summary>
    public const float MinDrawDistance = 100f, MaxDrawDistance = 1500f;

    /// <summary>The actions given a rebinding row: (map index, action index, label).</summary>
    private static readonly (int Map, int Action, string Label)[] reboundActions =
    {
        (0, 0, "THROTTLE"), (0, 1, "BRAKE"), (0, 2, "STEER"), (0, 3, "HANDBRAKE"), (0, 12, "BOOST"),
        (0, 10, "GEAR UP"), (0, 11, "GEAR DOWN"), (0, 4, "START ENGINE"), (0, 5, "LIGHTS"), (1, 1, "CAMERA"), (1, 2, "LOOK BACK"),
    };

    private static readonly Vector2 Center = new(0.5f, 0.5f);
    private static readonly Vector4 OffColor = new(0.2f, 0.22f, 0.28f, 1f);

    /// <summary>Builds the screen under <paramref name="parent"/> (stretched over it) and returns its manager.</summary>
    public static KX_OptionsManager Build(Transform parent)
    {
        var root = KX_UIFactory.Group(parent, "Options");
        root.SetActive(false); // wired first, then shown: the manager shows the stored values when enabled
        KX_UIFactory.Panel(root.Transform, "Backdrop", Center, Vector2.Zero, Vector2.Zero, KX_UIFactory.PanelColor)
            .GetComponent<Image>()!.RaycastTarget = false;
        var options = root.AddComponent<KX_OptionsManager>();
        float x = -450f, y = 320f; // the left column's quality row still fits a 5:4 window
        Caption(root.Transform, "Quality Caption", "QUALITY", x, y);
        var group = root.AddComponent<ToggleGroup>();
        string[] names = { "Low", "Medium", "High", "Ultra" };
        var quality = new Toggle[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            quality[i] = ChoiceToggle(root.Transform, names[i], names[i].ToUpperInvariant(), new Vector2(x - 255f + i * 170f, y - 60f), group);
            var toggle = quality[i];
            toggle.OnValueChanged.AddListener(_ => options.SetQuality(toggle));
        }
        (options.low, options.med, options.high, options.ultra) = (quality[0], quality[1], quality[2], quality[3]);

        options.drawDistance = LabelledSlider(root.Transform, "Draw Distance", "DRAW DISTANCE", x, y - 150f, MinDrawDistance, MaxDrawDistance, whole: true, " m");
        options.drawDistance.OnValueChanged.AddListener(_ => options.SetDrawDistance(options.drawDistance));
        options.masterVolume = LabelledSlider(root.Transform, "Master Volume", "MASTER VOLUME", x, y - 250f, 0f, 1f, whole: false, "");
        options.masterVolume.OnValueChanged.AddListener(_ => options.SetMasterVolume(options.masterVolume));
        options.musicVolume = LabelledSlider(root.Transform, "Music Volume", "MUSIC VOLUME", x, y - 350f, 0f, 1f, whole: false, "");
        options.musicVolume.OnValueChanged.AddListener(_ => options.SetMusicVolume(options.musicVolume));

        options.cameraOffset = SwitchToggle(root.Transform, "Camera Offset", "DYNAMIC CAMERA", new Vector2(x - 170f, y - 450f));
        options.cameraOffset.OnValueChanged.AddListener(_ => options.SetCameraOffset(options.cameraOffset));
        options.cameraLookBack = SwitchToggle(root.Transform, "Camera Look Back", "AUTO LOOK BACK", new Vector2(x + 170f, y - 450f));
        options.cameraLookBack.OnValueChanged.AddListener(_ => options.SetCameraLookBack(options.cameraLookBack));
        options.PP = SwitchToggle(root.Transform, "Post Processing", "POST-PROCESSING", new Vector2(x - 170f, y - 540f));
        options.PP.OnValueChanged.AddListener(_ => options.SetPP(options.PP));
        options.shadows = SwitchToggle(root.Transform, "Shadows", "SHADOWS", new Vector2(x + 170f, y - 540f));
        options.shadows.OnValueChanged.AddListener(_ => options.SetShadows(options.shadows));

        var rows = RebindRows(root.Transform, new Vector2(420f, y));
        var reset = root.AddComponent<MVK_UI_RebindInputReset>();
        reset.rebindInputs = rows;
        KX_UIFactory.Button(root.Transform, "Reset Controls", "RESET CONTROLS", Center, new Vector2(420f, -330f), new Vector2(420f, 64f), () =>
        {
            reset.OnClick();
            MVK_RebindSaveLoad.Save();
        });
        KX_UIFactory.Button(root.Transform, "Quit", "QUIT", Center, new Vector2(-480f, -330f), new Vector2(300f, 64f), options.QuitGame);

        root.SetActive(true);
        return options;
    }

    private static void Caption(Transform parent, string name, string text, float x, float y) =>
        KX_UIFactory.Label(parent, name, text, Center, new Vector2(x, y), new Vector2(680f, 50f), 32f);

    /// <summary>One choice of a group: a button-like toggle whose colour shows the choice.</summary>
    private static Toggle ChoiceToggle(Transform parent, string name, string text, Vector2 position, ToggleGroup group)
    {
        var go = KX_UIFactory.Panel(parent, name, Center, position, new Vector2(160f, 64f), OffColor);
        var check = KX_UIFactory.Panel(go.Transform, "Checkmark", Center, Vector2.Zero, Vector2.Zero, KX_UIFactory.ButtonColor);
        check.GetComponent<Image>()!.RaycastTarget = false;
        KX_UIFactory.Label(go.Transform, "Text", text, Center, Vector2.Zero, new Vector2(160f, 64f), 28f);
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = go.GetComponent<Image>();
        toggle.Graphic = check.GetComponent<Image>();
        toggle.Group = group;
        KX_UIFocusFrame.AddTo(go, KX_UIFactory.AccentColor);
        return toggle;
    }

    /// <summary>An on/off switch with its caption: a box that fills while on.</summary>
    private static Toggle SwitchToggle(Transform parent, string name, string text, Vector2 position)
    {
        var go = KX_UIFactory.Panel(parent, name, Center, position, new Vector2(320f, 64f), OffColor);
        var box = KX_UIFactory.Panel(go.Transform, "Box", new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(40f, 40f), new Vector4(0f, 0f, 0f, 0.6f));
        box.GetComponent<Image>()!.RaycastTarget = false;
        var check = KX_UIFactory.Panel(box.Transform, "Checkmark", Center, Vector2.Zero, new Vector2(28f, 28f), KX_UIFactory.AccentColor);
        check.GetComponent<Image>()!.RaycastTarget = false;
        KX_UIFactory.Label(go.Transform, "Text", text, Center, new Vector2(24f, 0f), new Vector2(260f, 64f), 26f);
        var toggle = go.AddComponent<Toggle>();
        toggle.TargetGraphic = go.GetComponent<Image>();
        toggle.Graphic = check.GetComponent<Image>();
        KX_UIFocusFrame.AddTo(go, KX_UIFactory.AccentColor);
        return toggle;
    }

    /// <summary>A caption, a draggable bar and a value label that follows it.</summary>
    private static Slider LabelledSlider(Transform parent, string name, string text, float x, float y, float min, float max, bool whole, string unit)
    {
        KX_UIFactory.Label(parent, name + " Caption", text, Center, new Vector2(x - 170f, y), new Vector2(340f, 50f), 28f, TextAnchor.MiddleLeft);
        var slider = KX_UIFactory.Bar(parent, name, Center, new Vector2(x + 110f, y), new Vector2(320f, 36f));
        slider.Interactable = true;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.TargetGraphic = slider.GameObject.GetComponent<Image>();
        // The bar has no handle: without a frame a keyboard player could not see that it is the one selected.
        KX_UIFocusFrame.AddTo(slider.GameObject, KX_UIFactory.AccentColor);
        // Clear of the bar's end even at four digits and a unit ("1500 m").
        var value = KX_UIFactory.Label(parent, name + " Value", "", Center, new Vector2(x + 345f, y), new Vector2(120f, 50f), 28f);
        var shown = value.GameObject.AddComponent<KX_OptionValueLabel>();
        (shown.slider, shown.text, shown.whole, shown.unit) = (slider, value, whole, unit);
        return slider;
    }

    /// <summary>A slider value as shown: whole numbers plainly, fractions as a percentage.</summary>
    public static string FormatValue(float value, bool whole, string unit) => whole
        ? ((int)value).ToString(CultureInfo.InvariantCulture) + unit
        : MathF.Round(value * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>A row per action in <see cref="reboundActions"/> that the action set holds; rows save the set's overrides after each rebind.</summary>
    private static MVK_UI_RebindInput?[] RebindRows(Transform parent, Vector2 top)
    {
        KX_UIFactory.Label(parent, "Controls Caption", "CONTROLS", Center, top, new Vector2(700f, 50f), 32f);
        var set = MVK_InputActions.Instance?.inputActions;
        var rows = new List<MVK_UI_RebindInput?>();
        var overlay = KX_UIFactory.Panel(parent, "Rebind Overlay", Center, new Vector2(420f, -275f), new Vector2(700f, 44f), KX_UIFactory.PanelColor);
        var prompt = KX_UIFactory.Label(overlay.Transform, "Prompt", "", Center, Vector2.Zero, new Vector2(700f, 44f), 26f);
        prompt.Color = KX_UIFactory.AccentColor;
        overlay.SetActive(false);
        if (set is null) return rows.ToArray();
        float y = top.Y - 60f;
        foreach (var (map, index, label) in reboundActions)
        {
            var action = ActionAt(set, map, index);
            if (action is null || action.Bindings.Count == 0) continue;
            rows.Add(RebindRow(parent, action, label, new Vector2(top.X, y), overlay, prompt));
            y -= 48f;
        }
        return rows.ToArray();
    }

    private static InputAction? ActionAt(InputActionAsset set, int map, int index)
    {
        if (map >= set.ActionMaps.Count) return null;
        var actions = set.ActionMaps[map].Actions;
        return index < actions.Count ? actions[index] : null;
    }

    private static MVK_UI_RebindInput RebindRow(Transform parent, InputAction action, string label, Vector2 position, GameObject overlay, Text prompt)
    {
        var go = KX_UIFactory.Group(parent, "Rebind " + label);
        var caption = KX_UIFactory.Label(go.Transform, "Action", label, Center, position + new Vector2(-200f, 0f), new Vector2(300f, 42f), 26f, TextAnchor.MiddleLeft);
        var row = go.AddComponent<MVK_UI_RebindInput>();
        var bindingButton = KX_UIFactory.Button(go.Transform, "Binding", "", Center, position + new Vector2(110f, 0f), new Vector2(300f, 42f), row.StartInteractiveRebind);
        var bindingText = bindingButton.GameObject.Transform.Find("Text")!.GameObject.GetComponent<Text>()!;
        bindingText.FontSize = 24f;
        KX_UIFactory.Button(go.Transform, "Reset", "X", Center, position + new Vector2(300f, 0f), new Vector2(56f, 42f), () =>
        {
            row.ResetToDefault();
            MVK_RebindSaveLoad.Save();
        });
        row.rebindOverlay = overlay;
        row.rebindPrompt = new KX_TextLabel(prompt);
        row.actionLabel = new KX_TextLabel(caption);
        row.bindingText = new KX_TextLabel(bindingText);
        row.stopRebindEvent.AddListener((_, _) => MVK_RebindSaveLoad.Save());
        row.actionReference = action;
        row.bindingId = action.Bindings[0].Id.ToString();
        // The row writes the action's own name; the screen shows its friendlier caption.
        caption.Value = label;
        return row;
    }
}
