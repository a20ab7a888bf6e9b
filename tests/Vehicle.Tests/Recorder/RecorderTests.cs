/*
 * Covers the recorder's life cycle: Record called twice makes a take and saves it as a clip in
 * MVK_Records, and Play takes over the car's inputs and gear until the clip ends. The recorder is
 * driven directly or through the MVK facade, with the loop ticking in between, since samples are
 * taken and replayed per step. The central promise is that a replay from an identical start gives
 * identical poses; on a scene already in use, small drift is allowed. The tests also check that
 * the overrides are released afterwards.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Content;
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Recorder;

public class RecorderTests : VehicleTestBase
{
    /// <summary>
    /// Long enough to reach every phase of Script, the last of which, braking, begins at frame 440.
    /// </summary>
    const int TakeFrames = 500;

    // A drive with throttle, steering and a handbrake flick, so the take covers sliding and gear changes.
    static void Script(MVK_Inputs inputs, int frame)
    {
        // Throttle eases off at frame 360. Steering swings between -0.6 and 0.6 about every 209
        // frames, and the handbrake is on for the 30 frames from 240 to 269. All of it depends on
        // the frame number alone, so a take can be repeated.
        inputs.throttleInput = frame < 360 ? 0.9f : 0.2f;
        inputs.steerInput = MathF.Sin(frame * 0.03f) * 0.6f;
        inputs.handbrakeInput = frame is >= 240 and < 270 ? 1f : 0f;
        inputs.brakeInput = frame >= 440 ? 0.6f : 0f;
    }

    static MVK_Recorder RecorderOf(MVK_CarController car) => car.OtherAddonsManager!.Recorder!;

    // Starts a take, drives on for the time and saves the take.
    static void RecordTake(MVK_Recorder recorder, float seconds)
    {
        // Record is a toggle: the first call starts the take and the second saves it, so the
        // recorder must be in Neutral on entry.
        recorder.Record();
        RunSeconds(seconds);
        recorder.Record();
    }

    static (Vector3 Position, Quaternion Rotation) Pose(MVK_CarController car) => (car.Transform.Position, car.Transform.Rotation);

    /// <summary>
    /// The number is the count of clips before saving, so the first is 0 and the second 1, across
    /// cars. A take of 0.2 s at 0.02 s a step holds ten samples, and inputs, transforms and bodies
    /// have equal lengths so that one index fits all three.
    /// </summary>
    [Fact]
    public void ClipsAreNamedByTheCountAlreadyStoredAndTheCarName()
    {
        var first = RecorderOf(SpawnCar(Car("Alpha")));
        var second = RecorderOf(SpawnCar(Car("Beta")));
        RecordTake(first, 0.2f);
        RecordTake(second, 0.1f);

        var names = MVK_Records.Instance!.records.ConvertAll(c => c.recordName);
        Assert.Equal(new[] { "0_Alpha", "1_Beta" }, names);
        Assert.Same(second.recorded, MVK_Records.Instance.records[1]);
        Assert.Equal(10, first.recorded!.inputs.Length);
        Assert.Equal(first.recorded.inputs.Length, first.recorded.transforms.Length);
        Assert.Equal(first.recorded.inputs.Length, first.recorded.rigids.Length);
        Assert.Contains(Logs.Lines, l => l.Message == "Record saved!");
    }

    [Fact]
    public void ReplayingTheInputsFromTheSameStartReproducesThePosesBitForBit()
    {
        // Two separate engine contexts give recording and replay a fresh world each. Only the clip
        // and the list of poses pass from one to the other.
        using var a = new EngineContext();
        using var b = new EngineContext();
        var recordedPoses = new List<(Vector3, Quaternion)>();
        MVK_Recorder.RecordedClip clip;
        using (a.Enter())
        {
            MVK_Package.Register();
            var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
            var recorder = RecorderOf(driver.Car);
            recorder.Record();
            for (int i = 0; i < TakeFrames; i++)
            {
                // Inputs are set before the step and the pose is read after it, so
                // recordedPoses[i] is the state at the end of frame i. The replay loop compares at
                // the same point.
                Script(driver.Inputs, i);
                driver.Run(TestTrackDriver.Dt);
                recordedPoses.Add(Pose(driver.Car));
            }
            recorder.Record();
            clip = recorder.recorded!;
            Assert.Contains(clip.inputs, e => e.currentGear > 0); // the take shifts up at least once
        }

        using (b.Enter())
        {
            MVK_Package.Register();
            var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
            var recorder = RecorderOf(driver.Car);
            // Play comes at the same moment after the start as Record did in the first context; a
            // step more or less would shift the whole comparison.
            recorder.Play(clip);
            for (int i = 0; i < TakeFrames; i++)
            {
                Assert.Equal(MVK_Recorder.RecorderMode.Play, recorder.mode);
                GameLoop.Tick(TestTrackDriver.Dt);
                // Uses exact equality with no tolerance, so the first frame that differs is named
                // in the message.
                Assert.True(recordedPoses[i] == Pose(driver.Car), $"frame {i}: {Pose(driver.Car)} is not the recorded {recordedPoses[i]}");
            }
            // The mode was still Play before the last tick, so the replay ends within tick 500,
            // neither sooner nor later, and frees the inputs and the gearbox.
            Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
            Assert.False(driver.Car.Inputs!.overridePlayerInputs);
            Assert.False(driver.Car.Inputs.overrideExternalInputs);
            Assert.False(driver.Car.Gearbox!.overrideGear);
        }
    }

    [Fact]
    public void AReplayOnTheSameSceneStartsAtTheFirstPoseAndFollowsTheTake()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
        var recorder = RecorderOf(driver.Car);
        recorder.Record();
        for (int i = 0; i < TakeFrames; i++)
        {
            Script(driver.Inputs, i);
            driver.Run(TestTrackDriver.Dt);
        }
        recorder.Record();
        var clip = recorder.recorded!;
        driver.Set(1f, 0f, -0.5f, 0f);
        // Moves the car off the end of the take, so Play has to bring it back.
        driver.Run(2f); // drive off somewhere else first

        recorder.Play();
        // No tick has run since Play, so the car is put at the first pose by the call itself. The
        // loop below therefore starts at index 1.
        Assert.Equal(clip.transforms[0].position, driver.Car.Transform.Position);
        float worst = 0f;
        for (int i = 1; i < clip.transforms.Length; i++)
        {
            GameLoop.Tick(TestTrackDriver.Dt);
            worst = MathF.Max(worst, Vector3.Distance(clip.transforms[i].position, driver.Car.Transform.Position));
        }
        // Poses need only stay within 0.25 m here, because this world has already been driven in.
        Assert.True(worst < 0.25f, $"the replay strayed {worst} m from the take");
        // Guards against an empty success: a car that hardly moved would also stay close to its
        // take.
        Assert.True(Vector3.Distance(clip.transforms[0].position, clip.transforms[^1].position) > 20f);
    }

    /// <summary>
    /// The second take is still open when Play is called. It must neither reach the store nor
    /// replace the saved clip, so one record remains and the same object is replayed.
    /// </summary>
    [Fact]
    public void PlayWhileRecordingDropsTheTakeAndReplaysTheLastSavedClip()
    {
        var car = SpawnCar(Car());
        var recorder = RecorderOf(car);
        RecordTake(recorder, 0.2f);
        var saved = recorder.recorded;

        recorder.Record();
        RunSeconds(0.1f);
        recorder.Play();

        Assert.Equal(MVK_Recorder.RecorderMode.Play, recorder.mode);
        Assert.Same(saved, recorder.recorded);
        Assert.Single(MVK_Records.Instance!.records);
        Assert.True(car.Inputs!.overridePlayerInputs && car.Gearbox!.overrideGear);
    }

    /// <summary>
    /// Reload alone leaves the overrides on. The recorder lets go in its next step, so code that
    /// needs the car free must wait one tick.
    /// </summary>
    [Fact]
    public void ReloadDuringAReplayEndsItAndReleasesTheCarOnTheNextStep()
    {
        var car = SpawnCar(Car());
        var recorder = RecorderOf(car);
        RecordTake(recorder, 0.5f);
        recorder.Play();
        RunSeconds(0.1f);

        recorder.Reload();
        Assert.True(car.Inputs!.overridePlayerInputs);
        GameLoop.Tick(Dt);
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs.overridePlayerInputs || car.Inputs.overrideExternalInputs || car.Gearbox!.overrideGear);
    }

    [Fact]
    public void SavingWithoutARecordStoreSaysSoAndSavesNothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "drift-no-records-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Broken JSON under the store's resource name makes loading fail, which leaves no
            // store to save to.
            File.WriteAllText(Path.Combine(folder, MVK_Records.ResourceName + ".json"), "{ not a record store");
            ContentAssets.AddSearchPath(folder);
            // Drops the store already loaded, so the next access has to go through the search path
            // added above.
            MVK_Records.cache.Set(null);
            var recorder = RecorderOf(SpawnCar(Car()));
            RecordTake(recorder, 0.1f);

            // A failed save still ends the take: the mode returns to Neutral and no clip is left
            // behind.
            Assert.Null(recorder.recorded);
            Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
            Assert.Contains(Logs.Errors, e => e.StartsWith("Record not saved", StringComparison.Ordinal));
            Assert.DoesNotContain(Logs.Lines, l => l.Message == "Record saved!");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The same facade call starts and stops a recording. StartStopReplay without a clip plays the
    /// one just saved, and with a clip it plays that one.
    /// </summary>
    [Fact]
    public void TheFacadeRecordsReplaysAndStops()
    {
        var car = SpawnCar(Car());
        var recorder = RecorderOf(car);
        MVK.StartStopRecord(car);
        RunSeconds(0.3f);
        MVK.StartStopRecord(car);
        var clip = recorder.recorded!;

        MVK.StartStopReplay(car);
        Assert.Equal(MVK_Recorder.RecorderMode.Play, recorder.mode);
        MVK.StopRecordReplay(car);
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
        // StopRecordReplay frees the car at once, with no tick between, unlike Reload.
        Assert.False(car.Inputs!.overridePlayerInputs || car.Gearbox!.overrideGear);

        MVK.StartStopReplay(car, clip);
        Assert.Equal(MVK_Recorder.RecorderMode.Play, recorder.mode);
        Assert.Contains(Logs.Lines, l => l.Message == "Replaying record " + clip.recordName);
        // The clip is about 0.3 s long, so one second lets it finish without a stop call.
        RunSeconds(1f);
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
    }

    /// <summary>
    /// Both forms, no argument and null, must leave the mode and the player's inputs untouched when
    /// nothing was ever recorded.
    /// </summary>
    [Fact]
    public void PlayWithoutAnyClipDoesNothing()
    {
        var car = SpawnCar(Car());
        var recorder = RecorderOf(car);
        recorder.Play();
        recorder.Play(null);
        Assert.Equal(MVK_Recorder.RecorderMode.Neutral, recorder.mode);
        Assert.False(car.Inputs!.overridePlayerInputs);
    }
}
