using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests;

/// <summary>
/// Holds a car in the air with its wheels free and passes the differential's torque to the powered wheels (half each),
/// the way the axles do on the road; the powered axles take the player's throttle.
/// </summary>
public sealed class TestStand : Behaviour
{
    public MVK_CarController? Car;

    protected override void FixedUpdate()
    {
        if (Car?.Differential is not { } differential) return;
        var perWheel = differential.receivedTorqueAsNM * differential.finalDriveRatio / 2f;
        foreach (var axle in Car.PoweredAxles)
        {
            axle.throttleInput = Car.throttleInput_P;
            SetTorque(axle.leftWheelCollider, perWheel);
            SetTorque(axle.rightWheelCollider, perWheel);
        }
    }

    private static void SetTorque(MVK_WheelCollider? wheel, float torque)
    {
        if (wheel?.WheelCollider is { } collider) collider.MotorTorque = torque;
    }

    public static MVK_CarController Mount(MVK_CarController car)
    {
        var rigid = car.Rigid!;
        rigid.UseGravity = false;
        rigid.Constraints = RigidbodyConstraints.FreezeAll;
        car.Transform.Position = new Vector3(0f, 5f, 0f); // nothing below: the wheels spin freely
        car.GameObject.AddComponent<TestStand>().Car = car;
        return car;
    }
}

public class TestStandTests : VehicleTestBase
{
    private static MVK_CarController StandCar(MVK_Gearbox.TransmissionType transmission)
    {
        MVK_VehicleTemplateBuilder.Register(Car("Stand Car") with { Transmission = transmission });
        var car = MVK.SpawnMVR("Stand Car", Vector3.Zero, Quaternion.Identity, false, true, false)!;
        MVK.RegisterPlayerVehicle(car, true, false);
        return TestStand.Mount(car);
    }

    /// <summary>The driver's throttle, through the input manager's record (and the input module's own field).</summary>
    private static void Throttle(MVK_CarController car, float value)
    {
        var manager = MVK_InputManager.Instance;
        if (!manager.overrideInputs) manager.OverrideInputs(new MVK_Inputs());
        manager.inputs.throttleInput = value;
        car.Inputs!.throttleInput = value;
    }

    [Fact]
    public void ASpawnedPlayerCarStartsIdlesRevsInNeutralAndDrivesItsWheelsInGear()
    {
        var car = StandCar(MVK_Gearbox.TransmissionType.Automatic);
        var engine = car.Engine!;
        var gearbox = car.Gearbox!;
        Assert.Same(car, MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.True(car.IsControllableByPlayer());
        Assert.False(car.engineRunning);

        // Start: one second of cranking without fuel, then the idle governor holds the engine near 800 rpm.
        engine.StartEngine();
        RunSeconds(0.5f);
        Assert.True(car.engineStarting);
        Assert.Equal(0f, engine.fuelInput);
        RunSeconds(4f);
        Assert.True(car.engineRunning);
        Assert.InRange(car.engineRPM, 780f, 820f);
        Assert.Equal(1f, car.clutchInput_V); // below the engage speed the clutch stays pressed
        Assert.Equal(0f, car.producedGearboxTorque);

        // Neutral, full throttle: the rpm climbs and the limiter holds it under the top speed.
        gearbox.ShiftToN();
        Throttle(car, 1f);
        var peak = 0f;
        var cuts = 0;
        for (var i = 0; i < 150; i++)
        {
            GameLoop.Tick(Dt);
            peak = MathF.Max(peak, car.engineRPM);
            if (engine.cutFuel) cuts++;
        }
        Assert.True(car.NGearNow);
        Assert.Equal(0f, car.gearInput_V);
        Assert.InRange(peak, 6825f, 7000f);
        Assert.InRange(cuts, 1, 149); // the fuel comes and goes at the limiter
        Assert.Equal(0f, car.producedGearboxTorque);

        // Back in gear: the clutch closes, the gearbox hands on the clutch's torque times first gear, and the free wheels
        // spin up until they carry the engine to its top speed; the body does not move, so the automatic stays in first.
        gearbox.ShiftToN();
        var peakGearboxTorque = 0f;
        for (var i = 0; i < 150; i++)
        {
            GameLoop.Tick(Dt);
            Assert.Equal(car.Clutch!.producedTorqueAsNM, gearbox.receivedTorqueAsNM, 3);
            Assert.Equal(gearbox.receivedTorqueAsNM * 4.35f * gearbox.gearInput, gearbox.producedTorqueAsNM, 2);
            peakGearboxTorque = MathF.Max(peakGearboxTorque, gearbox.producedTorqueAsNM);
        }
        Assert.False(car.NGearNow);
        Assert.Equal((0, 4.35f, 0f), (car.currentGear, car.currentGearRatio, car.clutchInput_V));
        Assert.InRange(peakGearboxTorque, 0.5f * 300f * 4.35f, 1f * 300f * 4.35f);
        Assert.InRange(car.speed, -0.5f, 0.5f);
        Assert.InRange(car.engineRPM, 6700f, 7000f);
        Assert.True(car.tractionWheelRPM2EngineRPM >= car.engineRPM, "the free wheels run at or ahead of the engine");

        // The car's drivetrain figures, with r = 0.34 m, first gear 4.35 and final drive 3.73.
        const float r = 0.34f, ratio = 4.35f, final = 3.73f;
        var wheelRpm = car.tractionWheelRPM2EngineRPM / (ratio * final);
        Assert.Equal(wheelRpm * r * MathF.PI * 2f * 60f / 1000f, car.wheelRPM2Speed, 0.01f * car.wheelRPM2Speed);
        Assert.Equal(r * MathF.PI * 2f * 60f / 1000f * (car.engineRPM / ratio / final), car.targetWheelSpeedForCurrentGear, 0.05f);
        Assert.Equal(2f * MathF.PI * r * 7000f / 0.85f / final * 60f / 1000f, car.maximumSpeed, 0.5f);
    }

    [Fact]
    public void ADrivenCarAllocatesNothingPerFrame()
    {
        var car = StandCar(MVK_Gearbox.TransmissionType.Manual);
        car.Engine!.engineRunning = true;
        GameLoop.Tick(Dt); // the preset step resets the input module once
        Throttle(car, 1f);
        GameLoop.RunFrames(100, Dt); // warm up: first-use caches, the clutch closes, the wheels spin up
        // The registry's worker probe decides after a second by when a worker answered; pin the main-thread path so
        // that timing on a busy machine cannot change what is measured.
        MVK_SceneManager.Existing!.mutlithreadingSupported = false;
        GameLoop.RunFrames(25, Dt);

        var allocated = Drift.Tests.SteadyAllocation.Bytes(() => GameLoop.RunFrames(50, Dt));

        Assert.True(car.producedGearboxTorque != 0f || car.engineRPM > 6000f);
        Assert.Equal(0, allocated);
    }
}
