using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Options;

/// <summary>The options and leaderboard panels inside the main menu, driven by the keyboard.</summary>
public sealed class OptionsMenuTests : RaceTestBase
{
    private readonly TestInputBackend keys = new();

    public OptionsMenuTests()
    {
        Input.Backend = keys;
        InputSystem.EnsureInstalled();
        KX_API.SetPlayerName("Tester");
        KX_OptionsStartup.Install(); // as the game does at start: the menu scene gets its applier
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
    }

    public override void Dispose()
    {
        Input.Backend = NullInputBackend.Instance;
        KX_Application.ResetQuitRequest();
        base.Dispose();
    }

    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;
    private static GameObject? Selected => EventSystem.Current.CurrentSelectedGameObject;

    private void Tap(Key key)
    {
        keys.TapKey(key);
        Frame();
        Frame();
    }

    private void TabTo(string name)
    {
        for (int i = 0; i < 60 && Selected?.Name != name; i++) Tap(Key.Tab);
        Assert.Equal(name, Selected?.Name);
    }

    [Fact]
    public void TheKeyboardChangesOptionsThatAreStoredAndApplied()
    {
        Menu.OpenMenu(Menu.optionsMenu);
        Frame();

        TabTo("Draw Distance");
        Tap(Key.RightArrow);
        Assert.True(Preferences.GetInt("DrawDistance") > 350);

        TabTo("Low");
        Tap(Key.Enter);
        Assert.Equal(0, QualitySettings.Level);
        Assert.Equal(0, Preferences.GetInt("QualityLevel", -1));

        TabTo("Shadows");
        Assert.False(RenderSettings.Shadows);
        Tap(Key.Enter);
        Assert.True(RenderSettings.Shadows);

        TabTo("Quit");
        Tap(Key.Enter);
        Assert.True(KX_Application.IsQuitRequested);
    }

    [Fact]
    public void TheLeaderboardPanelSaysSoWhenNoServiceIsThere()
    {
        Menu.OpenMenu(Menu.leaderboardMenu);
        Frame();
        var board = Menu.leaderboardMenu!.GetComponentInChildren<KX_LeaderboardManager>()!;
        Assert.Equal(KX_LeaderboardManager.ErrorText, board.loadingText!.Value);
        Assert.Empty(board.items);
    }
}
