/*
 * Loads the menu scene, opens its panels one after another and inspects the controls that
 * UINavigation offers as candidates on each. One test compares their screen rectangles with the
 * window size, the other looks for a focus frame component. Both run a frame after opening a
 * panel, so that the candidates are those of the panel just opened.
 */
using Drift.Engine;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Playthrough;

/// <summary>Every control of every menu panel stays inside the window at the common window shapes and shows when it
/// is selected.</summary>
public sealed class WindowSizeTests : RaceTestBase
{
    private KX_MainMenuManager Menu => KX_MainMenuManager.Instance!;

    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1024, 720)]
    [InlineData(1280, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(640, 700)]
    [InlineData(720, 1280)]
    public void EveryPanelsControlsAreInsideTheWindow(int width, int height)
    {
        KX_API.SetPlayerName("Tester");
        // Set before the scene loads, so the menu has this size from its first frame.
        Screen.SetSize(width, height);
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
        foreach (var panel in Panels())
        {
            Menu.OpenMenu(panel);
            Frame();
            foreach (var control in UINavigation.Current.Candidates)
            {
                var r = control.GameObject.GetComponent<RectTransform>()!.ScreenRect;
                string where = $"{control.GameObject.Name} on {panel!.Name} at {width}x{height}: {r}";
                // Half a pixel of slack absorbs rounding: at width 1024 a right edge of 1024.5
                // passes and 1025 fails.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= width + 0.5f && r.YMax <= height + 0.5f, where);
            }
        }
    }

    [Fact]
    public void EveryControlTheKeyboardReachesShowsAFrameWhenSelected()
    {
        KX_API.SetPlayerName("Tester");
        SceneManager.LoadScene(GameScenes.MenuIndex);
        Frame();
        foreach (var panel in Panels())
        {
            Menu.OpenMenu(panel);
            Frame();
            foreach (var control in UINavigation.Current.Candidates)
            {
                Assert.True(control.GameObject.GetComponent<KX_UIFocusFrame>() is not null, $"{control.GameObject.Name} on {panel!.Name}");
            }
        }
    }

    /// <summary>
    /// Reads the panels from the current menu instance, so call it only after the menu scene is
    /// loaded.
    /// </summary>
    private GameObject?[] Panels() => new[]
    {
        Menu.welcomeMenu, Menu.mainMenu, Menu.carSelectMenu, Menu.modMenu, Menu.sceneSelectMenu, Menu.selectionMenu,
        Menu.onlineMenu, Menu.creditsMenu, Menu.optionsMenu, Menu.leaderboardMenu, Menu.storeMenu,
    };
}
