using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// Builds the on-screen driving controls in code: pedals, handbrake and boost on the right, the steer buttons, the
/// wheel and the stick on the left (one 1920 × 1080 reference canvas). <see cref="InstallFromEnvironment"/> shows
/// them in every loaded scene when <see cref="EnvironmentVariable"/> names a scheme, so they can be tried on desktop
/// with the mouse.
/// </summary>
public static class MVK_MobileCanvas
{
    /// <summary>Environment variable naming the scheme to show on desktop: TouchScreen, Gyro, SteeringWheel or Joystick.</summary>
    public const string EnvironmentVariable = "MVK_MOBILE_CONTROLS";

    private static readonly Vector4 PedalColor = new(0.15f, 0.15f, 0.18f, 0.7f);
    private static readonly Vector4 ThrottleColor = new(0.15f, 0.55f, 0.25f, 0.75f);
    private static readonly Vector4 BrakeColor = new(0.65f, 0.18f, 0.15f, 0.75f);
    private static readonly Vector4 BoostColor = new(0.2f, 0.45f, 0.85f, 0.75f);
    private static readonly Vector4 MarkColor = new(1f, 0.78f, 0.1f, 0.9f);
    private static readonly Vector4 LabelColor = new(0.96f, 0.96f, 0.96f, 1f);

    /// <summary>
    /// When the environment variable names a scheme: turns on-screen control on with that scheme and builds the
    /// controls in every scene that loads without its own. Returns false (and changes nothing) otherwise.
    /// </summary>
    public static bool InstallFromEnvironment()
    {
        var value = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(value) || !Enum.TryParse<MVK_Settings.MobileController>(value, true, out var scheme)
            || !Enum.IsDefined(scheme)) return false;
        SceneManager.SceneLoaded += _ =>
        {
            var settings = MVK_Settings.Instance;
            if (settings is null) return;
            settings.mobileControllerEnabled = true;
            settings.mobileController = scheme;
            if (MVK_MobileInputs.Instance is null) Build();
        };
        return true;
    }

    /// <summary>Builds the controls under a new object carrying <see cref="MVK_MobileInputs"/>, and returns it.</summary>
    public static MVK_MobileInputs Build()
    {
        var root = new GameObject("MVK_MobileControls");
        var canvasObject = new GameObject("MVK_MobileCanvas");
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<Canvas>().SortingOrder = 20;
        var canvas = canvasObject.Transform;

        var inputs = root.AddComponent<MVK_MobileInputs>();
        inputs.mobileCanvas = canvasObject;
        inputs.throttle = Pedal(canvas, "Throttle", "GAS", new Vector2(1, 0), new Vector2(-130, 170), new Vector2(170, 260), ThrottleColor);
        inputs.brake = Pedal(canvas, "Brake", "BRAKE", new Vector2(1, 0), new Vector2(-330, 140), new Vector2(170, 200), BrakeColor);
        inputs.ebrake = Pedal(canvas, "Handbrake", "HAND", new Vector2(1, 0), new Vector2(-330, 330), new Vector2(150, 110), PedalColor);
        inputs.nos = Pedal(canvas, "Boost", "NOS", new Vector2(1, 0), new Vector2(-130, 390), new Vector2(150, 110), BoostColor);
        inputs.left = Pedal(canvas, "Left", "<", new Vector2(0, 0), new Vector2(130, 160), new Vector2(170, 170), PedalColor);
        inputs.right = Pedal(canvas, "Right", ">", new Vector2(0, 0), new Vector2(330, 160), new Vector2(170, 170), PedalColor);
        inputs.steeringWheel = Wheel(canvas, new Vector2(0, 0), new Vector2(250, 250), 320);
        inputs.joystick = Stick(canvas, new Vector2(0, 0), new Vector2(240, 240), 280);
        return inputs;
    }

    private static Image Box(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var go = new GameObject(name);
        MVK_UIBuild.Rect(go, parent, anchor, position, size);
        var image = go.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    private static void Label(Transform parent, string text, Vector2 size, float fontSize)
    {
        var go = new GameObject("Label");
        MVK_UIBuild.Rect(go, parent, new Vector2(0.5f), Vector2.Zero, size);
        var label = go.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = LabelColor;
        label.RaycastTarget = false;
    }

    private static MVK_UIController Pedal(Transform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Vector4 color)
    {
        var image = Box(parent, name, anchor, position, size, color);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(image.Transform, text, size, 40f);
        return image.GameObject.AddComponent<MVK_UIController>();
    }

    private static MVK_UI_SteeringWheelController Wheel(Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var image = Box(parent, "SteeringWheel", anchor, position, new Vector2(diameter), PedalColor);
        image.GameObject.AddComponent<CanvasGroup>();
        // The top mark turns with the wheel, so its angle reads at a glance.
        Box(image.Transform, "TopMark", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(36, 60), MarkColor).RaycastTarget = false;
        Box(image.Transform, "Hub", new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.3f), MarkColor).RaycastTarget = false;
        return image.GameObject.AddComponent<MVK_UI_SteeringWheelController>();
    }

    private static MVK_UI_Joystick Stick(Transform parent, Vector2 anchor, Vector2 position, float diameter)
    {
        var background = Box(parent, "Joystick", anchor, position, new Vector2(diameter), PedalColor);
        var handle = Box(background.Transform, "Handle", new Vector2(0.5f), Vector2.Zero, new Vector2(diameter * 0.4f), MarkColor);
        handle.RaycastTarget = false;
        var stick = background.GameObject.AddComponent<MVK_UI_Joystick>();
        stick.backgroundSprite = background.RectTransform;
        stick.handleSprite = handle.RectTransform;
        return stick;
    }
}
