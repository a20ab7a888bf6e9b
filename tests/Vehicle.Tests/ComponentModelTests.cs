/*
 * Checks how a car collects its modules and axles, and how modules behave when their car, holder
 * or manager is missing. The hierarchy tests build a small object tree inside the Spawn callback,
 * then read the controller's slots, axle lists and error log once creation has finished. The
 * remaining tests cover the scene manager singleton, the direct-child lookup and the reload a
 * module runs when it is switched on or off.
 */
using System.Numerics;
using Drift.Engine;

namespace Drift.Vehicle.Tests;

public class ComponentModelTests : VehicleTestBase
{
    /// <summary>
    /// Makes only a left wheel, because the choice of front and rear axle is tested through the
    /// left wheel's z position. The right wheel stays unassigned.
    /// </summary>
    private static MVK_Axle AddAxle(GameObject axles, string name, float leftZ, bool powered = false)
    {
        var axleObject = Child(axles, name);
        var axle = axleObject.AddComponent<MVK_Axle>();
        var left = Child(axleObject, "L");
        left.Transform.LocalPosition = new Vector3(-0.8f, 0f, leftZ);
        axle.leftWheelCollider = left.AddComponent<MVK_WheelCollider>();
        axle.isPower = powered;
        return axle;
    }

    [Fact]
    public void ModulesAreFiledIntoTheirSlotsWhenTheCarIsCreated()
    {
        MVK_Engine? deepEngine = null;
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            // A module on a grandchild is not found by the direct-child lookup, but filing puts it in its slot.
            deepEngine = Child(Child(r, "Holder"), "Engine").AddComponent<MVK_Engine>();
            Child(r, "Gearbox").AddComponent<MVK_Gearbox>();
            Child(r, "Axles").AddComponent<MVK_Axles>();
            return r;
        });
        var car = root.GetComponent<MVK_CarController>()!;

        Assert.Same(deepEngine!.GameObject, car.Engine!.GameObject);
        Assert.NotNull(car.Gearbox);
        // The engine, the gearbox and the axle manager make three. The plain "Holder" object has
        // no module and adds nothing.
        Assert.Equal(3, car.components.Count);
        Assert.Same(car, car.Gearbox!.CarController);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void OneAxleCarHasNoFrontOrRearAxleButListsItAsPowered()
    {
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            AddAxle(Child(r, "Axles"), "Only", 1f, powered: true);
            // The manager joins the holder after its axle here, the reverse of the other axle
            // tests, so filing must not depend on that order.
            r.Transform.GetChild(0).GameObject.AddComponent<MVK_Axles>();
            return r;
        });
        var car = root.GetComponent<MVK_CarController>()!;

        // A single axle fills neither the front nor the rear slot, yet it is still filed: the
        // powered list finds it by its isPower flag.
        Assert.Null(car.FrontAxle);
        Assert.Null(car.RearAxle);
        Assert.Single(car.PoweredAxles);
        Assert.Empty(car.SteeredAxles);
    }

    /// <summary>
    /// The greatest left wheel z gives the front axle and the smallest gives the rear. In the last
    /// row (0, 1, 1) axles 1 and 2 tie for the front and the later one wins, while axle 0 alone has
    /// the smallest value and becomes the rear.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0.5f, -1.5f, 0, 2)]
    [InlineData(-1.5f, 0.5f, 2.0f, 2, 0)]
    [InlineData(1.0f, 1.0f, 1.0f, 2, 2)] // equal positions: the last one wins both
    [InlineData(0.0f, 1.0f, 1.0f, 2, 0)]
    public void FrontAndRearAxleAreChosenByLeftWheelPosition(float z0, float z1, float z2, int front, int rear)
    {
        var axles = new MVK_Axle[3];
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            var holder = Child(r, "Axles");
            holder.AddComponent<MVK_Axles>();
            axles[0] = AddAxle(holder, "A0", z0);
            axles[1] = AddAxle(holder, "A1", z1);
            axles[2] = AddAxle(holder, "A2", z2);
            return r;
        });
        var car = root.GetComponent<MVK_CarController>()!;
        var list = car.AxleManager!._axles;

        Assert.Equal(3, list.Count);
        Assert.Same(list[front], car.FrontAxle);
        Assert.Same(list[rear], car.RearAxle);
    }

    [Fact]
    public void RoleListsAreRefilledInPlace()
    {
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            var holder = Child(r, "Axles");
            holder.AddComponent<MVK_Axles>();
            AddAxle(holder, "Front", 1f);
            AddAxle(holder, "Rear", -1f, powered: true);
            return r;
        });
        var car = root.GetComponent<MVK_CarController>()!;
        var powered = car.PoweredAxles;
        Assert.Single(powered);

        // The list fetched before this change must show the second axle too. A caller that keeps
        // the reference therefore sees its contents change, and has to copy the list if it needs a
        // fixed snapshot.
        car.AxleManager!._axles[0].isPower = true;

        Assert.Same(powered, car.PoweredAxles);
        Assert.Equal(2, powered.Count);
    }

    [Fact]
    public void FilingTheSameAxleTwiceKeepsOneEntry()
    {
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            var holder = Child(r, "Axles");
            holder.AddComponent<MVK_Axles>();
            AddAxle(holder, "Only", 0f);
            return r;
        });
        var car = root.GetComponent<MVK_CarController>()!;
        var axle = car.AxleManager!._axles[0];

        // Creation has already filed the axle, so registering and initializing it again must find
        // the existing entry rather than append another. A duplicate would make one axle count as
        // two wherever the list is walked.
        axle.Register(car, axle);
        axle.Initialize(car);

        Assert.Single(car.AxleManager._axles);
    }

    [Fact]
    public void AddOnWithoutHolderAndAxleWithoutManagerSwitchOffSilently()
    {
        var root = Spawn(() =>
        {
            var r = new GameObject("Car", typeof(MVK_CarController));
            // The nitrous module has no add-on holder and the axle has no axle manager above it.
            // Both are inside a car, so they only end up disabled and log nothing, unlike a module
            // with no car at all.
            Child(r, "NOS").AddComponent<MVK_Nos>();
            Child(r, "Axle").AddComponent<MVK_Axle>();
            return r;
        });

        Assert.False(root.GetComponentInChildren<MVK_Nos>(true)!.Enabled);
        Assert.False(root.GetComponentInChildren<MVK_Axle>(true)!.Enabled);
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void ModuleOutsideACarIsReportedAndDisabledButATrailerAttacherIsNot()
    {
        // Neither object has a parent, so the search for a controller must fail for both. Only the
        // engine treats that as an error; a trailer attacher may live outside a car and stays
        // enabled.
        var loose = new GameObject("Loose Engine").AddComponent<MVK_Engine>();
        var trailer = new GameObject("Trailer").AddComponent<MVK_TrailerAttacher>();

        Assert.False(loose.Enabled);
        Assert.True(trailer.Enabled);
        Assert.Single(Logs.Errors, e => e.StartsWith("Couldn't found MVK_CarController in parent, this component named Loose Engine", StringComparison.Ordinal));
    }

    [Fact]
    public void SingletonIsMadeOnFirstReadAndThenReused()
    {
        var first = MVK_SceneManager.Instance;
        var second = MVK_SceneManager.Instance;

        Assert.Same(first, second);
        // The object made on demand is named after the full type name, and the count of one below
        // shows that the second read did not create another.
        Assert.Equal(typeof(MVK_SceneManager).FullName, first.GameObject.Name);
        Assert.Single(Objects.FindObjectsOfType<MVK_SceneManager>());
    }

    [Fact]
    public void ChildLookupTakesTheFirstDirectChildOnly()
    {
        var root = new GameObject("Root");
        // "Deep" would come first in a depth-first search but is a grandchild, so the lookup must
        // pass over it. "B" and "C" both qualify as direct children, and the earlier one wins.
        Child(Child(root, "A"), "Deep").AddComponent<MVK_Lights>();
        var second = Child(root, "B").AddComponent<MVK_Lights>();
        Child(root, "C").AddComponent<MVK_Lights>();

        Assert.Same(second, MVK_TryGetComponentInChildren.Get<MVK_Lights>(root.Transform));
    }

    [Fact]
    public void EnablingAndDisablingAModuleRunsItsReload()
    {
        var car = SpawnCar(Car());
        var engine = car.Engine!;
        // The running flag decides where the reload puts the engine speed: 750 when running, 0
        // when stopped. It therefore has to be set before the module is toggled.
        engine.engineRunning = true;
        engine.engineRPM = 4000f;
        engine.producedTorqueAsNM = 100f;

        engine.Enabled = false;
        Assert.Equal(750f, engine.engineRPM); // running: back to idle
        Assert.Equal(0f, engine.producedTorqueAsNM);

        // Disabling left the speed at 750, so the 0 checked below proves that enabling runs the
        // reload as well.
        engine.engineRunning = false;
        engine.Enabled = true;
        Assert.Equal(0f, engine.engineRPM);
    }
}
