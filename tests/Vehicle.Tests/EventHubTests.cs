/*
 * Covers two ways in which vehicle parts pass news on: the shared event hub and the torque chain
 * of the drivetrain. The hub test subscribes plain handlers and raises the event itself, while the
 * drivetrain test steps engine, clutch and gearbox by hand in the order the torque flows.
 */
namespace Drift.Vehicle.Tests;

public class EventHubTests : VehicleTestBase
{
    [Fact]
    public void RaisingCallsSubscribersInOrderAndAHandlerAddedTwiceRunsTwice()
    {
        MVK_Events.Event_OnBehaviorChanged(); // no subscribers: nothing happens
        var calls = new List<string>();
        onBehaviorChanged first = () => calls.Add("first");
        onBehaviorChanged second = () => calls.Add("second");
        MVK_Events.OnBehaviorChanged += first;
        MVK_Events.OnBehaviorChanged += second;
        MVK_Events.OnBehaviorChanged += first;
        try
        {
            MVK_Events.Event_OnBehaviorChanged();
            Assert.Equal(new[] { "first", "second", "first" }, calls);

            // Removing a delegate takes out its last occurrence, so the earlier "first" stays in
            // front of "second".
            MVK_Events.OnBehaviorChanged -= first;
            calls.Clear();
            MVK_Events.Event_OnBehaviorChanged();
            Assert.Equal(new[] { "first", "second" }, calls);
        }
        finally
        {
            // The event is static, so a handler left behind would also run in later tests.
            MVK_Events.OnBehaviorChanged -= first;
            MVK_Events.OnBehaviorChanged -= second;
        }
    }

    [Fact]
    public void DrivetrainTorqueIsHandedDownFromEngineToDifferential()
    {
        var car = SpawnCar(Car() with { Transmission = MVK_Gearbox.TransmissionType.Manual });
        var engine = car.Engine!;
        engine.engineRunning = true;
        engine.overrideEngineRPM = true;
        engine.engineRPM = 4500f;
        engine.fuelInput = 1f;
        car.Clutch!.overrideClutch = true;
        car.Clutch.OverrideInput(0.25f);
        car.Gearbox!.gearInput = 1f;
        car.Gearbox.overrideGear = true;

        // Each Step hands its torque to the next part, so the order matters. The clutch input of
        // 0.25 passes 300 × 0.75 = 225, and first gear multiplies that by 4.35 to 978.75.
        engine.Step(0.02f, 0.25f, 1f, 4500f);
        car.Clutch.Step(car, 0.02f);
        car.Gearbox.Step();

        Assert.Equal(300f, car.Clutch.receivedTorqueAsNM, 2);
        Assert.Equal(225f, car.Gearbox.receivedTorqueAsNM, 2);
        Assert.Equal(225f * 4.35f, car.Differential!.receivedTorqueAsNM, 1);
    }
}
