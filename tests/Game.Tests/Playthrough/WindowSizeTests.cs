using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>Every control of every menu panel stays inside the window at the common window shapes.</summary>
public sealed class WindowSizeTests : RaceTestBase
{
    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1024, 720)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    public void EveryPanelsControlsAreInsideTheWindow(int width, int height)
    {
        KX_API.SetPlayerName("Tester");
        Screen.SetSize(width, height);
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
        var panels = new[]
        {
            Menu.welcomeMenu, Menu.mainMenu, Menu.carSelectMenu, Menu.modMenu, Menu.sceneSelectMenu, Menu.selectionMenu,
            Menu.onlineMenu, Menu.creditsMenu, Menu.optionsMenu, Menu.leaderboardMenu, Menu.storeMenu,
        };
        foreach (var panel in panels)
        {
            Menu.OpenMenu(panel);
            Frame();
            foreach (var control in UINavigation.Current.Candidates)
            {
                var r = control.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                string where = $"{control.GameObject.Name} on {panel!.Name} at {width}x{height}: {r}";
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, where);
            }
        }
    }
}
