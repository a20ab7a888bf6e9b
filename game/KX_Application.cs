using Drift.Engine;
namespace Drift.Game;

/// <summary>The game's request to end the program; the window host polls it and closes.</summary>
public static class KX_Application
{
    /// <summary>Set by <see cref="Quit"/>; the host closes the window when it reads true.</summary>
    public static bool IsQuitRequested { get; private set; }

    /// <summary>Raised once when quitting is asked for.</summary>
    public static event Action? OnQuitRequested
    {
        add => onQuitRequestedHandlers.Add(value);
        remove => onQuitRequestedHandlers.Remove(value);
    }
    private static readonly ContextEvent<Action> onQuitRequestedHandlers = new();

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        onQuitRequestedHandlers.Handlers?.Invoke();
    }

    /// <summary>Clears the request (tests).</summary>
    public static void ResetQuitRequest() => IsQuitRequested = false;
}
