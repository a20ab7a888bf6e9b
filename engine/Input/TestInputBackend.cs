/*
 * Collects scripted input in fields and copies it to the devices when Poll runs, so a setter call
 * has no effect on a device until the next poll. Poll writes keys, typed text, mouse, pointers and
 * pad in turn, then runs the steps due. A step therefore sees this frame's state and can overwrite
 * it on the devices, while a setter it calls shows up one poll later. Taps, typed text, mouse
 * delta and scroll are used up by one poll; the other states are written again each time.
 */
using System.Numerics;

namespace Drift.Engine.Input;

/// <summary>
/// Scripted input for headless runs. Held states (keys, buttons, sticks) stay until changed; <see cref="TapKey"/>
/// holds a key for exactly one frame; <see cref="At"/> runs a step on a given poll (1 = the next frame polled).
/// </summary>
public sealed class TestInputBackend : IInputBackend
{
    private readonly HashSet<Key> held = new();
    private readonly List<Key> taps = new();
    private readonly List<(int Poll, Action<InputDevices> Step)> script = new();
    private readonly Dictionary<int, (Vector2 Position, bool Down)> pointers = new();
    private readonly HashSet<MouseButton> mouseButtons = new();
    private readonly List<char> typed = new();
    private readonly List<int> releasedPointers = new();
    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private Vector2 scroll;
    /// <summary>
    /// Number of the current or last poll. After 3 polls, At(2, step) stores 5 and runs on the
    /// second poll from then.
    /// </summary>
    private int polls;

    /// <summary>The pad in slot 0, when <see cref="AddGamepad"/> was called.</summary>
    public GamepadDevice? Gamepad { get; private set; }
    /// <summary>
    /// Null until a pad is requested; the device itself is created in Poll, so Gamepad stays null
    /// until the poll after AddGamepad.
    /// </summary>
    private GamepadLayoutFamily? padFamily;
    private readonly Dictionary<GamepadButton, bool> padButtons = new();
    private Vector2 leftStick, rightStick;
    private float leftTrigger, rightTrigger;

    public void SetKey(Key key, bool down)
    {
        if (down) held.Add(key); else held.Remove(key);
    }

    /// <summary>Holds the key during the next polled frame only.</summary>
    public void TapKey(Key key) => taps.Add(key);

    public void TypeText(string text) => typed.AddRange(text);

    public void SetMousePosition(Vector2 position) => mousePosition = position;
    public void AddMouseDelta(Vector2 delta) => mouseDelta += delta;
    /// <summary>
    /// Replaces the pending scroll, whereas mouse deltas add up between polls.
    /// </summary>
    public void SetScroll(Vector2 wheel) => scroll = wheel;

    public void SetMouseButton(MouseButton button, bool down)
    {
        if (down) mouseButtons.Add(button); else mouseButtons.Remove(button);
    }

    /// <summary>A synthetic touch pointer (id 1 and above; 0 is the mouse).</summary>
    public void SetPointer(int id, Vector2 position, bool down) => pointers[id] = (position, down);

    public void AddGamepad(GamepadLayoutFamily family = GamepadLayoutFamily.Xbox) => padFamily = family;
    public void SetGamepadButton(GamepadButton button, bool down) => padButtons[button] = down;
    public void SetSticks(Vector2 left, Vector2 right) => (leftStick, rightStick) = (left, right);
    public void SetTriggers(float left, float right) => (leftTrigger, rightTrigger) = (left, right);

    /// <summary>Runs <paramref name="step"/> on the devices at the given poll (1-based, counted from now).</summary>
    public void At(int pollFromNow, Action<InputDevices> step) => script.Add((polls + pollFromNow, step));

    public void Poll(InputDevices devices)
    {
        polls++;
        var kb = devices.Keyboard;
        for (var k = Key.A; k < Key.Count; k++) kb.SetKey(k, held.Contains(k));
        // Must follow the loop above, which would write a tapped key that is not held as up.
        foreach (var k in taps) kb.SetKey(k, true);
        taps.Clear();
        foreach (var c in typed) kb.AddTypedCharacter(c);
        typed.Clear();

        var mouse = devices.Mouse;
        mouse.MoveTo(mousePosition);
        mouse.AddDelta(mouseDelta);
        mouseDelta = Vector2.Zero;
        mouse.Scroll = scroll;
        scroll = Vector2.Zero;
        for (var b = MouseButton.Left; b <= MouseButton.Middle; b++) mouse.SetButton(b, mouseButtons.Contains(b));

        releasedPointers.Clear();
        foreach (var (id, p) in pointers)
        {
            devices.Pointers.SetPointer(id, p.Position, p.Down);
            // A released pointer is reported up once, then forgotten.
            if (!p.Down) releasedPointers.Add(id);
        }
        foreach (var id in releasedPointers) pointers.Remove(id);

        if (padFamily is { } family)
        {
            var pad = devices.GetOrAddGamepad(0, "Test pad", family)!;
            Gamepad = pad;
            foreach (var (b, down) in padButtons) pad.SetButton(b, down);
            pad.LeftStick = leftStick;
            pad.RightStick = rightStick;
            // Once a trigger button is scripted, even as up, its analog value is no longer written
            // over it.
            if (!padButtons.ContainsKey(GamepadButton.LeftTriggerButton)) pad.LeftTrigger = leftTrigger;
            if (!padButtons.ContainsKey(GamepadButton.RightTriggerButton)) pad.RightTrigger = rightTrigger;
        }

        // Indexed because a step may call At and grow the list, which would break a foreach.
        for (var i = 0; i < script.Count; i++)
        {
            if (script[i].Poll != polls) continue;
            script[i].Step(devices);
        }
        // Backwards, so removal does not shift entries still to be checked.
        for (var i = script.Count - 1; i >= 0; i--)
            if (script[i].Poll <= polls) script.RemoveAt(i);
    }
}
