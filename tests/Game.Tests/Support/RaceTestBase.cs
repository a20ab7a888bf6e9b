using Drift.Engine;
using Drift.Engine.UI;
using Drift.Vehicle;

namespace Drift.Game.Tests.Support;

/// <summary>Loads a track headless with a stored profile and steps it one physics step per frame.</summary>
public abstract class RaceTestBase : GameTestBase
{
    protected const float Dt = 0.02f;
    protected readonly MVK_Inputs Inputs = new();

    protected RaceTestBase()
    {
        SceneManager.Clear();
        GameScenes.RegisterAll();
    }

    protected KX_GameplayManager Race => KX_GameplayManager.Instance!;
    protected KX_UICanvasManager Hud => KX_UICanvasManager.Instance!;
    protected KX_PlayerManager Car => Race.currentPlayerCar!;

    /// <summary>Loads <paramref name="buildIndex"/>; <paramref name="beforeStart"/> may change the controller before its first frame.</summary>
    protected void LoadTrack(int buildIndex, KX_GameplayManager.GameType type, int car = 0, Action<KX_GameplayManager>? beforeStart = null)
    {
        KX_API.SetGameType((int)type);
        KX_API.SetVehicle(car);
        KX_API.SetMultiplayer(false);
        SceneManager.LoadScene(buildIndex);
        beforeStart?.Invoke(Race);
    }

    /// <summary>Runs frames until the car is spawned and the race started (at most 3 s).</summary>
    protected void RunUntilStarted()
    {
        for (int i = 0; i < 150 && !(KX_GameplayManager.Instance?.raceStarted ?? false); i++) Frame();
        Assert.True(KX_GameplayManager.Instance?.raceStarted ?? false, "the race did not start: " + string.Join(" | ", LogLines.Errors));
    }

    protected void Frame()
    {
        if (KX_GameplayManager.Instance?.currentPlayerCar?.CarController?.Inputs is { } module)
        {
            if (!module.overridePlayerInputs || !ReferenceEquals(module.inputs, Inputs)) module.OverrideInputs(Inputs);
        }
        GameLoop.Tick(Dt);
    }

    protected void Run(float seconds)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++) Frame();
    }

    protected void Drive(float throttle, float brake, float steer, float handbrake, float seconds)
    {
        Inputs.throttleInput = throttle;
        Inputs.brakeInput = brake;
        Inputs.steerInput = steer;
        Inputs.handbrakeInput = handbrake;
        Run(seconds);
    }

    protected static string TextOf(Text? label) => label?.Value ?? "<none>";
}
