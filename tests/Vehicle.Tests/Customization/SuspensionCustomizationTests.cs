/*
 * Checks that suspension, camber and colour settings agree in three places: on the live wheels and
 * lights, in the car's customization record and in the stored loadout. A test spawns a car through
 * the base class, changes it through the customization manager or by storing JSON before the
 * spawn, then reads the result back from the parts, GetLoadout or StoredLoadout. The ride target
 * is kept inverted: the record holds one minus the spring's target position, so the two sides are
 * compared with different numbers.
 */
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Storage;

namespace Drift.Vehicle.Tests.Customization;

public class SuspensionCustomizationTests : CustomizedCarTestBase
{
    /// <summary>
    /// Resolves an axle side to the engine collider inside the vehicle's own wheel component. A car
    /// lacking that wheel fails here with a null reference, not with a failed assertion.
    /// </summary>
    static WheelCollider Collider(MVK_Axle axle, bool left) => (left ? axle.leftWheelCollider : axle.rightWheelCollider)!.WheelCollider!;

    static MVK_VehicleUpgrade_CustomizationManager Manager(MVK_CarController car) =>
        car.Customizer!.CustomizationManager ?? throw new Xunit.Sdk.XunitException("no customization manager");

    /// <summary>Factory wheels that differ from the record defaults, so a capture that reads the wrong value shows.</summary>
    static void FactorySuspension(MVK_CarController car)
    {
        // The axles get different targets, so a mix-up of front and rear fails: 0.3 and 0.6 on the
        // wheels are 0.7 and 0.4 in the record.
        foreach (var (axle, target) in new[] { (car.FrontAxle!, 0.3f), (car.RearAxle!, 0.6f) })
            foreach (var left in new[] { true, false })
            {
                var c = Collider(axle, left);
                c.SuspensionSpring = new JointSpring(41000f, 3900f, target);
                c.SuspensionDistance = 0.17f;
            }
        // Only the rear axle is given camber; the front keeps the value it was created with, which
        // the delete test expects to be 0.
        car.RearAxle!.leftWheelCollider!.camber = car.RearAxle.rightWheelCollider!.camber = -1.5f;
    }

    [Fact]
    public void AFreshCarCapturesItsFactorySuspensionAndApplyingItLeavesTheWheelsUnchanged()
    {
        var car = SpawnCustomized(FactorySuspension);
        var record = car.Customizer!.GetLoadout().customizationData;

        Assert.True(record.initialized);
        // The loadout and the manager share one record object, so a change made through the
        // manager is seen in the loadout without copying.
        Assert.Same(record, Manager(car).customizationData);
        Assert.Equal(0.17f, record.suspensionDistanceFront);
        Assert.Equal(41000f, record.suspensionSpringForceRear);
        Assert.Equal(3900f, record.suspensionDamperFront);
        Assert.Equal(-1.5f, record.cambersRear);
        // The wheel holds 0.3, so the record must hold 1 - 0.3 = 0.7.
        Assert.Equal(0.7f, record.suspensionTargetFront, 5);
        // Applying the captured record inverts the target again; a missing second inversion would
        // leave 0.7 on the wheel.
        Assert.Equal(0.3f, Collider(car.FrontAxle!, left: true).SuspensionSpring.TargetPosition, 5);
        Assert.Equal(0.6f, Collider(car.RearAxle!, left: false).SuspensionSpring.TargetPosition, 5);
        Assert.Equal(-1.5f, car.RearAxle!.rightWheelCollider!.camber);
        // No setter has been called, so the stored value must come from the spawn itself.
        Assert.Equal(0.7f, StoredLoadout().customizationData.suspensionTargetFront, 5);
    }

    [Fact]
    public void StoredSuspensionAndCamberReachTheWheelsAfterAReloadAndDeleteBringsTheFactoryBack()
    {
        var car = SpawnCustomized(FactorySuspension);
        var manager = Manager(car);
        manager.SetFrontCambers(-3f);
        manager.SetRearSuspensionsDistances(0.25f);
        manager.SetFrontSuspensionsSpringForce(60000f);
        manager.SetRearSuspensionsSpringDamper(5000f);
        manager.SetRearSuspensionsTargetPos(0.2f);

        // The new car is built with the same factory setup, so the stored values have to win over
        // it now, and Delete has the same values to return to afterwards.
        car = Respawn(car, FactorySuspension);
        Assert.Equal(-3f, car.FrontAxle!.leftWheelCollider!.camber);
        Assert.Equal(-3f, car.FrontAxle.rightWheelCollider!.camber);
        Assert.Equal(0.25f, Collider(car.RearAxle!, left: false).SuspensionDistance);
        Assert.Equal(60000f, Collider(car.FrontAxle, left: false).SuspensionSpring.Spring);
        Assert.Equal(5000f, Collider(car.RearAxle!, left: true).SuspensionSpring.Damper);
        // The stored rear target of 0.2 arrives on the wheel as 1 - 0.2 = 0.8.
        Assert.Equal(0.8f, Collider(car.RearAxle!, left: true).SuspensionSpring.TargetPosition, 5);

        car.Customizer!.Delete();
        Assert.Equal(0f, car.FrontAxle.leftWheelCollider.camber);
        Assert.Equal(0.17f, Collider(car.RearAxle!, left: false).SuspensionDistance);
        Assert.Equal(41000f, Collider(car.FrontAxle, left: false).SuspensionSpring.Spring);
        Assert.Equal(0.6f, Collider(car.RearAxle!, left: true).SuspensionSpring.TargetPosition, 5);
        // Delete leaves a stored record behind, filled with the factory values instead of the
        // tuned ones.
        var stored = StoredLoadout().customizationData;
        Assert.Equal((0.17f, 41000f), (stored.suspensionDistanceRear, stored.suspensionSpringForceFront));
        Assert.Equal(0.4f, stored.suspensionTargetRear, 5);
    }

    /// <summary>
    /// The cut lies just above 0.01: 0.01 itself is replaced by 0.05, while 0.011 is kept as asked.
    /// The record takes the applied value, not the requested one.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 0.05f)]
    [InlineData(0.0f, 0.05f)]
    [InlineData(0.011f, 0.011f)]
    [InlineData(0.3f, 0.3f)]
    public void SuspensionDistancesTooSmallToDriveOnBecomeFiveCentimetres(float asked, float applied)
    {
        var car = SpawnCustomized();
        Manager(car).SetFrontSuspensionsDistances(asked);
        Assert.Equal(applied, Collider(car.FrontAxle!, left: false).SuspensionDistance);
        Assert.Equal(applied, car.Customizer!.GetLoadout().customizationData.suspensionDistanceFront);
    }

    /// <summary>
    /// Clamping comes before inverting: 1.3 is stored as 1 and gives 0 on the wheel, -0.2 is stored
    /// as 0 and gives 1.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 1f, 0f)]
    [InlineData(-0.2f, 0f, 1f)]
    [InlineData(0.25f, 0.25f, 0.75f)]
    public void RideTargetsAreClampedAndPutOnTheWheelsInverted(float asked, float stored, float onWheel)
    {
        var car = SpawnCustomized();
        Manager(car).SetFrontSuspensionsTargetPos(asked);
        Assert.Equal(stored, car.Customizer!.GetLoadout().customizationData.suspensionTargetFront, 5);
        Assert.Equal(onWheel, Collider(car.FrontAxle!, left: true).SuspensionSpring.TargetPosition, 5);
        Assert.Equal(onWheel, Collider(car.FrontAxle!, left: false).SuspensionSpring.TargetPosition, 5);
    }

    [Fact]
    public void ASpringChangeCopiesTheLeftWheelSpringOntoTheRightWheel()
    {
        var car = SpawnCustomized();
        // The two wheels start with different dampers and targets, so the result shows which side
        // the unchanged fields were taken from.
        Collider(car.FrontAxle!, left: true).SuspensionSpring = new JointSpring(30000f, 2500f, 0.4f);
        Collider(car.FrontAxle!, left: false).SuspensionSpring = new JointSpring(30000f, 9999f, 0.9f);
        Manager(car).SetFrontSuspensionsSpringForce(47000f);
        var right = Collider(car.FrontAxle!, left: false).SuspensionSpring;
        // Only the force is new; 2500 and 0.4 come from the left wheel and replace the right
        // wheel's 9999 and 0.9.
        Assert.Equal((47000f, 2500f, 0.4f), (right.Spring, right.Damper, right.TargetPosition));
    }

    [Fact]
    public void HeadlightAndSmokeColoursAreStoredAndResetToFactory()
    {
        var car = SpawnCustomized();
        var manager = Manager(car);
        var headlights = car.Lights!.Headlights();
        var factory = headlights[0].GetLightColor();
        Assert.Equal(factory, StoredLoadout().customizationData.headlightColor);
        // If the factory colour were white, the reset check below could not tell a restored lamp
        // from a plain white one.
        Assert.NotEqual(Color.White, factory);

        manager.SetSmokeColor(new Color(1f, 0f, 0f, 1f));
        manager.SetHeadlightsColor(new Color(0.2f, 0.4f, 1f, 0.5f));
        // A colour with a NaN channel must be dropped whole, so the red set before it is still the
        // stored one.
        manager.SetSmokeColor(new Color(float.NaN, 0f, 0f, 1f));
        var stored = StoredLoadout().customizationData;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), stored.wheelSmokeColor);
        Assert.Equal(new Color(0.2f, 0.4f, 1f, 0.5f), stored.headlightColor);
        Assert.All(headlights, h => Assert.Equal(new Color(0.2f, 0.4f, 1f, 0.5f), h.GetLightColor()));
        Assert.All(car.Lights.Brakelights(), b => Assert.NotEqual(new Color(0.2f, 0.4f, 1f, 0.5f), b.GetLightColor()));

        car.Customizer!.Delete();
        Assert.Equal(Color.White, StoredLoadout().customizationData.wheelSmokeColor);
        Assert.Equal(factory, StoredLoadout().customizationData.headlightColor);
        Assert.All(headlights, h => Assert.Equal(factory, h.GetLightColor()));
        // Delete rewrites the car's entry with factory values; the key itself stays.
        Assert.True(Preferences.HasKey(CarName));
    }

    [Fact]
    public void StoredCamberTiltsTheWheelModels()
    {
        // Written before the spawn, because the stored loadout is picked up while the car is being
        // created.
        Preferences.SetString(CarName, "{\"customizationData\":{\"initialized\":true,\"cambersFront\":-6,\"cambersRear\":0}}");
        var car = SpawnCustomized();
        Drift.Engine.GameLoop.RunFrames(2, Dt);
        // The dot product of the wheel's right axis and the car's up axis is the sine of the lean:
        // about 0.1045 for 6 degrees. Rolling turns the wheel around that same axis, so it does
        // not change the result.
        float Tilt(MVK_WheelCollider wheel) =>
            MathF.Asin(System.Numerics.Vector3.Dot(wheel.wheelModel!.Right, car.Transform.Up)) * 180f / MathF.PI;

        // The absolute value leaves the direction of the lean unchecked; only its size is
        // compared, to one decimal.
        Assert.Equal(6f, MathF.Abs(Tilt(car.FrontAxle!.leftWheelCollider!)), 1);
        Assert.Equal(6f, MathF.Abs(Tilt(car.FrontAxle.rightWheelCollider!)), 1);
        Assert.Equal(0f, Tilt(car.RearAxle!.leftWheelCollider!), 1);
    }
}
