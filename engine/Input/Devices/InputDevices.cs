namespace Drift.Engine.Input;

/// <summary>All input devices of one frame. A backend fills them between <see cref="BeginFrame"/> and <see cref="EndPoll"/>.</summary>
public sealed class InputDevices
{
    /// <summary>Most pads tracked at once.</summary>
    public const int MaxGamepads = 4;

    private readonly List<GamepadDevice> gamepads = new();

    public KeyboardDevice Keyboard { get; } = new();
    public MouseDevice Mouse { get; } = new();
    public PointerDevice Pointers { get; } = new();
    public AccelerometerDevice Accelerometer { get; } = new();
    public IReadOnlyList<GamepadDevice> Gamepads => gamepads;

    /// <summary>The first connected pad, or null.</summary>
    public GamepadDevice? Gamepad
    {
        get
        {
            for (var i = 0; i < gamepads.Count; i++) if (gamepads[i].IsConnected) return gamepads[i];
            return null;
        }
    }

    /// <summary>Returns the pad in the slot, making it on first use (null for a slot outside 0..3).</summary>
    public GamepadDevice? GetOrAddGamepad(int index, string name, GamepadLayoutFamily family)
    {
        if (index < 0 || index >= MaxGamepads) return null;
        for (var i = 0; i < gamepads.Count; i++)
            if (gamepads[i].Index == index && gamepads[i].Family == family) return gamepads[i];
        for (var i = gamepads.Count - 1; i >= 0; i--)
            if (gamepads[i].Index == index) gamepads.RemoveAt(i);
        var pad = new GamepadDevice(index, name, family);
        gamepads.Add(pad);
        return pad;
    }

    public void RemoveGamepad(int index)
    {
        for (var i = gamepads.Count - 1; i >= 0; i--)
            if (gamepads[i].Index == index) gamepads.RemoveAt(i);
    }

    /// <summary>Keeps this frame's states as the previous frame's, before the backend polls.</summary>
    public void BeginFrame()
    {
        Keyboard.BeginFrame();
        Mouse.BeginFrame();
        for (var i = 0; i < gamepads.Count; i++) gamepads[i].BeginFrame();
    }

    /// <summary>Derives the pointers from the mouse and the synthetic pointers, after the backend polled.</summary>
    public void EndPoll() => Pointers.Update(Mouse);

    public void Clear()
    {
        Keyboard.Clear();
        Mouse.Clear();
        Pointers.Clear();
        Accelerometer.Clear();
        gamepads.Clear();
    }
}

/// <summary>Fills the devices once per frame (Raylib polling, a test script, nothing).</summary>
public interface IInputBackend
{
    void Poll(InputDevices devices);
}

/// <summary>No devices: every key up, pointer still.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public static readonly NullInputBackend Instance = new();
    public void Poll(InputDevices devices) { }
}
