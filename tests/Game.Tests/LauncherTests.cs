/*
 * Drives the launcher scene, which writes game type, car and track to the profile and then loads
 * the stored track. Tests load scene 0, give the launcher a frame to start, act on it and check
 * the active scene after a short run. Stored indices outside the valid lists must lead to the
 * first track or car.
 */
using Drift.Engine;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

public class LauncherTests : RaceTestBase
{
    [Fact]
    public void BuildListStartsWithTheLauncherThenTheTracks()
    {
        // The profile stores tracks by build index, so reordering this list would change what
        // saved choices mean; index 0 is the launcher, hence tracks begin at 1.
        Assert.Equal(GameScenes.LauncherName, SceneManager.GetSceneNameByBuildIndex(0));
        Assert.Equal("Drift Arena", SceneManager.GetSceneNameByBuildIndex(1));
        Assert.Equal("Circuit", SceneManager.GetSceneNameByBuildIndex(2));
        Assert.Equal("Traffic Town", SceneManager.GetSceneNameByBuildIndex(4));
        Assert.Equal(new[] { 1, 2, 3, 4 }, GameScenes.TrackIndices);
    }

    [Fact]
    public void ChoicesGoToTheProfileAndStartLoadsTheStoredTrackOffline()
    {
        SceneManager.LoadScene(0);
        var launcher = Objects.FindObjectOfType<KX_Launcher>()!;
        Frame();
        // Multiplayer is switched on beforehand to prove that StartRace switches it off.
        KX_API.SetMultiplayer(true);
        launcher.ToggleGameType();
        launcher.NextCar();
        launcher.NextTrack();
        Assert.Equal(1, KX_API.GetGameType());
        Assert.Equal(1, KX_API.GetVehicle());
        Assert.False(KX_API.IsOwned(1)); // picking is not buying
        Assert.Equal(2, KX_API.GetScene());

        launcher.StartRace();
        // The scene change needs some frames to finish before the active scene is read.
        Run(0.2f);
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.False(KX_API.IsMultiplayer());
        RunUntilStarted();
        Assert.Equal(KX_GameplayManager.GameType.Time, Race.gameType);
    }

    [Fact]
    public void StoredSceneThatIsNoTrackStartsTheFirstTrack()
    {
        KX_API.SetScene(99);
        SceneManager.LoadScene(0);
        Frame();
        Objects.FindObjectOfType<KX_Launcher>()!.StartRace();
        Run(0.2f);
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public void StoredCarOutsideTheListShowsAndStartsTheFirstCar()
    {
        KX_API.SetVehicle(99);
        SceneManager.LoadScene(0);
        Frame();
        var launcher = Objects.FindObjectOfType<KX_Launcher>()!;
        Assert.Equal(KX_PlayerCars.Entry(0)!.CarName, TextOf(launcher.carLabel));
        // The bad index is reported once, while the label already shows entry 0.
        Assert.Single(LogLines.Errors, e => e.Contains("car index 99"));

        launcher.StartRace();
        Run(0.2f);
        RunUntilStarted();
        Assert.Equal(0, Race.selectedPlayerCarIndex);
    }
}
