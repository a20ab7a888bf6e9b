namespace Drift.Engine.Input;

/// <summary>
/// Folds the key presses and releases that arrive between two polls into the frame's key states, so a press shorter
/// than a frame still counts once: the key reads down for one frame (pressed this frame) and released the next. A
/// held key released and pressed again between two polls reads released for one frame, then pressed. Allocation-free.
/// </summary>
public sealed class KeyEventFolder
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] pressedSincePoll = new bool[(int)Key.Count];
    private readonly bool[] releasedSincePoll = new bool[(int)Key.Count];
    private readonly bool[] reported = new bool[(int)Key.Count];

    /// <summary>The key went down. Going down while already held means a release was missed in between.</summary>
    public void KeyDown(Key key)
    {
        if (!IsValid(key)) return;
        int i = (int)key;
        if (held[i]) releasedSincePoll[i] = true;
        held[i] = true;
        pressedSincePoll[i] = true;
    }

    /// <summary>The key came up.</summary>
    public void KeyUp(Key key)
    {
        if (!IsValid(key)) return;
        int i = (int)key;
        if (!held[i]) return;
        held[i] = false;
        releasedSincePoll[i] = true;
    }

    /// <summary>Whether the key is physically down after the events so far (what the next event is compared with).</summary>
    public bool IsHeld(Key key) => IsValid(key) && held[(int)key];

    /// <summary>Writes this frame's state of every key into <paramref name="keyboard"/> and starts collecting the next frame's events.</summary>
    public void ApplyTo(KeyboardDevice keyboard)
    {
        ArgumentNullException.ThrowIfNull(keyboard);
        for (int i = 1; i < held.Length; i++)
        {
            bool down;
            if (!reported[i])
            {
                down = held[i] || pressedSincePoll[i];
                pressedSincePoll[i] = false;
            }
            else if (pressedSincePoll[i] && releasedSincePoll[i])
            {
                // Released and pressed again: show the release now and keep the press for the next frame.
                down = false;
            }
            else
            {
                down = held[i];
                pressedSincePoll[i] = false;
            }
            releasedSincePoll[i] = false;
            reported[i] = down;
            keyboard.SetKey((Key)i, down);
        }
    }

    /// <summary>Forgets every key (focus lost, window closed).</summary>
    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(pressedSincePoll);
        Array.Clear(releasedSincePoll);
        Array.Clear(reported);
    }

    private static bool IsValid(Key key) => key > Key.None && key < Key.Count;
}
