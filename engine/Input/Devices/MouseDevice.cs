using System.Numerics;

namespace Drift.Engine.Input;

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>
/// Mouse state. Positions are screen pixels with the origin at the bottom-left corner and y pointing up
/// (the backend converts from the window's top-left origin).
/// </summary>
public sealed class MouseDevice
{
    private const int ButtonCount = 3;
    private readonly bool[] current = new bool[ButtonCount];
    private readonly bool[] previous = new bool[ButtonCount];

    public string LayoutName => "Mouse";

    /// <summary>Pointer position in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Movement this frame in pixels (y up).</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Wheel movement this frame in notches (y: forward positive).</summary>
    public Vector2 Scroll { get; set; }

    /// <summary>Moves the pointer to a new position and adds the movement to <see cref="Delta"/>.</summary>
    public void MoveTo(Vector2 position)
    {
        Delta += position - Position;
        Position = position;
    }

    /// <summary>Adds movement without moving the position (a locked cursor).</summary>
    public void AddDelta(Vector2 delta) => Delta += delta;

    public void SetButton(MouseButton button, bool down)
    {
        if ((uint)button < ButtonCount) current[(int)button] = down;
    }

    public bool IsPressed(MouseButton button) => (uint)button < ButtonCount && current[(int)button];
    public bool WasPressedThisFrame(MouseButton button) => (uint)button < ButtonCount && current[(int)button] && !previous[(int)button];
    public bool WasReleasedThisFrame(MouseButton button) => (uint)button < ButtonCount && !current[(int)button] && previous[(int)button];

    internal void BeginFrame()
    {
        Array.Copy(current, previous, ButtonCount);
        Delta = Vector2.Zero;
        Scroll = Vector2.Zero;
    }

    internal void Clear()
    {
        Array.Clear(current);
        Array.Clear(previous);
        Position = Vector2.Zero;
        Delta = Vector2.Zero;
        Scroll = Vector2.Zero;
    }
}
