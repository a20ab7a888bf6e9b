namespace Drift.Engine.Input;

/// <summary>The engine's named axes every run starts with: mouse look and scroll, menu directions and buttons.
/// Packages add their own axes to <see cref="Input.Axes"/> at start-up.</summary>
public static class DefaultInputAxes
{
    public static void AddTo(InputAxes axes)
    {
        axes.Add(new("Mouse X") { Source = AxisSource.MouseX, Sensitivity = 0.1f });
        axes.Add(new("Mouse Y") { Source = AxisSource.MouseY, Sensitivity = 0.1f });
        axes.Add(new("Mouse ScrollWheel") { Source = AxisSource.MouseWheel, Sensitivity = 0.1f });
        axes.Add(new("Horizontal") { PositiveKeys = new[] { Key.D, Key.RightArrow }, NegativeKeys = new[] { Key.A, Key.LeftArrow } });
        axes.Add(new("Horizontal") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftStickX, Sensitivity = 1 });
        axes.Add(new("Vertical") { PositiveKeys = new[] { Key.W, Key.UpArrow }, NegativeKeys = new[] { Key.S, Key.DownArrow } });
        axes.Add(new("Vertical") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftStickY, Sensitivity = 1 });
        axes.Add(new("Submit") { PositiveKeys = new[] { Key.Enter, Key.NumpadEnter }, PositiveButtons = new[] { GamepadButton.South }, Gravity = 1000, Sensitivity = 1000 });
        axes.Add(new("Cancel") { PositiveKeys = new[] { Key.Escape }, PositiveButtons = new[] { GamepadButton.East }, Gravity = 1000, Sensitivity = 1000 });
    }
}
