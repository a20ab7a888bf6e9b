/*
 * Covers three parts of the demo around the player car: swapping it through MVK_Demo, showing its
 * state on the telemetry panel, and choosing it on the selection screen. Templates, the list of
 * car names and the stored choice are set up before the component that uses them is created. Short
 * runs of simulated time or single ticks then let the components act before the checks.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Demo;

public class DemoSpawnAndTelemetryTests : VehicleTestBase
{
    /// <summary>
    /// The short run lets the new car register as the active player vehicle, which Spawn replaces.
    /// </summary>
    private static MVK_CarController Player(string name)
    {
        var car = SpawnCar(Car(name));
        RunSeconds(0.04f);
        return car;
    }

    [Fact]
    public void SpawnSwapsThePlayerCarInPlaceKeepingOnlyTheHeading()
    {
        MVK_VehicleTemplateBuilder.Register(Car("Demo B"));
        // SelectVehicle takes an index into this list, so 1 means Demo B, which needs its template
        // registered.
        VehicleDemoScene.UseDemoVehicles("Demo A", "Demo B");
        var old = Player("Demo A");
        // Yaw 0.5 with some pitch and roll, so the test can tell whether only the yaw is carried
        // over.
        var tilt = Quaternion.CreateFromYawPitchRoll(0.5f, 0.2f, 0.1f);
        old.Transform.SetPositionAndRotation(new Vector3(5, 1, 7), tilt);

        var demo = new GameObject("Demo").AddComponent<MVK_Demo>();
        demo.SelectVehicle(1);
        demo.Spawn();
        RunSeconds(0.04f);

        var now = MVK_SceneManager.Instance.activePlayerVehicle!;
        Assert.NotSame(old, now);
        Assert.False(MVK_Live.Is(old));
        Assert.StartsWith("Demo B", now.GameObject.Name);
        Assert.Equal(5f, now.Transform.Position.X, 1);
        Assert.Equal(7f, now.Transform.Position.Z, 1);
        Assert.Equal(MVK_Demo.Heading(tilt), MVK_Demo.Heading(now.Transform.Rotation));
        // An X part of zero shows that the pitch is gone from the heading.
        Assert.Equal(0f, MVK_Demo.Heading(tilt).X);
    }

    /// <summary>
    /// With two names in the list, -1 and 2 lie outside it, while 1 is a valid index whose car
    /// cannot be built. In each case the old car must survive and exactly one error be logged.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(1)]   // a name with no template
    public void SpawnWithABadChoiceKeepsTheCar(int index)
    {
        VehicleDemoScene.UseDemoVehicles("Demo A", "No Such Car");
        var car = Player("Demo A");
        var demo = new GameObject("Demo").AddComponent<MVK_Demo>();
        demo.SelectVehicle(index);
        demo.Spawn();
        RunSeconds(0.04f);
        Assert.True(MVK_Live.Is(car));
        Assert.Same(car, MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.Single(Logs.Errors, e => e.Contains("MVK_Demo"));
    }

    private static Text Label() => new GameObject("Label").AddComponent<Text>();

    /// <summary>A telemetry panel over a player car whose controller is stopped, so the fields set by a test stay.</summary>
    private MVK_Telemetry Panel(out MVK_CarController car, bool withStability = true)
    {
        car = SpawnCar(Car("Demo A") with { WithStability = withStability });
        RunSeconds(0.04f);
        car.Enabled = false;
        var t = new GameObject("Telemetry").AddComponent<MVK_Telemetry>();
        (t.gear, t.physicalSpeed, t.ABS, t.TCS, t.controllable, t.throttle_P) = (Label(), Label(), Label(), Label(), Label(), Label());
        return t;
    }

    /// <summary>
    /// Direction decides first: -1 and 0 show R, whatever the gear and even with neutral set. Going
    /// forward, neutral shows N; otherwise the zero-based gear is shown plus one, so 0 reads as 1.
    /// </summary>
    [Theory]
    [InlineData(1, false, 0, "Gear: 1")]
    [InlineData(1, true, 2, "Gear: N")]
    [InlineData(-1, true, 0, "Gear: R")]
    [InlineData(0, false, 3, "Gear: R")]
    public void TelemetryShowsTheGear(int direction, bool neutral, int gear, string shown)
    {
        var t = Panel(out var car);
        (car.direction, car.NGearNow, car.currentGear) = (direction, neutral, gear);
        GameLoop.Tick(Dt);
        Assert.Equal(shown, t.gear!.Value);
    }

    [Fact]
    public void TelemetryReadsThePlayerCar()
    {
        var t = Panel(out var car);
        // Three rows have no label, so the panel must cope with null labels. The fifth has one, to
        // show that it stays empty.
        t.wheelInfos = new[] { new MVK_Telemetry.WheelInfo { wheelName = Label() }, new MVK_Telemetry.WheelInfo(), new MVK_Telemetry.WheelInfo(),
            new MVK_Telemetry.WheelInfo(), new MVK_Telemetry.WheelInfo { wheelName = Label() } };
        car.speed = 42.4f;
        car.throttleInput_P = 0.5f;
        car.canControl = true;
        // Only TCS is set, so the ABS text must come from its own flag.
        car.Stability!.TCSEngaged = true;
        GameLoop.Tick(Dt);

        Assert.Same(car, t.carController);
        Assert.Equal(("Physical Speed: 42", "Player Throttle: 0.50", "Controllable: True"), (t.physicalSpeed!.Value, t.throttle_P!.Value, t.controllable!.Value));
        Assert.Equal(("ABS: Not Engaged", "TCS: Engaged"), (t.ABS!.Value, t.TCS!.Value));
        Assert.Equal("Name: " + car.AllWheelColliders[0].WheelCollider!.GameObject.Name, t.wheelInfos[0].wheelName!.Value);
        Assert.Equal("", t.wheelInfos[4].wheelName!.Value); // only the first four wheels have rows

        // A second value shows that the text is refreshed on later ticks, not just filled once.
        car.speed = 10f;
        GameLoop.Tick(Dt);
        Assert.Equal("Physical Speed: 10", t.physicalSpeed.Value);
    }

    [Fact]
    public void TelemetryWithoutStabilitySaysNotEquipped()
    {
        var t = Panel(out _, withStability: false);
        GameLoop.Tick(Dt);
        Assert.Equal(("ABS: Not Equipped", "TCS: Not Equipped"), (t.ABS!.Value, t.TCS!.Value));
    }
}

public class CarSelectionTests : VehicleTestBase
{
    /// <summary>
    /// Called without names, this gives a screen with an empty car list. The stored index is not
    /// checked against the list here, so tests can pass one that no longer fits.
    /// </summary>
    private static MVK_CarSelectionExample Screen(int stored, params string[] cars)
    {
        foreach (var name in cars) MVK_VehicleTemplateBuilder.Register(Car(name));
        VehicleDemoScene.UseDemoVehicles(cars);
        Drift.Engine.Storage.Preferences.SetInt(MVK_CarSelectionExample.SelectedVehicleKey, stored);
        var screen = new GameObject("Selection").AddComponent<MVK_CarSelectionExample>();
        RunSeconds(0.04f);
        return screen;
    }

    /// <summary>
    /// Gives -1 when no car is active, so a hidden line-up cannot pass for car 0.
    /// </summary>
    private static int Shown(MVK_CarSelectionExample s) => s.spawnedVehicles.FindIndex(c => c.GameObject.ActiveSelf);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 0)]    // a stale stored choice falls back to the first car
    [InlineData(-3, 0)]
    public void StoredChoiceIsShownWhenItStillExists(int stored, int shown)
    {
        var s = Screen(stored, "Sel A", "Sel B", "Sel C");
        // The index and the visible car are compared together, since one could change without the
        // other.
        Assert.Equal((shown, shown), (s.selectedIndex, Shown(s)));
    }

    [Fact]
    public void BrowsingWrapsBothWaysAndSelectingStoresTheChoice()
    {
        var s = Screen(2, "Sel A", "Sel B", "Sel C");
        // From the last of three cars, Next wraps to 0 and Previous wraps back to 2.
        s.NextVehicle();
        Assert.Equal(0, Shown(s));
        s.PreviousVehicle();
        Assert.Equal(2, Shown(s));
        s.SelectVehicle();
        RunSeconds(0.04f);
        Assert.Same(s.spawnedVehicles[2], MVK_SceneManager.Instance.activePlayerVehicle);
        Assert.Equal(2, Drift.Engine.Storage.Preferences.GetInt(MVK_CarSelectionExample.SelectedVehicleKey, 0));
    }

    [Fact]
    public void EmptyCarListShowsNothingAndBrowsingIsSafe()
    {
        // The stored choice 4 points at nothing. An exception from any of the three calls would
        // fail the test.
        var s = Screen(4);
        s.NextVehicle();
        s.PreviousVehicle();
        s.SelectVehicle();
        Assert.Empty(s.spawnedVehicles);
    }
}
