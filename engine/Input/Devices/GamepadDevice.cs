using System.Numerics;

namespace Drift.Engine.Input;

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder,
    Start, Select,
    LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    /// <summary>The left trigger read as a button (pressed at half travel).</summary>
    LeftTriggerButton,
    /// <summary>The right trigger read as a button (pressed at half travel).</summary>
    RightTriggerButton,
    Count,
}

/// <summary>Button naming families: Xbox-like (A/B/X/Y) and PlayStation-like (Cross/Circle/Square/Triangle).</summary>
public enum GamepadLayoutFamily { Xbox, PlayStation }

/// <summary>One gamepad: 14 buttons, two sticks (-1..1, y up) and two triggers (0..1).</summary>
public sealed class GamepadDevice
{
    /// <summary>Travel at which a trigger counts as pressed.</summary>
    public const float TriggerPressPoint = 0.5f;

    private readonly bool[] current = new bool[(int)GamepadButton.Count];
    private readonly bool[] previous = new bool[(int)GamepadButton.Count];

    public GamepadDevice(int index, string name, GamepadLayoutFamily family)
    {
        Index = index;
        Name = name;
        Family = family;
    }

    /// <summary>Slot number given by the backend (0 = first pad).</summary>
    public int Index { get; }
    public string Name { get; }
    public GamepadLayoutFamily Family { get; }
    public bool IsConnected { get; set; } = true;

    /// <summary>Layout name in binding paths; both derive from "Gamepad".</summary>
    public string LayoutName => Family == GamepadLayoutFamily.PlayStation ? InputLayouts.PlayStationGamepad : InputLayouts.XboxGamepad;

    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }
    public float LeftTrigger { get; set; }
    public float RightTrigger { get; set; }

    /// <summary>The d-pad as a vector (x right, y up) from its four buttons.</summary>
    public Vector2 Dpad => new(
        (IsPressed(GamepadButton.DpadRight) ? 1 : 0) - (IsPressed(GamepadButton.DpadLeft) ? 1 : 0),
        (IsPressed(GamepadButton.DpadUp) ? 1 : 0) - (IsPressed(GamepadButton.DpadDown) ? 1 : 0));

    public void SetButton(GamepadButton button, bool down)
    {
        if (button is GamepadButton.LeftTriggerButton) LeftTrigger = down ? 1 : 0;
        else if (button is GamepadButton.RightTriggerButton) RightTrigger = down ? 1 : 0;
        else if ((uint)button < (uint)GamepadButton.Count) current[(int)button] = down;
    }

    public bool IsPressed(GamepadButton button) => button switch
    {
        GamepadButton.LeftTriggerButton => LeftTrigger >= TriggerPressPoint,
        GamepadButton.RightTriggerButton => RightTrigger >= TriggerPressPoint,
        _ => (uint)button < (uint)GamepadButton.Count && current[(int)button],
    };

    public bool WasPressedThisFrame(GamepadButton button) => IsPressed(button) && !previous[(int)button];
    public bool WasReleasedThisFrame(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && !IsPressed(button) && previous[(int)button];

    internal void BeginFrame()
    {
        for (var i = 0; i < current.Length; i++) previous[i] = IsPressed((GamepadButton)i);
    }
}
