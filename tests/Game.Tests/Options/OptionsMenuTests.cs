/*
 * Drives the options and leaderboard panels of the real main menu with key taps. The constructor
 * stores a player name and installs the options start-up before opening the menu, and each test
 * then opens one panel and runs a frame. Checks read both the stored preference and the engine
 * setting, so a control that updates just one of them fails.
 */
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Rendering;
using Drift.Engine.Storage;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Options;

/// <summary>The options and leaderboard panels inside the main menu, driven by the keyboard.</summary>
public sealed class OptionsMenuTests : MenuKeyboardTestBase
{
    public OptionsMenuTests()
    {
        KX_API.SetPlayerName("Tester");
        KX_OptionsStartup.Install(); // as the game does at start: the menu scene gets its applier
        OpenMenu();
    }

    /// <summary>
    /// The quit request is static state, and the options test ends by raising it, so it is cleared
    /// here before the base clean-up.
    /// </summary>
    public override void Dispose()
    {
        KX_Application.ResetQuitRequest();
        base.Dispose();
    }

    /// <summary>
    /// Moves the focus by Tab until the named control is selected, giving up after 60 taps so that
    /// a missing name fails the assert instead of looping forever.
    /// </summary>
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
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Preferences.GetInt("QualityLevel", -1));

        TabTo("Shadows");
        Assert.True(RenderSettings.Shadows); // on for a fresh profile
        Tap(Key.Enter);
        Assert.False(RenderSettings.Shadows);
        Assert.Equal(0, Preferences.GetInt("Shadows", -1));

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
