/*
 * Turns control path text into a small value that can be read every frame, and turns controls back
 * into text for paths and for display. Parse does the string work once and returns a ControlRef;
 * ReadFloat and ReadVector then work from its kind, code and component and take the current values
 * from the devices passed in. Two name tables, one for keys and one for pad buttons, serve both
 * directions, so a name written out for a table entry also parses back. Malformed or unknown paths
 * don't throw: they give a default ControlRef, whose IsValid is false.
 */
using System.Numerics;

namespace Drift.Engine.Input;

/// <summary>What a control path names, parsed once so reading it each frame costs no string work.</summary>
public enum ControlKind { None, Key, MouseButton, MousePosition, MouseDelta, MouseScroll, GamepadButton, GamepadStick, GamepadTrigger, GamepadDpad }

/// <summary>Which part of a vector control a path reads.</summary>
public enum ControlComponent { Whole, X, Y, Up, Down, Left, Right }

/// <summary>A parsed control path such as "&lt;Keyboard&gt;/w", "&lt;Gamepad&gt;/leftStick/x" or "&lt;Mouse&gt;/delta".</summary>
public readonly struct ControlRef
{
    public ControlRef(string layout, ControlKind kind, int code, ControlComponent component)
    {
        Layout = layout;
        Kind = kind;
        Code = code;
        Component = component;
    }

    /// <summary>Device layout named in the path ("Keyboard", "Gamepad", "DualSenseGamepadHID", ...).</summary>
    public string Layout { get; }
    /// <summary>
    /// Decides how Code is to be understood: the number 1 is the right stick under GamepadStick but
    /// the right trigger under GamepadTrigger. Compare Code only together with Kind.
    /// </summary>
    public ControlKind Kind { get; }
    /// <summary>Key, mouse button, gamepad button or stick (0 left, 1 right) / trigger (0 left, 1 right).</summary>
    public int Code { get; }
    /// <summary>
    /// Parse lets only sticks, the d-pad and the mouse vectors carry a part; keys, buttons and
    /// triggers come out of it as Whole.
    /// </summary>
    public ControlComponent Component { get; }
    /// <summary>
    /// A default ControlRef has kind None and a null Layout, so test this before using Layout.
    /// </summary>
    public bool IsValid => Kind != ControlKind.None;

    /// <summary>True for controls that deliver a 2-vector when read whole (sticks, d-pad, mouse position/delta/scroll).</summary>
    public bool IsVector => Component == ControlComponent.Whole && Kind is ControlKind.GamepadStick or ControlKind.GamepadDpad
        or ControlKind.MousePosition or ControlKind.MouseDelta or ControlKind.MouseScroll;

    /// <summary>True for controls that are pressed or not (keys, buttons; triggers count as buttons too).</summary>
    public bool IsButton => Kind is ControlKind.Key or ControlKind.MouseButton or ControlKind.GamepadButton;
}

/// <summary>Parses control paths, reads their values from the devices and names them for display.</summary>
public static class InputControlPath
{
    /// <summary>
    /// Static fields are initialised in the order they are written, so KeyNames is still null while
    /// this one is being built. BuildKeyNames therefore makes its own table instead of reading that
    /// field.
    /// </summary>
    private static readonly Dictionary<string, Key> KeysByName = BuildKeyNames();
    private static readonly string[] KeyNames = BuildKeyNameTable();

    /// <summary>
    /// Searched by name in Parse and by button in PadButtonControlName, so one entry covers both
    /// directions. The d-pad directions are left out because Parse treats them as parts of the
    /// "dpad" control, not as buttons.
    /// </summary>
    private static readonly (string Name, GamepadButton Button)[] PadButtons =
    {
        ("buttonSouth", GamepadButton.South), ("buttonEast", GamepadButton.East), ("buttonWest", GamepadButton.West),
        ("buttonNorth", GamepadButton.North), ("leftShoulder", GamepadButton.LeftShoulder), ("rightShoulder", GamepadButton.RightShoulder),
        ("start", GamepadButton.Start), ("select", GamepadButton.Select), ("leftStickPress", GamepadButton.LeftStickPress),
        ("rightStickPress", GamepadButton.RightStickPress), ("leftTriggerButton", GamepadButton.LeftTriggerButton),
        ("rightTriggerButton", GamepadButton.RightTriggerButton),
    };

    /// <summary>Splits "&lt;Layout&gt;/control/part" and resolves it; an unknown path gives an invalid reference.</summary>
    public static ControlRef Parse(string? path)
    {
        // Rejecting blank text first also makes it certain that path[0] exists.
        if (string.IsNullOrWhiteSpace(path) || path[0] != '<') return default;
        var close = path.IndexOf('>');
        // Needs at least one character between the brackets and a slash right after them; the
        // length test comes before path[close + 1] so that index stays in range. For
        // "<Keyboard>/w", close is 9, the layout is the 8 characters from index 1, and the rest
        // starts at index 11.
        if (close < 2 || close + 2 > path.Length || path[close + 1] != '/') return default;
        var layout = path.Substring(1, close - 1);
        var rest = path.Substring(close + 2);
        var slash = rest.IndexOf('/');
        var control = slash < 0 ? rest : rest.Substring(0, slash);
        // Everything after the first slash is the part, so "leftStick/x/y" yields "x/y", which is
        // no known component and makes the path invalid. A trailing slash yields an empty part,
        // the same as none.
        var part = slash < 0 ? "" : rest.Substring(slash + 1);
        if (!TryComponent(part, out var component)) return default;

        // Layouts are tested by family, so a layout derived from Keyboard parses too, while the
        // reference keeps the name as written in the path.
        if (InputLayouts.IsBasedOn(layout, InputLayouts.Keyboard))
            return component == ControlComponent.Whole && KeysByName.TryGetValue(control, out var key)
                ? new ControlRef(layout, ControlKind.Key, (int)key, component) : default;

        if (InputLayouts.IsBasedOn(layout, InputLayouts.Pointer))
        {
            // The guards reject a part on a button: "leftButton/x" fails its guard and falls
            // through to the invalid result. Position, delta and scroll accept any component.
            return control.ToLowerInvariant() switch
            {
                "leftbutton" or "press" when component == ControlComponent.Whole => new ControlRef(layout, ControlKind.MouseButton, (int)MouseButton.Left, component),
                "rightbutton" when component == ControlComponent.Whole => new ControlRef(layout, ControlKind.MouseButton, (int)MouseButton.Right, component),
                "middlebutton" when component == ControlComponent.Whole => new ControlRef(layout, ControlKind.MouseButton, (int)MouseButton.Middle, component),
                "position" => new ControlRef(layout, ControlKind.MousePosition, 0, component),
                "delta" => new ControlRef(layout, ControlKind.MouseDelta, 0, component),
                "scroll" => new ControlRef(layout, ControlKind.MouseScroll, 0, component),
                _ => default,
            };
        }

        if (InputLayouts.IsBasedOn(layout, InputLayouts.Gamepad))
        {
            // Buttons are tried before sticks, triggers and the d-pad. A button name followed by a
            // part matches nothing here or in the switch below, so it ends up invalid.
            foreach (var (name, button) in PadButtons)
                if (component == ControlComponent.Whole && string.Equals(name, control, StringComparison.OrdinalIgnoreCase))
                    return new ControlRef(layout, ControlKind.GamepadButton, (int)button, component);
            return control.ToLowerInvariant() switch
            {
                "leftstick" => new ControlRef(layout, ControlKind.GamepadStick, 0, component),
                "rightstick" => new ControlRef(layout, ControlKind.GamepadStick, 1, component),
                "lefttrigger" when component == ControlComponent.Whole => new ControlRef(layout, ControlKind.GamepadTrigger, 0, component),
                "righttrigger" when component == ControlComponent.Whole => new ControlRef(layout, ControlKind.GamepadTrigger, 1, component),
                "dpad" => new ControlRef(layout, ControlKind.GamepadDpad, 0, component),
                _ => default,
            };
        }
        return default;
    }

    /// <summary>Reads a control as a float (a vector control read whole gives its length) from every matching device; the largest magnitude wins.</summary>
    public static float ReadFloat(in ControlRef c, InputDevices devices)
    {
        // ReadVector calls back into ReadFloat only for references that are not vectors, so the
        // two opposite IsVector tests keep them from calling each other endlessly.
        if (c.IsVector) return ReadVector(c, devices).Length();
        switch (c.Kind)
        {
            case ControlKind.Key:
                return devices.Keyboard.IsPressed((Key)c.Code) ? 1 : 0;
            case ControlKind.MouseButton:
                return devices.Mouse.IsPressed((MouseButton)c.Code) ? 1 : 0;
            case ControlKind.MousePosition:
                return Pick(devices.Mouse.Position, c.Component);
            case ControlKind.MouseDelta:
                return Pick(devices.Mouse.Delta, c.Component);
            case ControlKind.MouseScroll:
                return Pick(devices.Mouse.Scroll, c.Component);
        }
        // Only pad kinds get this far, since the keyboard and mouse cases have returned.
        var best = 0f;
        var pads = devices.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            // The path's layout acts as a filter: a path naming a specific pad layout skips pads
            // not based on it, while a more general layout lets through those derived from it.
            if (!pad.IsConnected || !InputLayouts.IsBasedOn(pad.LayoutName, c.Layout)) continue;
            var v = c.Kind switch
            {
                ControlKind.GamepadButton => pad.IsPressed((GamepadButton)c.Code) ? 1f : 0f,
                ControlKind.GamepadTrigger => c.Code == 0 ? pad.LeftTrigger : pad.RightTrigger,
                ControlKind.GamepadStick => Pick(c.Code == 0 ? pad.LeftStick : pad.RightStick, c.Component),
                ControlKind.GamepadDpad => Pick(pad.Dpad, c.Component),
                _ => 0f,
            };
            // Compares magnitudes but keeps the sign: pads giving 0.5 and -0.8 result in -0.8. On
            // a tie the earlier pad in the list wins.
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    /// <summary>Reads a control as a 2-vector (a scalar control gives (value, 0)).</summary>
    public static Vector2 ReadVector(in ControlRef c, InputDevices devices)
    {
        if (!c.IsVector) return new Vector2(ReadFloat(c, devices), 0);
        switch (c.Kind)
        {
            case ControlKind.MousePosition: return devices.Mouse.Position;
            case ControlKind.MouseDelta: return devices.Mouse.Delta;
            case ControlKind.MouseScroll: return devices.Mouse.Scroll;
        }
        var best = Vector2.Zero;
        var pads = devices.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.IsConnected || !InputLayouts.IsBasedOn(pad.LayoutName, c.Layout)) continue;
            var v = c.Kind == ControlKind.GamepadDpad ? pad.Dpad : c.Code == 0 ? pad.LeftStick : pad.RightStick;
            // Takes the whole vector of the pad pushed furthest instead of mixing axes of
            // different pads: (0.6, 0) and (0, 0.8) give (0, 0.8), as 0.64 beats 0.36. Squared
            // lengths order the same way as lengths and need no square root.
            if (v.LengthSquared() > best.LengthSquared()) best = v;
        }
        return best;
    }

    /// <summary>The path's control name for a key: "w", "space", "leftShift", "upArrow", "1".</summary>
    public static string KeyControlName(Key key) => key > Key.None && key < Key.Count ? KeyNames[(int)key] : "";

    /// <summary>
    /// Gives the text that follows "&lt;Gamepad&gt;/" in a path. The d-pad results parse back as a
    /// GamepadDpad with a direction, not as a GamepadButton; a button without a name gives an empty
    /// string.
    /// </summary>
    public static string PadButtonControlName(GamepadButton button)
    {
        foreach (var (name, b) in PadButtons) if (b == button) return name;
        return button switch
        {
            GamepadButton.DpadUp => "dpad/up",
            GamepadButton.DpadDown => "dpad/down",
            GamepadButton.DpadLeft => "dpad/left",
            GamepadButton.DpadRight => "dpad/right",
            _ => "",
        };
    }

    /// <summary>Short human-readable name of a path's control for the given layout family, e.g. "W", "Space", "A", "Cross", "Left Stick X".</summary>
    public static string DisplayName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var c = Parse(path);
        // A path that can't be parsed is still shown, as its raw text without the layout prefix.
        if (!c.IsValid) return ControlPart(path);
        if (c.Kind == ControlKind.Key)
        {
            // Uses the key's table name and not the text of the path, so the alias
            // "<Keyboard>/ctrl" shows as "Left Ctrl".
            var name = KeyNames[c.Code];
            return name.Length == 1 ? name.ToUpperInvariant() : Words(name);
        }
        if (c.Kind == ControlKind.GamepadButton || c.Kind == ControlKind.GamepadTrigger)
        {
            var playStation = InputLayouts.IsBasedOn(c.Layout, InputLayouts.PlayStationGamepad);
            var xbox = InputLayouts.IsBasedOn(c.Layout, InputLayouts.XboxGamepad);
            if (playStation || xbox)
            {
                var label = PadLabel(c, playStation);
                // Without a brand label the generic wording below is used, as it is for pads of
                // neither family: "<Gamepad>/buttonSouth" becomes "Button South".
                if (label.Length > 0) return label;
            }
        }
        return Words(ControlPart(path).Replace("/", " "));
    }

    /// <summary>The part of a path after "&lt;Layout&gt;/" ("leftStick/x"), or the path itself when it has no layout.</summary>
    public static string ControlPart(string path)
    {
        // Path must not be null here or in LayoutPart; DisplayName checks that before calling.
        var close = path.IndexOf(">/", StringComparison.Ordinal);
        return path.Length > 0 && path[0] == '<' && close > 0 ? path.Substring(close + 2) : path;
    }

    /// <summary>The layout between the angle brackets ("Gamepad"), or empty.</summary>
    public static string LayoutPart(string path)
    {
        var close = path.IndexOf('>');
        // Does not require the slash that Parse needs: "<Gamepad>" alone gives "Gamepad", while
        // "<>" gives an empty string.
        return path.Length > 0 && path[0] == '<' && close > 1 ? path.Substring(1, close - 1) : "";
    }

    /// <summary>
    /// The caller has already settled that the layout belongs to one of the two families, so false
    /// means Xbox. An empty result tells DisplayName to build a generic name.
    /// </summary>
    private static string PadLabel(in ControlRef c, bool playStation)
    {
        if (c.Kind == ControlKind.GamepadTrigger) return playStation ? (c.Code == 0 ? "L2" : "R2") : (c.Code == 0 ? "LT" : "RT");
        return (GamepadButton)c.Code switch
        {
            GamepadButton.South => playStation ? "Cross" : "A",
            GamepadButton.East => playStation ? "Circle" : "B",
            GamepadButton.West => playStation ? "Square" : "X",
            GamepadButton.North => playStation ? "Triangle" : "Y",
            GamepadButton.LeftShoulder => playStation ? "L1" : "LB",
            GamepadButton.RightShoulder => playStation ? "R1" : "RB",
            GamepadButton.Start => playStation ? "Options" : "Menu",
            GamepadButton.Select => playStation ? "Share" : "View",
            GamepadButton.LeftStickPress => playStation ? "L3" : "LS",
            GamepadButton.RightStickPress => playStation ? "R3" : "RS",
            GamepadButton.LeftTriggerButton => playStation ? "L2" : "LT",
            GamepadButton.RightTriggerButton => playStation ? "R2" : "RT",
            _ => "",
        };
    }

    /// <summary>"leftStick x" becomes "Left Stick X".</summary>
    private static string Words(string camel)
    {
        var sb = new System.Text.StringBuilder(camel.Length + 4);
        var startWord = true;
        foreach (var ch in camel)
        {
            if (ch == ' ') { sb.Append(' '); startWord = true; continue; }
            // A capital starts a new word only inside a word; after a space startWord is already
            // true, which prevents a double space. Each capital in a run is split off, so "ABc"
            // becomes "A Bc".
            if (char.IsUpper(ch) && sb.Length > 0 && !startWord) sb.Append(' ');
            sb.Append(startWord ? char.ToUpperInvariant(ch) : ch);
            startWord = false;
        }
        return sb.ToString();
    }

    /// <summary>
    /// The four directions act as one-sided axes that never go negative: for (0, -0.7), Down gives
    /// 0.7, Up gives 0 and Y gives -0.7.
    /// </summary>
    private static float Pick(Vector2 v, ControlComponent component) => component switch
    {
        ControlComponent.X => v.X,
        ControlComponent.Y => v.Y,
        ControlComponent.Up => MathF.Max(v.Y, 0),
        ControlComponent.Down => MathF.Max(-v.Y, 0),
        ControlComponent.Left => MathF.Max(-v.X, 0),
        ControlComponent.Right => MathF.Max(v.X, 0),
        _ => v.Length(),
    };

    /// <summary>
    /// Unknown text is marked with -1, which lies below the valid components and makes the method
    /// return false. Callers must not use the component in that case.
    /// </summary>
    private static bool TryComponent(string part, out ControlComponent component)
    {
        component = part.ToLowerInvariant() switch
        {
            "" => ControlComponent.Whole,
            "x" => ControlComponent.X,
            "y" => ControlComponent.Y,
            "up" => ControlComponent.Up,
            "down" => ControlComponent.Down,
            "left" => ControlComponent.Left,
            "right" => ControlComponent.Right,
            _ => (ControlComponent)(-1),
        };
        return component >= 0;
    }

    /// <summary>
    /// Indexed by the key's numeric value; slots below Key.A are never filled and stay null, so
    /// lookups must use a key from Key.A upwards.
    /// </summary>
    private static string[] BuildKeyNameTable()
    {
        var names = new string[(int)Key.Count];
        for (var k = Key.A; k < Key.Count; k++)
        {
            var s = k.ToString();
            // "Digit1" becomes "1", and other names only get a lower-case first letter, so
            // "LeftShift" becomes "leftShift".
            names[(int)k] = s.StartsWith("Digit", StringComparison.Ordinal) ? s.Substring(5) : char.ToLowerInvariant(s[0]) + s.Substring(1);
        }
        return names;
    }

    /// <summary>
    /// Lookup ignores case, so "W" and "w" find the same key.
    /// </summary>
    private static Dictionary<string, Key> BuildKeyNames()
    {
        var table = BuildKeyNameTable();
        var map = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        for (var k = Key.A; k < Key.Count; k++) map[table[(int)k]] = k;
        // These extra spellings work for parsing only; KeyControlName still returns the name from
        // the table. The short modifier names stand for the left-hand key, so "shift" does not
        // match the right one.
        map["ctrl"] = Key.LeftCtrl;
        map["shift"] = Key.LeftShift;
        map["alt"] = Key.LeftAlt;
        map["return"] = Key.Enter;
        return map;
    }
}
