/*
 * Exercises three small example components through the values they leave behind: status text and
 * throttle input, collider layers, and an animator flag. The tests add the component to a game
 * object, step the loop and then read the result. The order of setup matters, since the override
 * example is first stepped with no car and the prop is switched on only once its child exists.
 */
using Drift.Engine;
using Drift.Engine.Physics;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Demo;

public class ExampleScriptTests : VehicleTestBase
{
    [Fact]
    public void OverrideExampleDrivesThePlayerCarFromItsSlidersAndReportsIt()
    {
        var example = new GameObject("Override").AddComponent<MVK_UI_OverrideVehicleExample>();
        example.statusText = new GameObject("Status").AddComponent<Text>();
        example.throttle = new GameObject("Throttle").AddComponent<Slider>();
        // Stepped with no player car in the scene, which must give "Disabled" and not an
        // exception.
        GameLoop.Tick(Dt);
        Assert.Equal("Status: Disabled", example.statusText.Value);

        var car = SpawnCar(Car());
        RunSeconds(0.04f);
        // With a car present but the override off, the text shows the flag itself, hence "False"
        // and not "Disabled".
        Assert.Equal("Status: False", example.statusText.Value);

        example.throttle.Value = 0.7f;
        example.EnableOverride();
        RunSeconds(0.04f);
        Assert.Equal("Status: Enabled", example.statusText.Value);
        // The slider's 0.7 has to arrive as the car's player throttle, so this covers the whole
        // way from UI to input and not just the status text.
        Assert.Equal(0.7f, car.throttleInput_P, 3);

        example.DisableOverride();
        GameLoop.Tick(Dt);
        Assert.Equal("Status: False", example.statusText.Value);
    }

    [Fact]
    public void PropLetsWheelsThroughAndGoesToThePropLayer()
    {
        var go = new GameObject("Cone");
        // Kept inactive while it is put together, so that when it is switched on both the root's
        // and the child's colliders are there to be found.
        go.SetActive(false);
        var child = new GameObject("Base");
        child.Transform.SetParent(go.Transform, false);
        var colliders = new[] { go.AddComponent<BoxCollider>(), child.AddComponent<BoxCollider>() };
        go.AddComponent<MVK_Prop>();
        go.SetActive(true);

        // Turns a layer index into a mask bit, for example index 3 into 8. Masking with it below
        // lets the colliders exclude further layers without failing the test.
        var wheelBit = 1 << Layers.NameToLayer(MVK_Package.WheelColliderLayer);
        Assert.All(colliders, c => Assert.Equal(wheelBit, c.ExcludeLayers & wheelBit));
        Assert.Equal(Layers.NameToLayer(MVK_Package.PropLayer), go.Layer);
    }
}

public class DriverFigureTests : VehicleTestBase
{
    /// <summary>
    /// The two thresholds form a hysteresis band. From rest, -1.5 is not yet reversing; -2.5
    /// switches it on and -1.5 keeps it on; -0.5 switches it off and the final -1.5 keeps it off.
    /// One speed thus gives different answers depending on what came before.
    /// </summary>
    [Fact]
    public void ReversingStartsAtMinusTwoAndEndsAboveMinusOneKeepingItsStateBetween()
    {
        var car = SpawnCar(Car());
        var driver = car.GameObject.AddComponent<MVK_CharacterController>();
        var animator = car.GameObject.AddComponent<Animator>();
        driver.driverReversingParameter = "reversing";
        RunSeconds(0.04f);

        var shown = new List<bool>();
        foreach (var speed in new[] { -1.5f, -2.5f, -1.5f, -0.5f, -1.5f })
        {
            // Set again before each tick along the car's forward axis, so a negative speed means
            // backward whichever way the car faces.
            car.Rigid!.Velocity = car.Transform.Forward * speed;
            GameLoop.Tick(Dt);
            shown.Add(animator.GetBool("reversing"));
        }
        Assert.Equal(new[] { false, true, true, false, false }, shown);
    }
}
