namespace Drift.Engine.Input;

/// <summary>
/// Keyboard state for the current frame and the one before it. A backend writes key states and typed characters
/// after <see cref="BeginFrame"/>; readers compare the two frames to see presses and releases.
/// </summary>
public sealed class KeyboardDevice
{
    private readonly bool[] current = new bool[(int)Key.Count];
    private readonly bool[] previous = new bool[(int)Key.Count];
    private readonly List<char> typed = new();

    /// <summary>Layout name used in binding paths ("&lt;Keyboard&gt;/w").</summary>
    public string LayoutName => "Keyboard";

    /// <summary>Characters typed this frame, in order (input fields read these).</summary>
    public IReadOnlyList<char> TypedCharacters => typed;

    public void SetKey(Key key, bool down)
    {
        if (IsValid(key)) current[(int)key] = down;
    }

    public void AddTypedCharacter(char c) => typed.Add(c);

    public bool IsPressed(Key key) => IsValid(key) && current[(int)key];
    public bool WasPressedThisFrame(Key key) => IsValid(key) && current[(int)key] && !previous[(int)key];
    public bool WasReleasedThisFrame(Key key) => IsValid(key) && !current[(int)key] && previous[(int)key];

    /// <summary>True while any key is held.</summary>
    public bool AnyKeyPressed
    {
        get
        {
            for (var i = 1; i < current.Length; i++) if (current[i]) return true;
            return false;
        }
    }

    /// <summary>The first key (lowest value) that went down this frame, or <see cref="Key.None"/>.</summary>
    public Key FirstKeyPressedThisFrame()
    {
        for (var i = 1; i < current.Length; i++)
            if (current[i] && !previous[i]) return (Key)i;
        return Key.None;
    }

    internal void BeginFrame()
    {
        Array.Copy(current, previous, current.Length);
        typed.Clear();
    }

    internal void Clear()
    {
        Array.Clear(current);
        Array.Clear(previous);
        typed.Clear();
    }

    private static bool IsValid(Key key) => key > Key.None && key < Key.Count;
}
