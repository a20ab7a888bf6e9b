using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle.Tests.Driving;

/// <summary>Drives one car on the test track headless, one physics step per frame, through its input module.</summary>
public sealed class TestTrackDriver
{
    public readonly MVK_CarController Car;
    public readonly MVK_Inputs Inputs = new();
    public const float Dt = 0.02f;

    TestTrackDriver(MVK_CarController car)
    {
        Car = car;
        Car.Inputs!.OverrideInputs(Inputs);
    }

    /// <summary>Builds the track, registers the player cars and spawns <paramref name="template"/> at rest.</summary>
    public static TestTrackDriver Start(string template, Vector3? position = null)
    {
        TestTrackScene.Build();
        PlayerCarTemplates.Register();
        var car = MVK.SpawnMVR(template, position ?? TestTrackScene.SpawnPosition, Quaternion.Identity, true, true, true)!;
        var driver = new TestTrackDriver(car);
        driver.Set(0f, 0f, 0f, 0f);
        driver.Run(1.5f); // settle on the springs and let the engine start
        return driver;
    }

    public void Set(float throttle, float brake, float steer, float handbrake, float nos = 0f)
    {
        Inputs.throttleInput = throttle;
        Inputs.brakeInput = brake;
        Inputs.steerInput = steer;
        Inputs.handbrakeInput = handbrake;
        Inputs.nosInput = nos;
    }

    /// <summary>Runs whole frames for <paramref name="seconds"/>; <paramref name="perStep"/> sees the car after each.</summary>
    public void Run(float seconds, Action<MVK_CarController>? perStep = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            // A change of who drives resets the record; hand it over again every frame, as the replay does.
            if (!Car.Inputs!.overridePlayerInputs || !ReferenceEquals(Car.Inputs.inputs, Inputs)) Car.Inputs.OverrideInputs(Inputs);
            GameLoop.Tick(Dt);
            perStep?.Invoke(Car);
        }
    }

    /// <summary>Steering that holds the car on the lane at x = 0 heading +Z, as a driver would on a straight.</summary>
    public float LaneKeepingSteer()
    {
        float yaw = Car.Transform.EulerAngles.Y;
        if (yaw > 180f) yaw -= 360f;
        return Math.Clamp(-0.02f * Car.Transform.Position.X - 0.05f * yaw, -0.3f, 0.3f);
    }

    /// <summary>Full throttle on the lane for <paramref name="seconds"/>; returns the speed reached (km/h).</summary>
    public float SpeedAfterFullThrottle(float seconds)
    {
        Set(1f, 0f, 0f, 0f);
        Run(seconds, _ => Inputs.steerInput = LaneKeepingSteer());
        return Car.speed;
    }

    /// <summary>Full throttle until the car reaches <paramref name="kmh"/> (at most <paramref name="maxSeconds"/>).</summary>
    public bool AccelerateTo(float kmh, float maxSeconds = 40f)
    {
        Set(1f, 0f, 0f, 0f);
        for (float t = 0f; t < maxSeconds; t += Dt)
        {
            Inputs.steerInput = LaneKeepingSteer();
            Run(Dt);
            if (Car.speed >= kmh) return true;
        }
        return false;
    }

    public bool AllWheelsGrounded()
    {
        foreach (var w in Car.AllWheelColliders)
            if (!w.isGrounded) return false;
        return true;
    }
}
