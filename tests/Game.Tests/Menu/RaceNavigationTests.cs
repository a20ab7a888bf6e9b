/*
 * Follows interface navigation through one race: off while driving, on while paused, off after
 * resuming and on again in the menu. Race.Pause serves as a toggle, so the same call both pauses
 * and resumes, and the steps depend on running in this order.
 */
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
        // A control left selected here could still react to keys meant for driving.
        Assert.Null(EventSystem.Current.CurrentSelectedGameObject);

        Race.Pause();
        Frame();
        Assert.True(UINavigation.Current.Enabled);
        var selected = EventSystem.Current.CurrentSelectedGameObject;
        Assert.True(selected is not null && selected.Transform.IsChildOf(Hud.optionsPanel!.Transform), "a pause panel control is selected");
        // The selected control is identified by its label, so pausing must select the resume
        // button first.
        Assert.Equal("RESUME", selected!.GetComponentInChildren<Text>()?.Value);

        Race.Pause();
        Frame();
        Assert.False(UINavigation.Current.Enabled);

        Race.Quit();
        Frame();
        Assert.True(UINavigation.Current.Enabled);
        Assert.Equal("Play Button", EventSystem.Current.CurrentSelectedGameObject?.Name);
    }
}
