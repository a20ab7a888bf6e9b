using Drift.Engine;
namespace Drift.Game;

/// <summary>The game's request to end the program; the window host polls it and closes.</summary>
public static class KX_Application
{
    /// <summary>Set by <see cref="Quit"/>; the host closes the window when it reads true.</summary>
    public static bool IsQuitRequested
    {
        get => quitRequested.Value.Value;
        private set => quitRequested.Value.Value = value;
    }
    // Per engine context, so one test's quit does not swallow another's.
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<bool>> quitRequested = new(static () => new());

    /// <summary>Raised once when quitting is asked for.</summary>
    public static event Action? OnQuitRequested
    {
        add => onQuitRequestedHandlers.Add(value);
        remove => onQuitRequestedHandlers.Remove(value);
    }
    private static readonly ContextEvent<Action> onQuitRequestedHandlers = new();

    /// <summary>Developer mode ("--dev" on the command line): shows the menu's coin button. Default false.</summary>
    public static bool DeveloperMode
    {
        get => developerMode.Value.Value;
        set => developerMode.Value.Value = value;
    }
    private static readonly ContextLocal<System.Runtime.CompilerServices.StrongBox<bool>> developerMode = new(static () => new());

    public static void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        onQuitRequestedHandlers.Handlers?.Invoke();
    }

    /// <summary>Clears the request (tests).</summary>
    public static void ResetQuitRequest() => IsQuitRequested = false;
}
