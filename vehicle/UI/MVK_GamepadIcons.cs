/*
 * Puts gamepad button pictures in place of the binding text on the rebinding rows among this
 * component's children. Enabling gathers the rows, subscribes one shared handler to each and asks
 * each row to refresh its display. The handler turns the device layout and control path of an
 * update into a sprite name, then shows either the row's image or its text. Disabling unsubscribes
 * from the same gathered rows.
 */
using Drift.Engine.Input;

namespace Drift.Vehicle;

/// <summary>
/// Swaps a rebinding row's text for a gamepad icon: PlayStation-layout pads take the <see cref="ps4"/> set, other
/// gamepads the <see cref="xbox"/> set; keyboards and unknown controls keep the text.
/// </summary>
public sealed class MVK_GamepadIcons : MVK_GenericComponent
{
    public GamepadIcons xbox = new();
    public GamepadIcons ps4 = new();

    private readonly List<MVK_UI_RebindInput> rows = new();
    private Action<MVK_UI_RebindInput, string, string, string>? handler;

    /// <summary>Nineteen sprites (by resource name) of one pad family.</summary>
    public sealed class GamepadIcons
    {
        public string? buttonSouth, buttonNorth, buttonEast, buttonWest, startButton, selectButton, leftTrigger, rightTrigger,
            leftShoulder, rightShoulder, dpad, dpadUp, dpadDown, dpadLeft, dpadRight, leftStick, rightStick, leftStickPress, rightStickPress;

        /// <summary>
        /// Matches the whole path, case included. An unknown path and a known control whose sprite
        /// field is unset both give null, which the caller shows as text.
        /// </summary>
        public string? GetSprite(string controlPath) => controlPath switch
        {
            "buttonSouth" => buttonSouth,
            "buttonNorth" => buttonNorth,
            "buttonEast" => buttonEast,
            "buttonWest" => buttonWest,
            "start" => startButton,
            "select" => selectButton,
            "leftTrigger" or "leftTriggerButton" => leftTrigger,
            "rightTrigger" or "rightTriggerButton" => rightTrigger,
            "leftShoulder" => leftShoulder,
            "rightShoulder" => rightShoulder,
            "dpad" => dpad,
            "dpad/up" => dpadUp,
            "dpad/down" => dpadDown,
            "dpad/left" => dpadLeft,
            "dpad/right" => dpadRight,
            "leftStick" => leftStick,
            "rightStick" => rightStick,
            "leftStickPress" => leftStickPress,
            "rightStickPress" => rightStickPress,
            _ => null,
        };
    }

    /// <summary>The icon for a control of a device layout, or none.</summary>
    public string? ChooseIcon(string deviceLayoutName, string controlPath)
    {
        // The narrower layout is tested first, since a PlayStation layout that also derives from
        // the general gamepad would otherwise take the xbox set. A sprite missing from ps4 gives
        // null; it does not fall through to xbox.
        if (InputLayouts.IsBasedOn(deviceLayoutName, InputLayouts.PlayStationGamepad)) return ps4.GetSprite(controlPath);
        if (InputLayouts.IsBasedOn(deviceLayoutName, InputLayouts.Gamepad)) return xbox.GetSprite(controlPath);
        return null;
    }

    protected override void OnEnable()
    {
        // One delegate is kept for the component's lifetime, so OnDisable removes the very
        // instance that was added here.
        handler ??= OnUpdateBindingDisplay;
        rows.Clear();
        GetComponentsInChildren(rows, true);
        foreach (var row in rows)
        {
            // Subscribing comes before the refresh, so an update raised by that refresh already
            // reaches the handler.
            row.updateBindingUIEvent.AddListener(handler);
            row.UpdateBindingDisplay();
        }
    }

    protected override void OnDisable()
    {
        // The handler is null until the first enable, when there is nothing to unsubscribe.
        if (handler is null) return;
        foreach (var row in rows) row.updateBindingUIEvent.RemoveListener(handler);
    }

    public void OnUpdateBindingDisplay(MVK_UI_RebindInput row, string displayString, string deviceLayoutName, string controlPath)
    {
        // Without a layout or path the row keeps whatever it showed before.
        if (string.IsNullOrEmpty(deviceLayoutName) || string.IsNullOrEmpty(controlPath)) return;
        var icon = ChooseIcon(deviceLayoutName, controlPath);
        var text = row.m_BindingText;
        var image = row.m_BindingIcon;
        if (icon is not null)
        {
            if (text is not null) text.Visible = false;
            if (image is not null)
            {
                image.Sprite = icon;
                image.Visible = true;
            }
        }
        else
        {
            // Undoes an earlier icon: a row rebound from a pad button to a key gets its text back
            // and its image hidden.
            if (text is not null) text.Visible = true;
            if (image is not null) image.Visible = false;
        }
    }
}
