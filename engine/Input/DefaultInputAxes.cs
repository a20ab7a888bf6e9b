namespace Drift.Engine.Input;

/// <summary>The named axes every run starts with: driving keys and pads, mouse look, menu buttons.</summary>
public static class DefaultInputAxes
{
    /// <summary>Keys rise and fall fast enough for driving: full travel in about 0.3 s.</summary>
    private const float PedalSpeed = 3;

    public static void AddTo(InputAxes axes)
    {
        axes.Add(new("MVK_Throttle") { PositiveKeys = new[] { Key.W, Key.UpArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Throttle") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.RightTrigger, Sensitivity = 1, Dead = 0.05f });
        // Braking is the negative side of its axis.
        axes.Add(new("MVK_Brake") { NegativeKeys = new[] { Key.S, Key.DownArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Brake") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftTrigger, Sensitivity = 1, Dead = 0.05f, Invert = true });
        axes.Add(new("MVK_Steering") { PositiveKeys = new[] { Key.D, Key.RightArrow }, NegativeKeys = new[] { Key.A, Key.LeftArrow }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Steering") { Source = AxisSource.Gamepad, GamepadAxis = GamepadAxis.LeftStickX, Sensitivity = 1 });
        axes.Add(new("MVK_Clutch") { PositiveKeys = new[] { Key.C }, Gravity = PedalSpeed, Sensitivity = PedalSpeed });
        axes.Add(new("MVK_Handbrake") { PositiveKeys = new[] { Key.Space }, PositiveButtons = new[] { GamepadButton.West }, Gravity = PedalSpeed * 3, Sensitivity = PedalSpeed * 3 });
        axes.Add(new("MVK_Nos") { PositiveKeys = new[] { Key.LeftShift }, PositiveButtons = new[] { GamepadButton.RightShoulder }, Gravity = PedalSpeed * 3, Sensitivity = PedalSpeed * 3 });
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
