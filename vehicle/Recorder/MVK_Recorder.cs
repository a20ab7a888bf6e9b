using System.Collections;
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Diagnostics;

namespace Drift.Vehicle;

/// <summary>
/// Add-on module that records a drive and replays it. While recording it samples, every physics step before the
/// car's modules run, the inputs the car applies in that step, the gear, the light switches, the pose and the
/// velocities; stopping saves the take as a clip in the record store <see cref="MVK_Records"/>. A replay puts the
/// car at the clip's first pose and then, one entry per physics step, feeds the inputs back through the input module
/// and the gearbox and sets the recorded velocities, so the car drives the take again through its own drivetrain.
/// </summary>
public class MVK_Recorder : MVK_Component
{
    public enum RecorderMode { Neutral = 0, Play = 1, Record = 2 }

    /// <summary>Samples reserved when recording starts: a minute at the default step, so a take rarely grows.</summary>
    public const int ReservedSamples = 3000;

    /// <summary>One recording: its name and one entry per recorded physics step, in step order.</summary>
    public sealed class RecordedClip
    {
        public string recordName = "New Record";
        public VehicleInput[] inputs = Array.Empty<VehicleInput>();
        public VehicleTransform[] transforms = Array.Empty<VehicleTransform>();
        public VehicleVelocity[] rigids = Array.Empty<VehicleVelocity>();
    }

    /// <summary>The inputs, gear and light switches of one step; inputs 0..1 (steering −1..1).</summary>
    public struct VehicleInput
    {
        public float throttleInput, brakeInput, steerInput, handbrakeInput, clutchInput, nosInput;
        public int direction;
        public int currentGear;
        public MVK_Gearbox.CurrentGearState.GearState gearState;
        public bool NGear, lowBeamHeadLightsOn, highBeamHeadLightsOn, indicatorsLeft, indicatorsRight, indicatorsAll;
        /// <summary>The gearbox was changing gear in this step (the car's clutch follows it).</summary>
        public bool shiftingNow;

        public VehicleInput()
        {
            throttleInput = brakeInput = steerInput = handbrakeInput = clutchInput = nosInput = 0f;
            direction = 1;
            currentGear = 0;
            gearState = MVK_Gearbox.CurrentGearState.GearState.InForwardGear;
            NGear = lowBeamHeadLightsOn = highBeamHeadLightsOn = indicatorsLeft = indicatorsRight = indicatorsAll = false;
            shiftingNow = false;
        }
    }

    /// <summary>World position (m) and rotation of the car's root.</summary>
    public struct VehicleTransform
    {
        public Vector3 position;
        public Quaternion rotation;
    }

    /// <summary>World velocity (m/s) and angular velocity (rad/s) of the car's body.</summary>
    public struct VehicleVelocity
    {
        public Vector3 velocity;
        public Vector3 angularVelocity;
    }

    /// <summary>The clip to replay: the last one saved or given.</summary>
    public RecordedClip? recorded;
    public List<VehicleInput> Inputs = new();
    public List<VehicleTransform> Transforms = new();
    public List<VehicleVelocity> Rigidbodies = new();
    public RecorderMode mode = RecorderMode.Neutral;

    // One record reused for the whole replay: the input module reads it by reference.
    readonly MVK_Inputs replayInputs = new();
    // Each replay's routines carry its number, so routines of an earlier replay never act on a later one.
    int replayNumber;
    int takeNumber;
    // The entry whose gear the next replayed step runs with.
    int gearIndex;

    /// <summary>True while recording.</summary>
    public bool isRecording => mode == RecorderMode.Record;

    /// <summary>True while replaying.</summary>
    public bool isPlaying => mode == RecorderMode.Play;

    // Samples the step's state before any module of the car changes it.
    protected override int UpdateOrder => -20;

    protected override void Start()
    {
        base.Start();
        Inputs = new List<VehicleInput>();
        Transforms = new List<VehicleTransform>();
        Rigidbodies = new List<VehicleVelocity>();
    }

    /// <summary>Starts recording (dropping the samples of an earlier take), or stops and saves the take.</summary>
    public void Record()
    {
        if (mode == RecorderMode.Record)
        {
            mode = RecorderMode.Neutral;
            SaveRecord();
            return;
        }
        mode = RecorderMode.Record;
        StartRoutine(TakeGearStates(++takeNumber));
        Inputs.Clear();
        Transforms.Clear();
        Rigidbodies.Clear();
        Inputs.EnsureCapacity(ReservedSamples);
        Transforms.EnsureCapacity(ReservedSamples);
        Rigidbodies.EnsureCapacity(ReservedSamples);
    }

    /// <summary>
    /// Saves the take as a clip named after the number of clips already stored and the car object's name ("0_Car"),
    /// keeps it as <see cref="recorded"/> and appends it to the store. Without a store: an error line, nothing saved.
    /// </summary>
    public void SaveRecord()
    {
        var store = MVK_Records.Instance;
        if (store is null)
        {
            Log.Error("Record not saved: the record store \"" + MVK_Records.ResourceName + "\" could not be loaded.");
            return;
        }
        Log.Info("Record saved!");
        var clip = new RecordedClip
        {
            recordName = store.records.Count.ToString(CultureInfo.InvariantCulture) + "_" + CarName(),
            inputs = Inputs.ToArray(),
            transforms = Transforms.ToArray(),
            rigids = Rigidbodies.ToArray(),
        };
        recorded = clip;
        store.records.Add(clip);
    }

    /// <summary>
    /// Starts replaying <see cref="recorded"/> (a take being recorded is dropped unsaved), or stops a replay.
    /// Nothing without a clip.
    /// </summary>
    public void Play()
    {
        if (recorded is null) return;
        mode = mode == RecorderMode.Play ? RecorderMode.Neutral : RecorderMode.Play;
        OverrideVehicle(mode == RecorderMode.Play);
        if (mode != RecorderMode.Play) return;

        var clip = recorded;
        int number = ++replayNumber;
        gearIndex = 0;
        StartRoutine(ReplayInputs(clip, number));
        if (clip.transforms.Length > 0)
        {
            var car = CarController;
            if (car is not null)
            {
                var first = clip.transforms[0];
                var t = car.Transform;
                // Moving the root re-derives the body's pose through its centre of mass, which rounds; a car
                // already standing at the first pose is left untouched so its replay stays exact.
                if (t.Position != first.position || t.Rotation != first.rotation)
                    t.SetPositionAndRotation(first.position, first.rotation);
            }
        }
        StartRoutine(ReplayVelocities(clip, number));
    }

    /// <summary>Replays <paramref name="clip"/> (keeping it as <see cref="recorded"/>); nothing without a clip.</summary>
    public void Play(RecordedClip? clip)
    {
        if (clip is null) return;
        recorded = clip;
        Log.Info("Replaying record " + clip.recordName);
        Play();
    }

    /// <summary>Ends recording (unsaved) or replaying and hands the car back to its driver.</summary>
    public void Stop()
    {
        mode = RecorderMode.Neutral;
        OverrideVehicle(false);
    }

    /// <summary>Back to neutral; a running replay ends on its next step and releases the car then.</summary>
    public void Reload() => mode = RecorderMode.Neutral;

    /// <summary>Sets or clears the input module's and the gearbox's overrides.</summary>
    public void OverrideVehicle(bool state)
    {
        var car = CarController;
        if (car is null) return;
        if (car.Inputs is { } input)
        {
            input.overrideExternalInputs = state;
            input.overridePlayerInputs = state;
        }
        if (car.Gearbox is { } gearbox) gearbox.overrideGear = state;
    }

    protected override void FixedUpdate()
    {
        if (mode == RecorderMode.Record) Sample();
        else if (mode == RecorderMode.Play)
        {
            OverrideVehicle(true);
            if (recorded is not null && gearIndex < recorded.inputs.Length) ApplyGear(recorded.inputs[gearIndex++]);
        }
    }

    // Runs in the step itself, before the gearbox: the car has already copied the gearbox's previous step, as it
    // had when the take was recorded.
    void ApplyGear(in VehicleInput entry)
    {
        var gearbox = CarController?.Gearbox;
        if (gearbox is null) return;
        gearbox.OverrideGear(entry.currentGear, entry.gearState);
        // What the gearbox's own step derives from its state.
        gearbox.gearInput = entry.gearState is MVK_Gearbox.CurrentGearState.GearState.Park or MVK_Gearbox.CurrentGearState.GearState.Neutral ? 0f : 1f;
        gearbox.shiftingNow = entry.shiftingNow;
    }

    void Sample()
    {
        var car = CarController;
        if (car is null) return;
        var gearbox = car.Gearbox;
        // The axles take the car's player-side inputs; these are what the wheels apply in this step.
        Inputs.Add(new VehicleInput
        {
            throttleInput = car.throttleInput_P,
            brakeInput = car.brakeInput_P,
            steerInput = car.steerInput_P,
            handbrakeInput = car.handbrakeInput_P,
            clutchInput = car.clutchInput_P,
            nosInput = car.nosInput_P,
            direction = car.direction,
            currentGear = gearbox is not null ? gearbox.currentGear : car.currentGear,
            gearState = gearbox?.currentGearState?.gearState ?? MVK_Gearbox.CurrentGearState.GearState.InForwardGear,
            NGear = car.NGearNow,
            lowBeamHeadLightsOn = car.lowBeamLights,
            highBeamHeadLightsOn = car.highBeamLights,
            indicatorsLeft = car.indicatorsLeftLights,
            indicatorsRight = car.indicatorsRightLights,
            indicatorsAll = car.indicatorsAllLights,
        });
        var t = car.Transform;
        Transforms.Add(new VehicleTransform { position = t.Position, rotation = t.Rotation });
        var rigid = car.Rigid;
        Rigidbodies.Add(rigid is null
            ? default
            : new VehicleVelocity { velocity = rigid.Velocity, angularVelocity = rigid.AngularVelocity });
    }

    // The gearbox settles its gear state in its own step (a shift starting puts it in neutral): each entry takes
    // the state and shift the gearbox ran the step with, once the step is over.
    IEnumerator TakeGearStates(int take)
    {
        while (true)
        {
            yield return WaitFixedStep.Instance;
            if (mode != RecorderMode.Record || take != takeNumber) yield break;
            var gearbox = CarController?.Gearbox;
            int last = Inputs.Count - 1;
            if (gearbox?.currentGearState is null || last < 0) continue;
            var entry = Inputs[last];
            entry.gearState = gearbox.currentGearState.gearState;
            entry.shiftingNow = gearbox.shiftingNow;
            Inputs[last] = entry;
        }
    }

    IEnumerator ReplayInputs(RecordedClip clip, int number)
    {
        for (int i = 0; ; i++)
        {
            if (i >= clip.inputs.Length || mode != RecorderMode.Play || number != replayNumber)
            {
                EndReplay(number);
                yield break;
            }
            OverrideVehicle(true);
            Apply(clip.inputs[i]);
            yield return WaitFixedStep.Instance;
        }
    }

    IEnumerator ReplayVelocities(RecordedClip clip, int number)
    {
        for (int i = 0; ; i++)
        {
            if (i >= clip.rigids.Length || mode != RecorderMode.Play || number != replayNumber)
            {
                EndReplay(number);
                yield break;
            }
            var rigid = CarController?.Rigid;
            if (rigid is not null)
            {
                rigid.Velocity = clip.rigids[i].velocity;
                rigid.AngularVelocity = clip.rigids[i].angularVelocity;
            }
            yield return WaitFixedStep.Instance;
        }
    }

    void EndReplay(int number)
    {
        if (number != replayNumber) return; // a later replay owns the car now
        if (mode == RecorderMode.Play) mode = RecorderMode.Neutral;
        OverrideVehicle(false);
    }

    protected override void OnDisable()
    {
        bool wasPlaying = mode == RecorderMode.Play;
        base.OnDisable();
        // Disabling stops the replay routines before they could hand the car back.
        if (wasPlaying) OverrideVehicle(false);
    }

    void Apply(in VehicleInput entry)
    {
        var car = CarController;
        if (car is null) return;
        replayInputs.throttleInput = entry.throttleInput;
        replayInputs.brakeInput = entry.brakeInput;
        replayInputs.steerInput = entry.steerInput;
        replayInputs.handbrakeInput = entry.handbrakeInput;
        replayInputs.clutchInput = entry.clutchInput;
        replayInputs.nosInput = entry.nosInput;
        if (car.Inputs is { } input)
        {
            input.inputs = replayInputs;
            input.overridePlayerInputs = true;
            // The car reads the module before the module runs in a frame; hand it the values now so the entry
            // reaches the wheels in the step it was recorded for.
            input.throttleInput = entry.throttleInput;
            input.brakeInput = entry.brakeInput;
            input.steerInput = entry.steerInput;
            input.handbrakeInput = entry.handbrakeInput;
            input.clutchInput = entry.clutchInput;
            input.nosInput = entry.nosInput;
        }
        if (car.Lights is { } lights)
        {
            lights.lowBeamHeadlights = entry.lowBeamHeadLightsOn;
            lights.highBeamHeadlights = entry.highBeamHeadLightsOn;
            lights.indicatorsLeft = entry.indicatorsLeft;
            lights.indicatorsRight = entry.indicatorsRight;
            lights.indicatorsAll = entry.indicatorsAll;
        }
    }

    string CarName() => CarController?.GameObject.Name ?? GameObject.Name;
}
