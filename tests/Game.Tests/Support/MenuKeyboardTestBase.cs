using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Game.Tests.Support;

/// <summary>The main menu driven through a test keyboard and gamepad, one fixed step per frame.</summary>
public abstract class MenuKeyboardTestBase : RaceTestBase
{
    /// <summary>Installs the test input; a test's constructor sets up what must come first, then calls <see cref="OpenMenu"/>.</summary>
    protected MenuKeyboardTestBase()
    {
        Input.Backend = Keys;
        InputSystem.EnsureInstalled();
    }

    protected TestInputBackend Keys { get; } = new();

    protected static KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;

    protected static GameObject? Selected => EventSystem.Current.CurrentSelectedGameObject;

    protected void OpenMenu()
    {
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
    }

    public override void Dispose()
    {
        Input.Backend = NullInputBackend.Instance;
        base.Dispose();
    }

    // A tap holds the key for one poll; the frame after releases it, so the next tap is a new press.
    protected void Tap(Key key)
    {
        Keys.TapKey(key);
        Frame();
        Frame();
    }
}
