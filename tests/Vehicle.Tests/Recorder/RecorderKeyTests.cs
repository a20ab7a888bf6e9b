/*
 * Plays a whole record-and-replay session with key presses alone on the registered track. R starts
 * and stops a take, P replays it, and W and S drive. The test runs as one sequence: drive forward
 * for a take, replay it while holding the brake key, let the replay run out, then show that the
 * same key works again. Input is read on ticks, so a key change has no effect until the loop runs.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;

namespace Drift.Vehicle.Tests.Recorder;

/// <summary>Record and replay from the keyboard on the registered track: keys, input manager, input module, recorder.</summary>
public class RecorderKeyTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();

    public RecorderKeyTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        MVK_InputActions.Set(null);
    }

    /// <summary>
    /// One tick with the key down and one with it up, so a later tap of the same key counts as a
    /// new press.
    /// </summary>
    void Tap(Key key)
    {
        keys.SetKey(key, true);
        GameLoop.Tick(Dt);
        keys.SetKey(key, false);
        GameLoop.Tick(Dt);
    }

    [Fact]
    public void RRecordsADrivePReplaysItFromItsStartAndTheKeyboardDrivesAgainAfterwards()
    {
        TestTrackScene.Register();
        SceneManager.LoadScene(TestTrackScene.SceneName);
        // Gives the scene time to load and its player car time to register before it is looked up.
        GameLoop.RunSeconds(1.5f, Dt);
        var car = MVK_SceneManager.Instance.activePlayerVehicle!;
        var recorder = car.OtherAddonsManager!.Recorder!;

        Tap(Key.R);
        Assert.Equal(MVK_Recorder.RecorderMode.Record, recorder.mode);
        keys.SetKey(Key.W, true);
        GameLoop.RunSeconds(3f, Dt);
        keys.SetKey(Key.W, false);
        Tap(Key.R);
        var clip = recorder.recorded!;
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
        // The drive must cover over 10 m along Z, or the replay checks below would prove little.
        Assert.True(clip.transforms[^1].position.Z > clip.transforms[0].position.Z + 10f);

        Tap(Key.P);
        Assert.Equal(MVK_Recorder.RecorderMode.Play, recorder.mode);
        keys.SetKey(Key.S, true); // the player's keys do not reach the car during the replay
        // The take lasts a little over 3 s, so after 2 s the replay is still running. With S held,
        // a speed above 20 km/h is possible only if the recorded throttle drives the car.
        GameLoop.RunSeconds(2f, Dt);
        Assert.True(car.speed > 20f, $"speed {car.speed:F1} km/h in the replay");
        Assert.True(Vector3.Distance(car.Transform.Position, clip.transforms[^1].position) < 30f);
        keys.SetKey(Key.S, false);
        // Goes past the end of the take, where the recorder returns to Neutral by itself.
        GameLoop.RunSeconds(1.5f, Dt);
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);

        keys.SetKey(Key.S, true);
        GameLoop.RunSeconds(2f, Dt);
        // Either result will do, since two seconds of S may still be braking or may already have
        // turned into reverse.
        Assert.True(car.brakeInput_P > 0.5f || car.reversingNow, "the keyboard drives the car again");
    }
}
