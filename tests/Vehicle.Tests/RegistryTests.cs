/*
 * Exercises the scene registry's bookkeeping: which car is the player's, which cars are listed,
 * and which events follow a change. Cars announce themselves when they are spawned or enabled, and
 * RegisterPlayer and DeRegisterPlayer set the player's car by hand. Change events are raised on a
 * later frame, so a tick has to come between a registration and the check for its event. Settings
 * are written before the registry is first read, since it applies them when it wakes.
 */
using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle.Tests;

public class RegistryTests : VehicleTestBase
{
    [Fact]
    public void TheLastAnnouncedCarBecomesThePlayerVehicleAndEachCarIsListedOnce()
    {
        var registry = MVK_SceneManager.Instance;
        var first = SpawnCar(Car("First"));
        var second = SpawnCar(Car("Second"));
        // Toggling announces both cars again, second last. The list must still hold two entries,
        // and the player's car must be the one announced last.
        first.Enabled = false;
        first.Enabled = true;
        second.Enabled = false;
        second.Enabled = true;

        Assert.Same(second, registry.activePlayerVehicle);
        Assert.Equal(new[] { first, second }, registry.allVehicles);

        Destroy(first);
        Assert.Equal(new[] { second }, registry.allVehicles);
    }

    private static void Destroy(MVK_CarController car)
    {
        EngineObject.Destroy(car.GameObject);
        // The tick gives the engine a frame to carry out the destruction before the caller reads
        // the list.
        GameLoop.Tick(Dt);
    }

    /// <summary>
    /// The counter is read before and after each tick: before it to show that the event is not
    /// raised inside the registration call, after it to show that it arrives.
    /// </summary>
    [Fact]
    public void ChangeEventsFollowOneFrameLateAndOnlyForADifferentVehicle()
    {
        var changed = 0;
        var changedTo = new List<MVK_CarController>();
        onVehicleChanged onChanged = () => changed++;
        onVehicleChangedToVehicle onChangedTo = v => changedTo.Add(v);
        MVK_Events.OnVehicleChanged += onChanged;
        MVK_Events.OnVehicleChangedToVehicle += onChangedTo;
        try
        {
            var registry = MVK_SceneManager.Instance;
            var a = SpawnCar(Car("A"));
            Assert.Equal(0, changed);
            GameLoop.Tick(Dt);
            Assert.Equal((1, 1), (changed, changedTo.Count));

            // The same car again is no change, so the count stays at 1 even after a tick.
            registry.RegisterPlayer(a);
            GameLoop.Tick(Dt);
            Assert.Equal(1, changed);

            var b = SpawnCar(Car("B"));
            // Spawning has already announced B, so this second registration must not add an event:
            // the count goes from 1 to 2, not to 3.
            registry.RegisterPlayer(b);
            Assert.Equal(1, changed);
            GameLoop.Tick(Dt);
            Assert.Equal(2, changed);
            Assert.Equal(new[] { a, b }, changedTo);

            registry.DeRegisterPlayer(); // clearing raises nothing
            GameLoop.Tick(Dt);
            Assert.Equal(2, changed);
            // Deregistering takes control away from the car and empties the player slot, yet the
            // car stays listed because it still exists.
            Assert.False(b.canControl);
            Assert.Contains(b, registry.allVehicles);
            Assert.Null(registry.activePlayerVehicle);
        }
        finally
        {
            // The handlers are removed even when an assertion throws, so they do not go on
            // counting after this test.
            MVK_Events.OnVehicleChanged -= onChanged;
            MVK_Events.OnVehicleChangedToVehicle -= onChangedTo;
        }
    }

    /// <summary>
    /// The second argument sets control and the third the engine. The car starts with its engine
    /// off, so a running engine can be put down to the call.
    /// </summary>
    [Fact]
    public void RegisterFormsSetControlAndEngine()
    {
        var car = SpawnCar(Car(), engineRunning: false);
        MVK_SceneManager.Instance.RegisterPlayer(car, false, true);
        Assert.False(car.canControl);
        Assert.True(car.Engine!.engineRunning);
    }

    [Fact]
    public void SetBehaviorTurnsPresetsOnAndRefusesAnIndexOutsideThem()
    {
        var settings = MVK_Settings.Instance!;
        // Switched off first, so that finding it on below proves SetBehavior did it.
        settings.overrideBehavior = false;
        var raised = 0;
        onBehaviorChanged onChange = () => raised++;
        MVK_Events.OnBehaviorChanged += onChange;
        try
        {
            Assert.True(MVK_SceneManager.SetBehavior(1));
            Assert.True(settings.overrideBehavior);
            Assert.Equal(1, settings.behaviorSelectedIndex);

            // One index below the range and one just past its end. Each is refused with one error
            // line, leaving the selection at 1 and raising no event.
            Assert.False(MVK_SceneManager.SetBehavior(-1));
            Assert.False(MVK_SceneManager.SetBehavior(settings.behaviorTypes.Length));
            Assert.Equal(1, settings.behaviorSelectedIndex);
            Assert.Equal(1, raised);
            Assert.Equal(2, Logs.Errors.Count());
        }
        finally
        {
            MVK_Events.OnBehaviorChanged -= onChange;
        }
    }

    [Fact]
    public void WakeAppliesTheTimeStepAndFrameRateOverrides()
    {
        var settings = MVK_Settings.Instance!;
        settings.fixedTimeStep = 0.01f;
        settings.maxFPS = 50;
        _ = MVK_SceneManager.Instance;
        Assert.Equal(0.01f, Time.FixedDeltaTime);
        Assert.Equal(50, Time.TargetFrameRate);
    }

    [Fact]
    public void WorkerProbeReportsUnsupportedSilentlyWhenSwitchedOff()
    {
        MVK_Settings.Instance!.multithreading = false;
        var registry = MVK_SceneManager.Instance;
        // Long enough to pass the one second after which the probe decides.
        RunSeconds(1.2f);
        Assert.False(registry.mutlithreadingSupported);
        Assert.False(registry.asyncAttempted);
        Assert.Empty(Logs.Warnings);
    }

    [Fact]
    public void TransportPlacesTheVehicleRoot()
    {
        var car = SpawnCar(Car());
        var pose = (new Vector3(10f, 1f, -5f), Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f));
        // Without a car argument the player's vehicle is moved, which here is the car just
        // spawned. The overload further down names its car.
        MVK.Transport(pose.Item1, pose.Item2);
        Assert.Equal(pose.Item1, car.Transform.Position);

        MVK.Transport(car, Vector3.Zero, Quaternion.Identity, false);
        Assert.Equal(Vector3.Zero, car.Transform.Position);
    }
}
