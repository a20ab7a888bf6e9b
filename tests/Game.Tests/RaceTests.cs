/*
 * Runs races from the start sequence to the finish, along with pause, restart, quit, the HUD and
 * the fallbacks for bad stored data. A test loads a track, in most cases steps frames until the
 * race has started, then acts on Race, Car or Hud and checks their state, the profile or the
 * active scene. The race and player events are static, so handlers are removed in finally blocks;
 * otherwise they would stay attached during later tests.
 */
using Drift.Engine;
using Drift.Engine.Storage;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests;

public class RaceTests : RaceTestBase
{
    [Fact]
    public void StartSequenceSpawnsTheStoredCarAtSpawnPointZeroThenStarts()
    {
        // Stored before the track loads, since the race takes over the volume while starting; it
        // is checked on the listener below.
        Preferences.SetFloat("MasterVolume", 0.4f);
        var order = new List<string>();
        KX_GameplayManager.onPlayerSpawned spawned = p => order.Add("spawned:" + p.GameObject.Name);
        KX_GameplayManager.onRaceStarted started = () => order.Add("started");
        KX_GameplayManager.OnPlayerSpawned += spawned;
        KX_GameplayManager.OnRaceStarted += started;
        try
        {
            LoadTrack(1, KX_GameplayManager.GameType.FreeRide, car: 1);
            // The clock reads NotSet right after loading and 0 half a second later, while there is
            // still no car.
            Assert.Equal(KX_RaceClock.NotSet, Race.currentTimer);
            Run(0.5f);
            Assert.Null(Race.currentPlayerCar); // the sequence waits a second before spawning
            Assert.Equal(0f, Race.currentTimer);
            RunUntilStarted();
        }
        finally
        {
            KX_GameplayManager.OnPlayerSpawned -= spawned;
            KX_GameplayManager.OnRaceStarted -= started;
        }

        Assert.Equal(new[] { "spawned:Cruiser", "started" }, order);
        Assert.True(Race.offlineMode);
        Assert.Equal(0.4f, Drift.Engine.Audio.AudioListener.Volume);
        var spawn = Race.spawnPoints[0].Position;
        // Compares the ground position only, so the car may settle in height after spawning.
        Assert.InRange(Vector2Distance(Car.Transform.Position, spawn), 0f, 1f);
        Assert.True(Car.CarController!.canControl);
        Assert.NotNull(Car.Transform.Find(KX_PlayerManager.DriftAssisterName));
        Assert.Equal(Layers.NameToLayer("KX_DriftAssister"), Car.Transform.Find(KX_PlayerManager.DriftAssisterName)!.GameObject.Layer);

        float t = Race.currentTimer;
        Run(1f);
        Assert.Equal(t + 1f, Race.currentTimer, 2); // free ride counts up and never ends
        Assert.True(Race.raceStarted);
    }

    [Fact]
    public void TimedFinishBanksTheOpenDriftOnceAndShowsWhatWasCredited()
    {
        // The short target time is put in before the race reads it, so the clock counts down from
        // 2 seconds.
        LoadTrack(2, KX_GameplayManager.GameType.Time, beforeStart: r => r.targetTime = 2f);
        RunUntilStarted();
        Assert.InRange(Race.currentTimer, 1.9f, 2f);
        var events = new List<string>();
        KX_PlayerManager.onDriftScoreAchieved banked = _ => events.Add("banked");
        // Records the profile and the car as they stand during the event. The text proves the
        // order: 123 points and 10004 coins are already stored while the car still holds its 123.9
        // open points.
        KX_GameplayManager.onRaceFinished finished = p =>
            events.Add($"finished {KX_API.GetDriftPoints()} {KX_API.GetCoins()} {p.currentDriftPoints}");
        KX_PlayerManager.OnDriftScoreAchieved += banked;
        KX_GameplayManager.OnRaceFinished += finished;
        try
        {
            Run(1.5f);
            // An open drift in its earning phase: 1.5 s of grace keeps it running past the finish.
            Car.currentDriftPoints = 123.9f;
            Car.currentDriftCoins = 4.7f;
            Car.totalDriftTime = 2.5f;
            // About half a second is left on the clock, so this run crosses the finish with the
            // drift still open.
            Run(1f);
            Assert.False(Race.raceStarted);
            // Outlasts the 1.5 seconds of grace, so a second banking by the car itself would show
            // up in the event list.
            Run(2f);
        }
        finally
        {
            KX_PlayerManager.OnDriftScoreAchieved -= banked;
            KX_GameplayManager.OnRaceFinished -= finished;
        }

        // Banked into the profile before the event, exactly once, as whole numbers; the car banks nothing more.
        Assert.Equal(new[] { "finished 123 10004 123.9" }, events);
        Assert.Equal(123, KX_API.GetDriftPoints());
        // Fractions are cut, not rounded: 4.7 coins add 4 to the starting 10000, just as 123.9
        // points count as 123.
        Assert.Equal(10004, KX_API.GetCoins());
        Assert.False(Car.CarController!.canControl);
        Assert.Equal(0f, Car.currentDriftPoints);
        Assert.Equal("00:00:00", TextOf(Hud.countDown));
        Assert.True(Hud.gameOverPanel!.ActiveSelf);
        Assert.False(Hud.gamePlayPanel!.ActiveSelf);
        Assert.Equal("123", TextOf(Hud.totalPointsText[1]));
        Assert.Equal("4 $", TextOf(Hud.totalAwardText[0]));
        Assert.EndsWith(" M", TextOf(Hud.totalDriftDistanceText[0]));
    }

    [Fact]
    public void QuitReturnsToTheMenuAndRestartReloadsTheTrack()
    {
        LoadTrack(2, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        Race.Pause();
        Assert.Equal(0f, Time.TimeScale);
        // Restarts while paused: the reload has to bring the time scale back to 1, or the new race
        // would stand still.
        Race.RestartRace();
        Frame();
        Assert.Equal(2, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(1f, Time.TimeScale);

        RunUntilStarted();
        Race.Quit();
        Frame();
        Assert.Equal(GameScenes.MenuIndex, SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(Objects.FindObjectOfType<KX_MainMenuManager>());
    }

    [Fact]
    public void PauseTogglesTimeAudioAndThePanel()
    {
        LoadTrack(1, KX_GameplayManager.GameType.Time);
        RunUntilStarted();
        var states = new List<bool>();
        KX_GameplayManager.onRacePaused paused = s => states.Add(s);
        KX_GameplayManager.OnRacePaused += paused;
        try
        {
            Race.Pause();
            float clock = Race.currentTimer;
            // The loop goes on stepping during a pause; only the race clock must stand still.
            Run(0.5f);
            Assert.Equal(clock, Race.currentTimer);
            Assert.True(Drift.Engine.Audio.AudioListener.Pause);
            Assert.True(Hud.optionsPanel!.ActiveSelf);
            // The HUD acts on the same pause state as the race, so this second call resumes.
            Hud.Pause();
            Run(0.5f);
            // A timed race counts down, so a lower value means that the clock runs again.
            Assert.True(Race.currentTimer < clock);
            Assert.False(Hud.optionsPanel.ActiveSelf);
        }
        finally
        {
            KX_GameplayManager.OnRacePaused -= paused;
        }
        Assert.Equal(new[] { true, false }, states);
    }

    [Theory]
    [InlineData(9, "car index 9")]
    [InlineData(99, "car index 99")]
    [InlineData(-1, "car index -1")]
    public void StoredCarOutsideTheListFallsBackToTheFirstCar(int carIndex, string error)
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide, car: carIndex);
        RunUntilStarted();
        // Exactly one matching line is allowed, so the bad index must be reported once and not at
        // each use.
        Assert.Single(LogLines.Errors, e => e.Contains(error));
        Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
        Assert.Equal(0, Race.selectedPlayerCarIndex);
        Assert.NotNull(Race.currentPlayerCar);
        Assert.Equal(0, KX_API.GetVehicle()); // mended in the profile, so the next start is clean
    }

    [Fact]
    public void TrackWithoutSpawnPointsGoesBackToTheMenu()
    {
        // This scene holds a gameplay manager and nothing else. Its index is known only from the
        // return value.
        int index = SceneManager.Register("Empty Track", _ => new GameObject("Race").AddComponent<KX_GameplayManager>());
        LoadTrack(index, KX_GameplayManager.GameType.FreeRide);
        // Spawning starts after a wait of one second, so 1.5 seconds reach the point where the
        // missing spawn point is noticed and the menu is loaded.
        Run(1.5f);
        Assert.Contains(LogLines.Errors, e => e.Contains("no spawn point"));
        Assert.Equal(GameScenes.MenuIndex, SceneManager.ActiveScene.BuildIndex);
    }

    [Theory]
    [InlineData(0.25f, 0.25f, false)]
    [InlineData(0.98f, 0.98f, false)]
    [InlineData(1.2f, 1f, true)]
    public void ComboBarFillsDuringTheWarmUpAndTheEarningPanelShowsAfterIt(float timer, float bar, bool earning)
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        Car.canScore = false; // hold the timer where the test puts it
        // The extra 0.02 makes up for what the timer loses in the one frame below: 0.27 set here
        // shows as 0.25 on the bar.
        Car.totalDriftTime = timer + 0.02f;
        Frame();
        Assert.Equal(bar, Hud.comboSlider!.Value, 2);
        // The earning panel belongs to a full bar: at 0.98 it is still hidden, while at 1.2 the
        // bar stops at 1 and the panel shows.
        Assert.Equal(earning, Hud.currentPointsPanel!.ActiveSelf);
        Assert.Equal("1 X", TextOf(Hud.currentMP));
    }

    [Fact]
    public void UnknownStoredGameTypeKeepsTheScenesOwn()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide, beforeStart: r => r.gameType = KX_GameplayManager.GameType.Time);
        // Written after the load but before the start sequence has run, so this is the value the
        // race finds. As 5 matches no game type, the Time set on the scene stays, and the clock
        // just under 100 confirms a countdown.
        KX_API.SetGameType(5);
        RunUntilStarted();
        Assert.Equal(KX_GameplayManager.GameType.Time, Race.gameType);
        Assert.InRange(Race.currentTimer, 99f, 100f);
    }

    [Fact]
    public void EscapePausesAndResumes()
    {
        var keys = new Drift.Engine.Input.TestInputBackend();
        Drift.Engine.Input.Input.Backend = keys;
        try
        {
            LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
            RunUntilStarted();
            Drift.Engine.Input.InputSystem.EnsureInstalled();
            keys.TapKey(Drift.Engine.Input.Key.Escape);
            Frame();
            Assert.True(Race.paused);
            // An idle frame separates the two taps, so that the second counts as a new press.
            Frame();
            keys.TapKey(Drift.Engine.Input.Key.Escape);
            Frame();
            Assert.False(Race.paused);
        }
        finally
        {
            // The backend is static; without this, later tests would go on reading this test's
            // keys.
            Drift.Engine.Input.Input.Backend = Drift.Engine.Input.NullInputBackend.Instance;
        }
    }

    [Fact]
    public void CarFallingOffTheTrackIsPutBackAtTheStart()
    {
        LoadTrack(1, KX_GameplayManager.GameType.FreeRide);
        RunUntilStarted();
        // Puts the car far below the track and away from the start, so both the height and the
        // ground position have to be restored.
        Car.CarController!.Transform.Position = new System.Numerics.Vector3(0f, -28f, 300f);
        Run(0.3f);
        Assert.InRange(Vector2Distance(Car.Transform.Position, Race.spawnPoints[0].Position), 0f, 1f);
        // The height needs its own check, because the distance above leaves it out.
        Assert.True(Car.Transform.Position.Y > -1f);
    }

    /// <summary>
    /// Distance on the ground plane: X and Z count, and the height Y is ignored.
    /// </summary>
    private static float Vector2Distance(System.Numerics.Vector3 a, System.Numerics.Vector3 b) =>
        new System.Numerics.Vector2(a.X - b.X, a.Z - b.Z).Length();
}
