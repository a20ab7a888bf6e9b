using Drift.Engine;
using Drift.Engine.Diagnostics;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>
/// The build list: index 0 is the main menu, the tracks from index 1 ("Scene" defaults to 1). Call <see cref="RegisterAll"/> once at start-up, before loading index 0.
/// </summary>
public static class GameScenes
{
    public const int MenuIndex = 0;
    /// <summary>Prefix of the player car templates; the same path names a car's online resource.</summary>
    public const string PlayerCarsFolder = "Player Cars/";
    public const string MenuName = KX_MainMenuScene.SceneName;

    /// <summary>Registers the main menu (0), "Drift Arena" (1), "Circuit" (2) and any further test track after them,
    /// and the kit's named sounds. Safe to call again.</summary>
    public static void RegisterAll()
    {
        trackIndices.Clear();
        RegisterCarTemplates();
        if (SceneManager.GetBuildIndexByName(MenuName) != MenuIndex && SceneManager.SceneCountInBuildSettings > 0)
            Log.Warning("GameScenes.RegisterAll: scenes were registered before the main menu; index 0 is not the start screen.");
        SceneManager.Register(MenuName, _ => KX_MainMenuScene.Build());
        AddStagedTrack(KX_DriftArena.SceneName, KX_DriftArena.BuildStages);
        AddStagedTrack(KX_Circuit.SceneName, KX_Circuit.BuildStages);
        RegisterExtraTracks();
        AddStagedTrack(KX_TrafficTown.SceneName, KX_TrafficTown.BuildStages);
        SceneManager.Register(VehicleDemoScene.SceneName, _ => VehicleDemoScene.Build());
        SceneManager.Register(AIDemoScene.SceneName, _ => AIDemoScene.Build()); // a demo, not a race track
        SceneManager.Register(CarSelectionDemoScene.SceneName, _ => CarSelectionDemoScene.Build());
        MVK_NetDemoScenes.Register(static () => Online.KX_OnlineServices.Rooms);
    }

    /// <summary>Build indices of the race tracks, in build order.</summary>
    public static IReadOnlyList<int> TrackIndices => trackIndices;

    // Each engine context has its own build list, so its own track indices.
    private static readonly ContextLocal<List<int>> trackIndicesLocal = new(static () => new());
    private static List<int> trackIndices => trackIndicesLocal.Value;

    /// <summary>Registers a track scene after the ones before it.</summary>
    public static void AddTrack(string name, Action build)
    {
        int index = SceneManager.Register(name, _ => build());
        if (!trackIndices.Contains(index)) trackIndices.Add(index);
        trackIndices.Sort();
    }

    /// <summary>Registers a track whose builder works in stages, yielding the share done after each (a loading bar
    /// fills in steps).</summary>
    public static void AddStagedTrack(string name, Func<IEnumerable<float>> buildStages)
    {
        int index = SceneManager.RegisterStaged(name, _ => buildStages());
        if (!trackIndices.Contains(index)) trackIndices.Add(index);
        trackIndices.Sort();
    }

    private static void RegisterCarTemplates()
    {
        RegisterCar(PlayerCarTemplates.DrifterCar, PlayerCarTemplates.DrifterTuning);
        RegisterCar(PlayerCarTemplates.CruiserCar, PlayerCarTemplates.CruiserTuning);
        RegisterCar(PlayerCarTemplates.RacerCar, PlayerCarTemplates.RacerTuning);
    }

    private static void RegisterCar(MVK_CarTemplate car, PlayerCarTemplates.Tuning tuning)
    {
        string name = PlayerCarsFolder + car.Name;
        if (Templates.Exists(name)) return;
        Templates.Register(name, () =>
        {
            var root = PlayerCarTemplates.Build(car, tuning);
            root.AddComponent<KX_PlayerManager>();
            return root;
        });
    }

    private static void RegisterExtraTracks()
    {
        AddStagedTrack(TestTrackScene.SceneName, TestTrackStages);
    }

    private static IEnumerable<float> TestTrackStages()
    {
        TestTrackScene.Build();
        yield return 0.5f;
        TestTrackScene.AddTowingDemo();
        yield return 0.7f;
        var race = new KX_TrackBuilder("Test Track Race");
        var p = TestTrackScene.SpawnPosition;
        race.SpawnPoint(p.X, p.Z, 0f);
        var controller = race.Finish(withRig: false); // the test track brings its own sun and camera
        controller.isNight = TestTrackScene.Dusk;
        yield return 1f;
    }
}
