using System.Numerics;

namespace Drift.Engine.Input;

/// <summary>One pointer (mouse or touch) this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public struct PointerState
{
    public int Id;
    public Vector2 Position;
    /// <summary>Movement since the last frame in pixels.</summary>
    public Vector2 Delta;
    public bool IsDown;
    public bool WasPressedThisFrame;
    public bool WasReleasedThisFrame;
}

/// <summary>
/// Pointers of this frame: the mouse is pointer 0 (its left button is the press); tests and touch backends add
/// synthetic pointers with other ids. A released synthetic pointer is reported for one frame, then dropped.
/// </summary>
public sealed class PointerDevice
{
    /// <summary>Id of the pointer driven by the mouse.</summary>
    public const int MousePointerId = 0;

    private readonly List<PointerState> pointers = new();
    private readonly List<(int Id, Vector2 Position, bool Down)> pending = new();

    public int Count => pointers.Count;
    public PointerState this[int index] => pointers[index];

    /// <summary>Sets a synthetic pointer's state for this frame (held until changed or released).</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i].Id != id) continue;
            pending[i] = (id, position, down);
            return;
        }
        pending.Add((id, position, down));
    }

    public bool TryGet(int id, out PointerState state)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            state = pointers[i];
            return true;
        }
        state = default;
        return false;
    }

    internal void Update(MouseDevice mouse)
    {
        // Synthetic pointers reported released last frame are gone now.
        for (var i = pointers.Count - 1; i >= 0; i--)
        {
            var p = pointers[i];
            if (p.Id != MousePointerId && !p.IsDown && !IsPending(p.Id)) pointers.RemoveAt(i);
        }
        Apply(MousePointerId, mouse.Position, mouse.IsPressed(MouseButton.Left), keepWhenUp: true);
        for (var i = pending.Count - 1; i >= 0; i--)
        {
            var (id, position, down) = pending[i];
            if (id == MousePointerId) continue;
            Apply(id, position, down, keepWhenUp: false);
            if (!down) pending.RemoveAt(i);
        }
    }

    internal void Clear()
    {
        pointers.Clear();
        pending.Clear();
    }

    private bool IsPending(int id)
    {
        for (var i = 0; i < pending.Count; i++) if (pending[i].Id == id) return true;
        return false;
    }

    private void Apply(int id, Vector2 position, bool down, bool keepWhenUp)
    {
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Id != id) continue;
            var p = pointers[i];
            p.Delta = position - p.Position;
            p.Position = position;
            p.WasPressedThisFrame = down && !p.IsDown;
            p.WasReleasedThisFrame = !down && p.IsDown;
            p.IsDown = down;
            pointers[i] = p;
            return;
        }
        if (!down && !keepWhenUp) return;
        pointers.Add(new PointerState { Id = id, Position = position, IsDown = down, WasPressedThisFrame = down });
    }
}
