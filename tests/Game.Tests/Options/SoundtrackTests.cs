using Drift.Engine;
using Drift.Engine.Audio;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Options;

/// <summary>One music player for the whole run, switching tracks a second after the active scene changes.</summary>
public class SoundtrackTests : GameTestBase
{
    private const float Dt = 0.02f;

    public SoundtrackTests()
    {
        // Build index 0 is the menu and brings its own copy of the player, as a menu scene may; 1 and 2 are races.
        SceneManager.Register("Menu", _ => KX_SoundtrackManager.Install());
        SceneManager.Register("Race A", _ => { });
        SceneManager.Register("Race B", _ => { });
    }

    /// <summary>Renders both themes now, so the player's requests are answered at once.</summary>
    private static void RenderThemes()
    {
        KX_Soundtracks.Get(KX_Soundtracks.MenuTheme);
        KX_Soundtracks.Get(KX_Soundtracks.DriveTheme);
    }

    private static bool Finishes(Task task) => task.Wait(TimeSpan.FromSeconds(60));

    private static int PlayerCount() => Objects.FindObjectsOfType<KX_SoundtrackManager>(includeInactive: true).Length;

    [Fact]
    public void OnePlayerSurvivesSceneLoadsAndSwitchesOnlyWhenTheTrackChanges()
    {
        RenderThemes();
        var player = KX_SoundtrackManager.Install();
        var source = player.audioSource!;
        SceneManager.LoadScene(0);
        GameLoop.Tick(Dt);
        var menuTrack = KX_Soundtracks.Get(KX_Soundtracks.MenuTheme);
        Assert.Same(menuTrack, source.Clip);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, PlayerCount());

        SceneManager.LoadScene(1);
        GameLoop.RunSeconds(0.9f, Dt);
        Assert.Same(menuTrack, source.Clip);
        int generation = source.PlaybackGeneration;
        GameLoop.RunSeconds(0.2f, Dt);
        Assert.Same(KX_Soundtracks.Get(KX_Soundtracks.DriveTheme), source.Clip);
        Assert.NotEqual(generation, source.PlaybackGeneration);

        // Race to race keeps the music going; back in the menu its own copy gives way.
        generation = source.PlaybackGeneration;
        SceneManager.LoadScene(2);
        GameLoop.RunSeconds(1.2f, Dt);
        Assert.Equal(generation, source.PlaybackGeneration);

        SceneManager.LoadScene(0);
        GameLoop.RunSeconds(1.2f, Dt);
        Assert.Same(player, KX_SoundtrackManager.Instance);
        Assert.Equal(1, PlayerCount());
        Assert.Same(menuTrack, source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void TheSwitchWaitsWhileTimeStandsStillAndTheMusicFollowsTheListenerPause()
    {
        RenderThemes();
        var source = KX_SoundtrackManager.Install().audioSource!;
        GameLoop.Tick(Dt);
        SceneManager.LoadScene(1);
        Time.TimeScale = 0f;
        GameLoop.RunSeconds(2f, Dt);
        Assert.Same(KX_Soundtracks.Get(KX_Soundtracks.MenuTheme), source.Clip);
        Time.TimeScale = 1f;
        GameLoop.RunSeconds(1.1f, Dt);
        Assert.Same(KX_Soundtracks.Get(KX_Soundtracks.DriveTheme), source.Clip);
        Assert.False(source.IgnoreListenerPause);
        Assert.False(source.IgnoreListenerVolume);
    }

    [Fact]
    public void ThemesRenderOnAWorkerAndTheMenuTrackStartsWhenItIsReady()
    {
        var source = KX_SoundtrackManager.Install().audioSource!;
        GameLoop.Tick(Dt); // the player starts and asks for its track
        Assert.Null(source.Clip);
        // Joining the player's request gives the worker's task; its answer comes with the next frame.
        var rendering = KX_Soundtracks.Prepare(KX_Soundtracks.MenuTheme, static _ => { });
        Assert.True(Finishes(rendering));
        GameLoop.Tick(Dt);
        Assert.Same(KX_Soundtracks.Get(KX_Soundtracks.MenuTheme), source.Clip);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void APlayerWithoutASourceSaysSoAndStaysSilent()
    {
        var go = new GameObject("Music");
        go.AddComponent<KX_SoundtrackManager>();
        GameLoop.Tick(Dt);
        Assert.Contains(LogLines.Errors, e => e.Contains("Audiosource is not selected on the Music!"));
    }

    [Fact]
    public void BothThemesAreLoopsOfAFewSecondsRenderedOncePerContext()
    {
        var menu = KX_Soundtracks.Get(KX_Soundtracks.MenuTheme)!;
        var drive = KX_Soundtracks.Get(KX_Soundtracks.DriveTheme)!;
        Assert.Same(menu, KX_Soundtracks.Get(KX_Soundtracks.MenuTheme));
        Assert.InRange(menu.Length, 10f, 30f);
        Assert.InRange(drive.Length, 10f, 30f);
        Assert.NotSame(menu, drive);
    }
}
