using System.Numerics;
using Drift.Engine.Input.Actions;

namespace Drift.Engine.Input;

/// <summary>
/// The frame's input: keys, mouse, pads, named axes. Updated once per frame by <see cref="InputSystem"/> (before
/// any behaviour runs); the backend fills the devices, a test installs a <see cref="TestInputBackend"/>.
/// </summary>
public static class Input
{
    // Devices, axes and backend belong to the engine context: two contexts read their own input.
    private sealed class State
    {
        public readonly InputDevices Devices = new();
        public readonly InputAxes Axes = new();
        public IInputBackend Backend = NullInputBackend.Instance;

        public State() => DefaultInputAxes.AddTo(Axes);
    }

    private static readonly ContextLocal<State> state = new(static () => new State());

    public static InputDevices Devices => state.Value.Devices;

    /// <summary>The named axes (the defaults are present from the start; games may add more).</summary>
    public static InputAxes Axes => state.Value.Axes;

    /// <summary>What fills the devices each frame; default none.</summary>
    public static IInputBackend Backend
    {
        get => state.Value.Backend;
        set => state.Value.Backend = value;
    }

    /// <summary>Runs one input frame: previous states kept, backend polled, axes smoothed, actions evaluated.</summary>
    /// <param name="unscaledDeltaTime">Real frame time in seconds (axis smoothing does not follow the time scale).</param>
    public static void Update(float unscaledDeltaTime)
    {
        Devices.BeginFrame();
        Backend.Poll(Devices);
        Devices.EndPoll();
        Axes.Update(unscaledDeltaTime, Devices);
        InputActionSystem.Update(Devices);
    }

    /// <summary>Forgets every device state, axis value and running action state (the backend stays).</summary>
    public static void Reset()
    {
        Devices.Clear();
        Axes.ResetValues();
        InputActionSystem.Reset();
    }

    public static bool GetKey(Key key) => Devices.Keyboard.IsPressed(key);
    public static bool GetKeyDown(Key key) => Devices.Keyboard.WasPressedThisFrame(key);
    public static bool GetKeyUp(Key key) => Devices.Keyboard.WasReleasedThisFrame(key);
    public static bool AnyKey => Devices.Keyboard.AnyKeyPressed;

    /// <summary>0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => Devices.Mouse.IsPressed((MouseButton)button);
    public static bool GetMouseButtonDown(int button) => Devices.Mouse.WasPressedThisFrame((MouseButton)button);
    public static bool GetMouseButtonUp(int button) => Devices.Mouse.WasReleasedThisFrame((MouseButton)button);

    /// <summary>Pointer position in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => Devices.Mouse.Position;
    public static Vector2 MouseScrollDelta => Devices.Mouse.Scroll;

    /// <summary>Smoothed value of a named axis (-1..1 for keys and sticks; mouse axes are delta × sensitivity). Unknown names log an error once and read 0.</summary>
    public static float GetAxis(string axisName) => Axes.Get(axisName);

    /// <summary>Unsmoothed value of a named axis (keys give -1, 0 or 1).</summary>
    public static float GetAxisRaw(string axisName) => Axes.GetRaw(axisName);

    /// <summary>True while a key or pad button of the named axis ("Submit", "Cancel", ...) is held.</summary>
    public static bool GetButton(string buttonName) => Axes.GetButton(buttonName, Devices);
    public static bool GetButtonDown(string buttonName) => Axes.GetButtonDown(buttonName, Devices);
    public static bool GetButtonUp(string buttonName) => Axes.GetButtonUp(buttonName, Devices);

    /// <summary>Zeroes every axis value (used after focus changes).</summary>
    public static void ResetInputAxes() => Axes.ResetValues();

    /// <summary>Device acceleration in g; zero without a sensor.</summary>
    public static Vector3 Acceleration => Devices.Accelerometer.Acceleration;
}
