using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>Builds a telemetry panel in code: a dark column of labels on the left of the screen, four wheel rows below.</summary>
public static class MVK_TelemetryPanel
{
    private const float LineHeight = 22f;
    private const float FontSize = 18f;

    /// <summary>Builds the panel under <paramref name="parent"/> and returns its <see cref="MVK_Telemetry"/>.</summary>
    public static MVK_Telemetry Build(Transform parent)
    {
        var canvasObject = new GameObject("MVK_Telemetry");
        canvasObject.Transform.SetParent(parent, false);
        canvasObject.AddComponent<Canvas>().SortingOrder = 4;
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvasObject.Transform, false);
        var rect = panel.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(20f, -160f);
        // The 20 lines end 8 + 20 × 22 = 448 below the panel's top, within its height of 21 × 22 +
        // 16 = 478; adding lines means raising the factor.
        rect.SizeDelta = new Vector2(520f, LineHeight * 21f + 16f);
        panel.AddComponent<Image>().Color = new Vector4(0.05f, 0.06f, 0.09f, 0.7f);
        panel.GetComponent<Image>()!.RaycastTarget = false;

        var t = canvasObject.AddComponent<MVK_Telemetry>();
        var line = 0;
        // Each call takes the next line, so the order of the assignments below is the order on
        // screen.
        Text Next(float x = 0f) => Label(panel.Transform, x, line++);
        t.wheelSpeed = Next(); t.physicalSpeed = Next(); t.engineRPM = Next(); t.gear = Next(); t.finalTorque = Next();
        t.ABS = Next(); t.ESP = Next(); t.TCS = Next(); t.controllable = Next();
        var inputsTop = line;
        t.throttle_P = Next(); t.steer_P = Next(); t.brake_P = Next(); t.handbrake_P = Next(); t.clutch_P = Next();
        line = inputsTop;
        t.throttle_V = Next(260f); t.steer_V = Next(260f); t.brake_V = Next(260f); t.handbrake_V = Next(260f); t.clutch_V = Next(260f);

        // Wheel rows: two per line pair (name and rpm, then slips), four wheels.
        t.wheelInfos = new MVK_Telemetry.WheelInfo[MVK_Telemetry.MaxWheelRows];
        for (var i = 0; i < t.wheelInfos.Length; i++)
        {
            var x = i % 2 * 260f;
            var top = inputsTop + 5 + i / 2 * 3;
            line = top;
            // Labels not set here stay null, and MVK_Telemetry skips null labels.
            t.wheelInfos[i] = new MVK_Telemetry.WheelInfo
            {
                wheelName = Label(panel.Transform, x, top),
                RPM_Wheel = Label(panel.Transform, x, top + 1),
                Sideways_Wheel = Label(panel.Transform, x, top + 2),
            };
        }
        return t;
    }

    private static Text Label(Transform parent, float x, int line)
    {
        var go = new GameObject("Line " + line);
        go.Transform.SetParent(parent, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.AnchoredPosition = new Vector2(10f + x, -8f - line * LineHeight);
        rect.SizeDelta = new Vector2(250f, LineHeight);
        var text = go.AddComponent<Text>();
        text.FontSize = FontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        text.WrapLines = false;
        text.Color = new Vector4(0.96f, 0.96f, 0.96f, 1f);
        return text;
    }
}
