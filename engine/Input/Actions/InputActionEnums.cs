namespace Drift.Engine.Input.Actions;

/// <summary>Button: pressed/released at half travel. Value: started when it leaves zero, performed on every change, canceled back at zero. PassThrough: performed on every change.</summary>
public enum InputActionType { Value, Button, PassThrough }

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What changed, for <see cref="InputActionSystem.ActionChange"/>.</summary>
public enum InputActionChange { ActionEnabled, ActionDisabled, ActionMapEnabled, ActionMapDisabled, BoundControlsChanged }

[Flags]
public enum DisplayStringOptions
{
    None = 0,
    /// <summary>Appends the device, as in "W [Keyboard]".</summary>
    DontOmitDevice = 1,
    /// <summary>Shows the original path even when overridden.</summary>
    IgnoreBindingOverrides = 2,
}
