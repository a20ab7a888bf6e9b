/*
 * Checks trigger zones by calling their handlers directly with a collider, so no physics overlap
 * is needed except in the last test. The helpers build a zone on its own object with a trigger
 * box, find the box collider of a spawned car, and make a crate collider that belongs to no car.
 * Arrange pairs a zone with a check that reads the car's state, and Feed picks the handler that
 * zone reacts to. The remaining tests cover zone options, drag bookkeeping, wheel selection and
 * the missing HUD.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle.Tests.Demo;

/// <summary>The demo scenes' trigger zones, fed the overlaps the physics layer reports.</summary>
public class DemoZoneTests : VehicleTestBase
{
    /// <summary>
    /// Zones receive a child collider rather than the car itself, so the handler has to find its
    /// way from this box back to the car. The car needs its Rigid set before this is called.
    /// </summary>
    private static Collider BodyOf(MVK_CarController car) => car.Rigid!.GameObject.GetComponentInChildren<BoxCollider>()!;

    private static Collider Stranger()
    {
        var go = new GameObject("Crate");
        return go.AddComponent<BoxCollider>();
    }

    /// <summary>
    /// The trigger box is added before the zone component, so the zone finds a collider already on
    /// its object when it is added.
    /// </summary>
    private static T Zone<T>(Vector3 at) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().IsTrigger = true;
        return go.AddComponent<T>();
    }

    /// <summary>
    /// The quarter turn about Y makes the target's heading differ from that of a car facing along
    /// Z, so a copied rotation would show.
    /// </summary>
    private static Transform Target(Vector3 at)
    {
        var go = new GameObject("Target");
        go.Transform.SetPositionAndRotation(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        return go.Transform;
    }

    public static TheoryData<string> Zones => new() { "teleporter", "transport", "repair", "gas" };

    /// <summary>Builds the zone; the check says whether the car was acted on.</summary>
    private static (ITriggerHandler Zone, Func<bool> ActedOn) Arrange(string zone, MVK_CarController car)
    {
        var target = new Vector3(40, 1, 40);
        // A local function over the car and target: it reads the position at the time of the call,
        // so the same check serves before and after the zone is fed.
        bool Moved() => Vector3.Distance(car.Transform.Position, target) < 1e-3f;
        switch (zone)
        {
            case "teleporter":
                var t = Zone<MVK_Teleporter>(Vector3.Zero);
                t.spawnPoint = Target(target);
                return (t, Moved);
            case "transport":
                var p = Zone<MVK_TransportOnTrigger>(Vector3.Zero);
                p.transportToHere = Target(target);
                return (p, Moved);
            case "repair":
                // Cleared first, so a true value later can only come from the station.
                car.Damage!.repairNow = false;
                return (Zone<MVK_RepairStation>(Vector3.Zero), () => car.Damage!.repairNow);
            default:
                var gas = Zone<MVK_GasStation>(Vector3.Zero);
                gas.refillSpeed = 50f;
                var tank = car.OtherAddonsManager!.GameObject.AddComponent<MVK_FuelTank>();
                car.OtherAddonsManager.FuelTank = tank;
                // The tank starts at 10, and the check asks for more than 10, so any refill in a
                // single stay call is enough.
                tank.fuelTankCapacity = 10f;
                return (gas, () => tank.fuelTankCapacity > 10f);
        }
    }

    [Theory]
    [MemberData(nameof(Zones))]
    public void ZoneActsOnACarAndIgnoresAColliderOfNoCar(string zone)
    {
        var car = SpawnCar(Car());
        RunSeconds(0.04f);
        var (handler, actedOn) = Arrange(zone, car);

        // The crate goes first: if it moved or repaired the car, the first assertion would fail
        // before the car's own collider could hide it.
        Feed(zone, handler, Stranger());
        Assert.False(actedOn());
        Feed(zone, handler, BodyOf(car));
        Assert.True(actedOn());
    }

    // The gas station works while a car stays; the others when it enters.
    private static void Feed(string zone, ITriggerHandler handler, Collider other)
    {
        if (zone == "gas") handler.OnTriggerStay(other);
        else handler.OnTriggerEnter(other);
    }

    [Fact]
    public void TransportCanKeepHeadingAndSpeed()
    {
        var car = SpawnCar(Car());
        RunSeconds(0.04f);
        var heading = car.Transform.Rotation;
        // A speed of 10 along Z gives the last assertion a value that a velocity reset would wipe
        // out.
        car.Rigid!.Velocity = new Vector3(0, 0, 10);
        var pad = Zone<MVK_TransportOnTrigger>(Vector3.Zero);
        pad.transportToHere = Target(new Vector3(40, 1, 40));
        pad.resetRotation = false;
        pad.resetVelocity = false;
        pad.OnTriggerEnter(BodyOf(car));
        // The target is turned by 90 degrees, so equality with the old heading shows that only the
        // position was taken over.
        Assert.Equal(heading, car.Transform.Rotation);
        Assert.Equal(10f, car.Rigid.Velocity.Z, 3);
    }

    /// <summary>
    /// Two cars are inside the zone at once, with different drags of their own, to show that the
    /// zone remembers a drag per car and not one shared value.
    /// </summary>
    [Fact]
    public void SlowingZoneDragGrowsWithSpeedAndEachCarGetsItsOwnDragBack()
    {
        var first = SpawnCar(Car("First"));
        var second = SpawnCar(Car("Second"));
        RunSeconds(0.04f);
        first.Rigid!.Drag = 0.1f;
        second.Rigid!.Drag = 0.3f;
        var zone = Zone<MVK_SpeedLimiter>(Vector3.Zero);

        // The expected drags fit 0.02 times the absolute speed: 50 gives 1 and -20 gives 0.4. The
        // car's own drag is replaced, not added, or the first would read 1.1.
        first.speed = 50f;
        zone.OnTriggerStay(BodyOf(first));
        second.speed = -20f; // reversing in slows too
        zone.OnTriggerStay(BodyOf(second));
        Assert.Equal(1f, first.Rigid.Drag, 5);
        Assert.Equal(0.4f, second.Rigid.Drag, 5);

        // The cars leave in the reverse order of entry, and both drags are compared only after
        // both exits, so a single saved value could not pass.
        zone.OnTriggerExit(BodyOf(second));
        zone.OnTriggerExit(BodyOf(first));
        Assert.Equal((0.1f, 0.3f), (first.Rigid.Drag, second.Rigid.Drag));
    }

    [Fact]
    public void SpikeStripFlattensOnlyTheWheelsOverItAndDamagesTheCar()
    {
        var car = SpawnCar(Car());
        RunSeconds(0.04f);
        var wheels = car.AllWheelColliders;
        var over = wheels[0];
        var strip = Zone<MVK_SpikeStrip>(over.Transform.Position);
        // A 0.3 box centred on the first wheel keeps the other wheels outside it, which the loop
        // below relies on.
        strip.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(0.3f, 0.3f, 0.3f);
        RunSeconds(0.02f); // the strip's box joins the world

        // The collider passed in is the car's body, not a wheel, so the strip must work out for
        // itself which wheels lie over it.
        strip.OnTriggerStay(BodyOf(car));
        Assert.True(over.deflated);
        for (var i = 1; i < wheels.Length; i++) Assert.False(wheels[i].deflated);
        Assert.True(car.Damage!.deformingNow);
        Assert.True(strip.col!.IsTrigger);

        // Read after the first flattening, so exact equality below shows that a second stay does
        // not shrink the radius again.
        var radius = over.WheelCollider!.Radius;
        strip.OnTriggerStay(BodyOf(car));
        Assert.Equal(radius, over.WheelCollider.Radius); // a flat tyre stays as flat
    }

    [Fact]
    public void CustomizationStationOpensTheHudPanelOrSaysThereIsNoHud()
    {
        var car = SpawnCar(Car());
        RunSeconds(0.04f);
        var station = Zone<MVK_CustomizationStation>(Vector3.Zero);
        // No HUD exists yet, so this entry must log the error and carry on without throwing.
        station.OnTriggerEnter(BodyOf(car));
        Assert.Single(Logs.Errors, e => e == "MVK_UIManager couldn't be found in the scene.");

        var panel = new GameObject("Customization");
        // Hidden before the station is used, so the panel can only become active through the car's
        // entry; the crate's entry must leave it hidden.
        panel.SetActive(false);
        new GameObject("HUD").AddComponent<MVK_UIManager>().customization = panel;
        station.OnTriggerEnter(Stranger());
        Assert.False(panel.ActiveSelf);
        station.OnTriggerEnter(BodyOf(car));
        Assert.True(panel.ActiveSelf);
    }

    /// <summary>
    /// No handler is called here: the simulation itself has to report the overlap between the car
    /// and a box of 10 units a side.
    /// </summary>
    [Fact]
    public void TeleporterFiresFromThePhysicsOverlap()
    {
        var car = SpawnCar(Car());
        var zone = Zone<MVK_Teleporter>(Vector3.Zero);
        zone.GameObject.GetComponent<BoxCollider>()!.Size = new Vector3(10, 10, 10);
        var target = new Vector3(100, 1, 100);
        zone.spawnPoint = Target(target);
        RunSeconds(0.1f);
        // The tolerance is 1 unit, not a thousandth, because the car goes on being simulated after
        // the jump and may settle or roll a little.
        Assert.True(Vector3.Distance(car.Transform.Position, target) < 1f, "car at " + car.Transform.Position);
    }
}
