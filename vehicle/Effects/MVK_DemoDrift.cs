using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>
/// With the environment variable <see cref="Variable"/> set to "1", the player car drives itself into a lasting
/// power slide: a run-up, a handbrake flick, then full throttle on full lock, so its skid marks and tyre smoke can be
/// looked at without a driver. Otherwise it does nothing.
/// </summary>
public sealed class MVK_DemoDrift : Behaviour
{
    public const string Variable = "DRIFT_DEMO_DRIFT";

    /// <summary>Seconds of straight run-up, then of handbrake flick.</summary>
    public const float RunUp = 2.5f, Flick = 0.5f;

    readonly MVK_Inputs inputs = new();
    MVK_CarController? car;
    float time;

    protected override void Start()
    {
        base.Start();
        if (Environment.GetEnvironmentVariable(Variable) != "1") Enabled = false;
        else car = GetComponent<MVK_CarController>();
    }

    protected override void Update()
    {
        base.Update();
        var module = car?.Inputs;
        if (module is null || !car!.IsControllableByPlayer()) return;
        time += Time.DeltaTime;
        bool runUp = time < RunUp, flick = !runUp && time < RunUp + Flick;
        inputs.throttleInput = runUp ? 1f : flick ? 0.4f : 1f;
        inputs.steerInput = runUp ? 0f : 1f;
        inputs.handbrakeInput = flick ? 1f : 0f;
        inputs.brakeInput = 0f;
        if (!module.overridePlayerInputs || !ReferenceEquals(module.inputs, inputs)) module.OverrideInputs(inputs);
    }
}
