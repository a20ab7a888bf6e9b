using Drift.Engine;
using Drift.Engine.UI;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>In a race the arrows and the gamepad drive; interface navigation is only on while paused.</summary>
public class RaceNavigationTests : RaceTestBase
{
    [Fact]
    public void NavigationIsOffWhileDrivingAndOnWhilePaused()
    {
        KX_API.SetPlayerName("Tester");
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        Assert.False(UINavigation.Current.Enabled);
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        Race.Pause();
        Frame();
        Assert.True(UINavigation.Current.Enabled);
        Assert.True(EventSystem.Current.CurrentSelectedGameObject?.GetComponent<Button>() is { } selected
            && selected.GameObject.ActiveInHierarchy, "a pause control is selected");

        Race.Pause();
        Frame();
        Assert.False(UINavigation.Current.Enabled);

        Race.Quit();
        Frame();
        Assert.True(UINavigation.Current.Enabled);
        Assert.Equal("Play Button", EventSystem.Current.CurrentSelectedGameObject?.Name);
    }
}
