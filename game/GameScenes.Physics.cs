using Drift.Engine;
using Drift.Vehicle;

namespace Drift.Game;

/// <summary>The kit's player cars (the vehicle package's cars with the car state added) and the vehicle test track.</summary>
public static partial class GameScenes
{
    /// <summary>Prefix of the player car templates; the same path names a car's online resource.</summary>
    public const string PlayerCarsFolder = "Player Cars/";

    static partial void RegisterCarTemplates()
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

    static partial void RegisterExtraTracks()
    {
        AddTrack(TestTrackScene.SceneName, () =>
        {
            TestTrackScene.Build();
            var race = new KX_TrackBuilder("Test Track Race");
            var p = TestTrackScene.SpawnPosition;
            race.SpawnPoint(p.X, p.Z, 0f);
            race.Finish(withRig: false); // the test track brings its own sun and camera
        });
    }
}
