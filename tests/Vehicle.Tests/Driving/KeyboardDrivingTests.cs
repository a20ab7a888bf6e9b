/*
 * Loads the track scene and plays it with a fake keyboard, so a key press has to travel through
 * input and car control before the car moves. Keys are held down while simulated time passes, and
 * the results are read from the player car that the scene itself spawned.
 */
using Drift.Engine;
using Drift.Engine.Input;

namespace Drift.Vehicle.Tests.Driving;

/// <summary>The whole input path on the registered track: keyboard, input manager, the car's input module, the car.</summary>
public class KeyboardDrivingTests : VehicleTestBase
{
    private readonly TestInputBackend keys = new();

    /// <summary>
    /// Replaces the real input with the test keyboard and clears any input actions set earlier,
    /// before a scene is loaded.
    /// </summary>
    public KeyboardDrivingTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = keys;
        MVK_InputActions.Set(null);
    }

    [Fact]
    public void ThePlayerDrivesTheTrackCarWithTheKeyboard()
    {
        TestTrackScene.Register();
        SceneManager.LoadScene(TestTrackScene.SceneName);
        // Gives the scene time to spawn the player car and let it settle, so the start position is
        // taken from a car at rest.
        GameLoop.RunSeconds(1.5f, Dt);
        var car = MVK_SceneManager.Instance.activePlayerVehicle!;
        float startZ = car.Transform.Position.Z;

        keys.SetKey(Key.W, true);
        GameLoop.RunSeconds(4f, Dt);
        Assert.True(car.speed > 30f, $"speed {car.speed:F1} km/h after 4 s on the throttle key");
        Assert.True(car.Transform.Position.Z > startZ + 15f);

        // W is still held, so the car is moving and the steering can change its heading.
        keys.SetKey(Key.A, true);
        GameLoop.RunSeconds(1f, Dt);
        Assert.True(car.steerInput_P < -0.1f, $"steering {car.steerInput_P:F2}");
        float yaw = car.Transform.EulerAngles.Y;
        // Yaw is read as an angle from 0 to 360, so a left turn from about 0 wraps round: 20
        // degrees to the left reads 340 and passes, 20 to the right reads 20 and fails. The limit
        // of 355 asks for at least 5 degrees.
        Assert.InRange(yaw, 180f, 355f); // turned left
    }
}
