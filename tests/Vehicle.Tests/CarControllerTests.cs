/*
 * Tests how the car controller passes data between its modules and its own fields. Behavior
 * presets flow from the settings to the modules, player inputs come from the input module, and
 * vehicle inputs are read back from the axles, lights and clutch. Most tests spawn a car, change a
 * module or setting, advance the game loop and read the car, because the values are copied during
 * a frame and not when they are set. The spawn and destroy events are shared by all cars, so their
 * handlers are removed again after use.
 */
using Drift.Engine;

namespace Drift.Vehicle.Tests;

public class CarControllerTests : VehicleTestBase
{
    [Fact]
    public void SelectedPresetReachesTheModulesOnePhysicsStepAfterEnabling()
    {
        MVK_Settings.Instance!.behaviorSelectedIndex = 3; // "Drift"
        var car = SpawnCar(Car());
        // Spawning alone does not apply the preset: the car still has its own differential type
        // until the first step.
        Assert.Equal(MVK_Differential.DifferentialType.Limited, car.Differential!.differentialType);

        GameLoop.Tick(Dt);

        var preset = MVK_Settings.Instance.behaviorTypes[3];
        Assert.Equal(preset.differentialType, car.Differential.differentialType);
        Assert.True(car.AllWheelColliders.Length == 4 && Array.TrueForAll(car.AllWheelColliders, w => w.driftMode));
        Assert.False(car.Stability!.ESP);
        Assert.Equal(preset.gearShiftingThreshold, car.Gearbox!.shiftThreshold);
        Assert.Equal(preset.steeringCurve, car.Inputs!.steeringCurve);
        Assert.All(car.AxleManager!._axles, a => Assert.Equal(preset.antiRollMinimum, a.antirollForce));
    }

    [Fact]
    public void PresetsSkipACarThatIgnoresThemAndABadIndexIsRefusedOnce()
    {
        var settings = MVK_Settings.Instance!;
        settings.behaviorSelectedIndex = 3;
        var stubborn = SpawnCar(Car("Stubborn") with { IneffectiveBehavior = true });
        GameLoop.Tick(Dt);
        Assert.Equal(MVK_Differential.DifferentialType.Limited, stubborn.Differential!.differentialType);

        // The length is one past the last valid index. The car must keep its own setup, and three
        // frames must log the error once, not once per frame.
        settings.behaviorSelectedIndex = settings.behaviorTypes.Length;
        var other = SpawnCar(Car("Other"));
        GameLoop.RunFrames(3, Dt);
        Assert.Equal(MVK_Differential.DifferentialType.Limited, other.Differential!.differentialType);
        Assert.Single(Logs.Errors, e => e.Contains("outside the behavior presets", StringComparison.Ordinal));
    }

    [Fact]
    public void PlayerInputsFollowTheInputModuleOrBrakeWhenTheCarCannotBeControlled()
    {
        var car = SpawnCar(Car());
        GameLoop.Tick(Dt); // the preset step resets the input module once
        var input = car.Inputs!;
        input.throttleInput = 0.7f;
        input.steerInput = -0.4f;
        input.clutchInput = 0.2f;
        GameLoop.Tick(Dt);
        Assert.Equal((0.7f, -0.4f, 0.2f, 0f, 0f), (car.throttleInput_P, car.steerInput_P, car.clutchInput_P, car.brakeInput_P, car.handbrakeInput_P));

        car.SetCanControl(false);
        GameLoop.Tick(Dt);
        // Throttle, steering, clutch and nitrous drop to 0, while both brakes go to full because
        // the input module's two apply-on-disable flags are on. With the flags cleared below, the
        // brakes drop to 0 as well.
        Assert.Equal((0f, 0f, 0f, 0f, 1f, 1f), (car.throttleInput_P, car.steerInput_P, car.clutchInput_P, car.nosInput_P, car.brakeInput_P, car.handbrakeInput_P));

        input.applyBrakeOnDisable = input.applyHandBrakeOnDisable = false;
        GameLoop.Tick(Dt);
        Assert.Equal((0f, 0f), (car.brakeInput_P, car.handbrakeInput_P));
    }

    [Fact]
    public void VehicleInputsAverageOverEachAxleRole()
    {
        var car = SpawnCar(Car());
        var axles = car.AxleManager!._axles; // front steers and brakes; rear is powered, brakes and handbrakes
        // Disabled axles do not overwrite the inputs set by hand below.
        foreach (var axle in axles) axle.Enabled = false; // stand-still axles: only the car reads them
        axles[0].brakeInput = 0.4f;
        axles[1].brakeInput = 0.8f;
        axles[1].throttleInput = 0.6f;
        axles[0].steerInput = -1f;
        axles[1].handbrakeInput = 1f;
        axles[0].steerAngle = 12f;
        car.Lights!.highBeamHeadlights = true;

        GameLoop.Tick(Dt);

        // Both axles brake, so the result is (0.4 + 0.8) / 2 = 0.6. Throttle, steering and
        // handbrake count only the axle with that role: averaging over both would give 0.3, -0.5
        // and 0.5 instead.
        Assert.Equal(0.6f, car.brakeInput_V, 4);
        Assert.Equal(0.6f, car.throttleInput_V, 4);
        Assert.Equal(-1f, car.steerInput_V);
        Assert.Equal(1f, car.handbrakeInput_V);
        Assert.Equal(12f, car.steerAngle);
        Assert.True(car.highBeamLights);
        Assert.Equal(car.Clutch!.clutchInput, car.clutchInput_V);
    }

    [Fact]
    public void EnablingResetsTheRunningStateAndAnnouncesTheCar()
    {
        var spawned = 0;
        var destroyed = 0;
        // The handlers are kept in variables so that the same delegates can be removed in the
        // finally block; left subscribed, they would go on counting cars of later tests.
        onMVKSpawned onSpawn = _ => spawned++;
        onMVKDestroyed onDestroy = _ => destroyed++;
        MVK_Events.OnMVKSpawned += onSpawn;
        MVK_Events.OnMVKDestroyed += onDestroy;
        try
        {
            var car = SpawnCar(Car());
            GameLoop.RunFrames(5, Dt);
            // Gives the running state values that differ from the defaults, so the reset on
            // enabling can be seen.
            car.speed = 50f;
            car.gearInput_V = 1f;
            car.engineRunning = true;

            car.Enabled = false;
            car.Enabled = true;

            Assert.Equal((0f, 0f, false), (car.speed, car.gearInput_V, car.engineRunning));
            // One announcement comes from spawning and one from enabling again; the single destroy
            // event comes from disabling.
            Assert.Equal(2, spawned);
            Assert.Equal(1, destroyed);
        }
        finally
        {
            MVK_Events.OnMVKSpawned -= onSpawn;
            MVK_Events.OnMVKDestroyed -= onDestroy;
        }
    }

    [Fact]
    public void ACarWithAnAIModuleDoesNotAnnounceItself()
    {
        var spawned = 0;
        onMVKSpawned onSpawn = _ => spawned++;
        MVK_Events.OnMVKSpawned += onSpawn;
        try
        {
            var root = Spawn(() =>
            {
                var r = new GameObject("AI Car", typeof(MVK_CarController));
                // The AI module sits two levels below the controller, so the car has to find it
                // through its children or its add-on holder.
                Child(Child(r, "Other Addons"), "AI").AddComponent<MVK_AI>();
                r.Transform.GetChild(0).GameObject.AddComponent<MVK_OtherAddons>();
                return r;
            });
            // Switching the car off and on repeats the enabling, so the zero covers both the spawn
            // and the second activation.
            root.SetActive(false);
            root.SetActive(true);
            Assert.Equal(0, spawned);
        }
        finally
        {
            MVK_Events.OnMVKSpawned -= onSpawn;
        }
    }

    [Fact]
    public void EngineSwitchesWorkWithoutAnEngineModule()
    {
        // The car has a controller and no modules at all. Engine calls and frames must pass
        // without errors, and values derived from the drivetrain must read 0.
        var root = Spawn(() => new GameObject("Bare", typeof(MVK_CarController)));
        var car = root.GetComponent<MVK_CarController>()!;
        car.StartEngine();
        car.SetEngine(false);
        GameLoop.RunFrames(2, Dt);
        Assert.Empty(Logs.Errors);
        Assert.Equal(0f, car.maximumSpeed);
        Assert.Equal(0f, car.tractionWheelRPM2EngineRPM);
    }
}
