using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>A new player's first start, played with the keyboard only: one fixed step per frame.</summary>
public sealed class FirstStartTests : RaceTestBase
{
    private readonly TestInputBackend keys = new();

    public FirstStartTests()
    {
        Input.Backend = keys;
        InputSystem.EnsureInstalled();
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
    }

    public override void Dispose()
    {
        Input.Backend = NullInputBackend.Instance;
        base.Dispose();
    }

    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;

    private void Tap(Key key)
    {
        keys.TapKey(key);
        Frame();
        Frame();
    }

    [Fact]
    public void TypingANameReplacesTheSuggestedOneAndEnterConfirmsIt()
    {
        var field = Menu.playerNameInputField!;
        Assert.Same(field.GameObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.True(field.IsFocused);
        Assert.True(field.IsAllSelected);

        keys.TypeText("Tester");
        Frame();
        Tap(Key.Enter);

        Assert.Equal("Tester", KX_API.GetPlayerName());
        Assert.Same(Menu.mainMenu, Menu.CurrentPanel);
    }
}
