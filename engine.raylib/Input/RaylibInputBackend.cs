/*
 * Copies one frame of window input into the engine's device objects. Poll is the entry point: it
 * passes key presses and releases to a folder object kept between polls, then writes typed
 * characters, the mouse and each gamepad slot, handing the slots to PollPad. Two static tables
 * built at type initialization translate between engine keys and Raylib key codes. The per-slot
 * name and family arrays remember which pads were connected at the previous poll, so connection
 * changes show up as differences from them.
 */
using System.Numerics;
using Drift.Engine.Input;
using Drift.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RK = Raylib_cs.KeyboardKey;
using RB = Raylib_cs.GamepadButton;
using RA = Raylib_cs.GamepadAxis;

namespace Drift.Engine.Raylib.Input;

/// <summary>
/// Polls the window's keyboard, mouse and up to four gamepads into the engine's devices once per frame. Keys come
/// from the window's queue of presses as well as their held state, so a tap that starts and ends between two polls
/// still counts once (see <see cref="KeyEventFolder"/>). Mouse
/// positions are flipped to a bottom-left origin. Pads whose name looks like a PlayStation controller use that
/// layout family; all others are Xbox-like. No accelerometer on desktop.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (Key Key, RK Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Static fields initialize in textual order, so this must stay below KeyMap; moved above it,
    /// the builder would receive null.
    /// </summary>
    private static readonly Key[] KeyByRaylibCode = BuildReverseMap(KeyMap);

    /// <summary>
    /// Pairs go by position on the pad, not by printed label, so South is the lower face button on
    /// either layout family.
    /// </summary>
    private static readonly (GamepadButton Button, RB Raylib)[] PadMap =
    {
        (GamepadButton.South, RB.RightFaceDown), (GamepadButton.East, RB.RightFaceRight),
        (GamepadButton.West, RB.RightFaceLeft), (GamepadButton.North, RB.RightFaceUp),
        (GamepadButton.LeftShoulder, RB.LeftTrigger1), (GamepadButton.RightShoulder, RB.RightTrigger1),
        (GamepadButton.Start, RB.MiddleRight), (GamepadButton.Select, RB.MiddleLeft),
        (GamepadButton.LeftStickPress, RB.LeftThumb), (GamepadButton.RightStickPress, RB.RightThumb),
        (GamepadButton.DpadUp, RB.LeftFaceUp), (GamepadButton.DpadDown, RB.LeftFaceDown),
        (GamepadButton.DpadLeft, RB.LeftFaceLeft), (GamepadButton.DpadRight, RB.LeftFaceRight),
    };

    private readonly KeyEventFolder keys = new();
    /// <summary>
    /// A null entry means the slot had no pad at the last poll; the family stored at the same index
    /// only counts while the name is set.
    /// </summary>
    private readonly string?[] padNames = new string?[InputDevices.MaxGamepads];
    private readonly GamepadLayoutFamily[] padFamilies = new GamepadLayoutFamily[InputDevices.MaxGamepads];

    public void Poll(InputDevices devices)
    {
        var kb = devices.Keyboard;
        // Queued presses first (the window records every press, however short), then the held state now.
        for (int code = (int)RL.GetKeyPressed(); code > 0; code = (int)RL.GetKeyPressed())
            if (code < KeyByRaylibCode.Length) keys.KeyDown(KeyByRaylibCode[code]);
        // Only differences from the folder's state are sent, so a key the queue already reported
        // down is not pressed twice. A key queued as pressed but no longer held gets its release
        // here, which is why the queue has to be drained first.
        foreach (var (key, raylib) in KeyMap)
        {
            bool down = RL.IsKeyDown(raylib);
            if (down != keys.IsHeld(key))
            {
                if (down) keys.KeyDown(key);
                else keys.KeyUp(key);
            }
        }
        keys.ApplyTo(kb);
        // Zero marks an empty queue. Code points above 65535 do not fit one UTF-16 char and are
        // dropped: U+1F600 adds nothing.
        for (var c = RL.GetCharPressed(); c > 0; c = RL.GetCharPressed())
            if (c <= char.MaxValue) kb.AddTypedCharacter((char)c);

        var mouse = devices.Mouse;
        var p = RL.GetMousePosition();
        // Relies on Screen.Height being current, which the host's loop sets before each tick. With
        // a height of 720, a raw y of 700 becomes 20.
        mouse.MoveTo(new Vector2(p.X, Screen.Height - p.Y));
        mouse.Scroll = RL.GetMouseWheelMoveV();
        mouse.SetButton(MouseButton.Left, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        mouse.SetButton(MouseButton.Right, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        mouse.SetButton(MouseButton.Middle, RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));

        for (var i = 0; i < InputDevices.MaxGamepads; i++) PollPad(devices, i);
        devices.Accelerometer.IsPresent = false;
    }

    private void PollPad(InputDevices devices, int index)
    {
        if (!RL.IsGamepadAvailable(index))
        {
            // Removal happens only on the poll that first finds the pad gone; clearing the name
            // then makes a later connection read its name and family afresh.
            if (padNames[index] != null) devices.RemoveGamepad(index);
            padNames[index] = null;
            return;
        }
        // The name is read once per connection: it allocates.
        if (padNames[index] == null)
        {
            // The fallback keeps the entry non-null, since null would mean "not connected" and
            // repeat the lookup every frame. "Gamepad" matches no hint, so such a pad gets the
            // Xbox family.
            padNames[index] = RL.GetGamepadName_(index) ?? "Gamepad";
            padFamilies[index] = FamilyOf(padNames[index]!);
        }
        var pad = devices.GetOrAddGamepad(index, padNames[index]!, padFamilies[index])!;
        foreach (var (button, raylib) in PadMap) pad.SetButton(button, RL.IsGamepadButtonDown(index, raylib));
        // Raylib sticks point down for positive y; triggers run -1 (released) to 1.
        pad.LeftStick = new Vector2(RL.GetGamepadAxisMovement(index, RA.LeftX), -RL.GetGamepadAxisMovement(index, RA.LeftY));
        pad.RightStick = new Vector2(RL.GetGamepadAxisMovement(index, RA.RightX), -RL.GetGamepadAxisMovement(index, RA.RightY));
        pad.LeftTrigger = Trigger(RL.GetGamepadAxisMovement(index, RA.LeftTrigger));
        pad.RightTrigger = Trigger(RL.GetGamepadAxisMovement(index, RA.RightTrigger));
    }

    /// <summary>
    /// Maps -1..1 onto 0..1: -1 gives 0, 0 gives 0.5 and 1 gives 1. The clamp holds readings
    /// slightly outside that range.
    /// </summary>
    private static float Trigger(float raw) => Math.Clamp((raw + 1) / 2, 0, 1);

    /// <summary>PlayStation-like when the controller's name says so.</summary>
    public static GamepadLayoutFamily FamilyOf(string name)
    {
        // Hints must be lower case, because they are compared ordinally with the lowered name.
        string[] hints = { "playstation", "dualsense", "dualshock", "ps4", "ps5", "sony", "wireless controller" };
        var lower = name.ToLowerInvariant();
        foreach (var h in hints) if (lower.Contains(h, StringComparison.Ordinal)) return GamepadLayoutFamily.PlayStation;
        return GamepadLayoutFamily.Xbox;
    }

    /// <summary>
    /// Builds an array indexed by Raylib code, sized to the highest mapped code plus one, so
    /// callers must check the length first. Codes in the gaps hold default(Key), and if two keys
    /// shared a code the later pair would win.
    /// </summary>
    private static Key[] BuildReverseMap((Key Key, RK Raylib)[] map)
    {
        int size = 0;
        foreach (var (_, raylib) in map) size = Math.Max(size, (int)raylib + 1);
        var reverse = new Key[size];
        foreach (var (key, raylib) in map) reverse[(int)raylib] = key;
        return reverse;
    }

    private static (Key, RK)[] BuildKeyMap()
    {
        var map = new List<(Key, RK)>();
        // The offset arithmetic needs both enums to list these runs contiguously and in the same
        // order: Key.C is 2 past Key.A, giving RK.A + 2, which is RK.C. The digit, function and
        // numpad loops depend on the same rule.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, RK.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) map.Add((k, RK.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) map.Add((k, RK.F1 + (k - Key.F1)));
        for (var k = Key.Numpad0; k <= Key.Numpad9; k++) map.Add((k, RK.Kp0 + (k - Key.Numpad0)));
        // These keys are paired one by one. A key missing from the finished map is never polled
        // for its held state, so a new engine key needs an entry here.
        map.AddRange(new (Key, RK)[]
        {
            (Key.Space, RK.Space), (Key.Enter, RK.Enter), (Key.Escape, RK.Escape), (Key.Tab, RK.Tab),
            (Key.Backspace, RK.Backspace), (Key.Delete, RK.Delete), (Key.Insert, RK.Insert), (Key.Home, RK.Home),
            (Key.End, RK.End), (Key.PageUp, RK.PageUp), (Key.PageDown, RK.PageDown),
            (Key.UpArrow, RK.Up), (Key.DownArrow, RK.Down), (Key.LeftArrow, RK.Left), (Key.RightArrow, RK.Right),
            (Key.LeftShift, RK.LeftShift), (Key.RightShift, RK.RightShift), (Key.LeftCtrl, RK.LeftControl),
            (Key.RightCtrl, RK.RightControl), (Key.LeftAlt, RK.LeftAlt), (Key.RightAlt, RK.RightAlt),
            (Key.Minus, RK.Minus), (Key.Equals, RK.Equal), (Key.LeftBracket, RK.LeftBracket), (Key.RightBracket, RK.RightBracket),
            (Key.Semicolon, RK.Semicolon), (Key.Quote, RK.Apostrophe), (Key.Comma, RK.Comma), (Key.Period, RK.Period),
            (Key.Slash, RK.Slash), (Key.Backslash, RK.Backslash), (Key.Backquote, RK.Grave),
            (Key.NumpadEnter, RK.KpEnter), (Key.NumpadPlus, RK.KpAdd), (Key.NumpadMinus, RK.KpSubtract),
            (Key.NumpadMultiply, RK.KpMultiply), (Key.NumpadDivide, RK.KpDivide), (Key.NumpadPeriod, RK.KpDecimal),
            (Key.CapsLock, RK.CapsLock),
        });
        return map.ToArray();
    }
}
