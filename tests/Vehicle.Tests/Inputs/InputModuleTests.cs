/*
 * Checks how a car's input module reacts to manager events, override records and changes of who is
 * in control. The event tests call the manager's methods and read the car's state at once, without
 * running a frame. The record and pedal tests advance the loop, since values are shaped there and
 * gear changes take time. An event reaches the car only while canControl is true and
 * externalControl is false.
 */
using Drift.Vehicle.Tests.Driving;

namespace Drift.Vehicle.Tests.Inputs;

public class InputModuleTests : VehicleTestBase
{
    static MVK_InputManager Manager => MVK_InputManager.Instance;

    /// <summary>Raises one input-manager event and reads back the state it should change.</summary>
    static string Press(string name, MVK_CarController car)
    {
        var m = Manager;
        // Results come back as text so that one theory can compare switches, gear states and
        // transmission types. The state is read straight after the call, so the handlers have to
        // act at once and not in the next frame. A name without a case throws, so a mistyped row
        // cannot pass.
        switch (name)
        {
            case "ABS": m.ABS(); return car.Stability!.ABS.ToString();
            case "ESP": m.ESP(); return car.Stability!.ESP.ToString();
            case "TCS": m.TCS(); return car.Stability!.TCS.ToString();
            case "SteeringHelper": m.SteeringHelper(); return car.Stability!.steeringHelper.ToString();
            case "TractionHelper": m.TractionHelper(); return car.Stability!.tractionHelper.ToString();
            case "AngularDragHelper": m.AngularDragHelper(); return car.Stability!.angularDragHelper.ToString();
            case "LowBeam": m.LowBeamHeadlights(); return car.Lights!.lowBeamHeadlights.ToString();
            case "HighBeam": m.HighBeamHeadlights(); return car.Lights!.highBeamHeadlights.ToString();
            case "Left": m.IndicatorLeftlights(); return car.Lights!.indicatorsLeft.ToString();
            case "Right": m.IndicatorRightlights(); return car.Lights!.indicatorsRight.ToString();
            case "Hazards": m.Indicatorlights(); return car.Lights!.indicatorsAll.ToString();
            case "StopEngine": m.StopEngine(); return car.Engine!.engineRunning.ToString();
            case "StartEngine": m.StartEngine(); return car.Engine!.engineRunning.ToString(); // running: toggles it off
            case "ToggleGear": m.ToggleGear(MVK_Gearbox.TransmissionType.Manual); return car.Gearbox!.transmissionType.ToString();
            case "AutomaticGear": m.AutomaticGear(MVK_Gearbox.SemiAutomaticDNRPGear.P); return car.Gearbox!.automaticGearSelector.ToString();
            case "Neutral": m.GearShiftToN(); return car.Gearbox!.currentGearState.gearState.ToString();
            default: throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    [Theory]
    [InlineData("ABS", "False")]
    [InlineData("ESP", "False")]
    [InlineData("TCS", "False")]
    [InlineData("SteeringHelper", "False")]
    [InlineData("TractionHelper", "False")]
    [InlineData("AngularDragHelper", "True")]
    [InlineData("LowBeam", "True")]
    [InlineData("HighBeam", "True")]
    [InlineData("Left", "True")]
    [InlineData("Right", "True")]
    [InlineData("Hazards", "True")]
    [InlineData("StopEngine", "False")]
    [InlineData("StartEngine", "False")]
    [InlineData("ToggleGear", "Manual")]
    [InlineData("AutomaticGear", "P")]
    [InlineData("Neutral", "Neutral")]
    public void DiscreteEventsActOnlyOnTheCarThePlayerControls(string name, string afterPress)
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var car = driver.Car;
        // Each switch starts opposite to the value expected after a press: this one off, the
        // others on. Otherwise a press that did nothing could look like success.
        car.Stability!.angularDragHelper = false;
        car.Stability.ABS = car.Stability.ESP = car.Stability.TCS = car.Stability.steeringHelper = car.Stability.tractionHelper = true;

        car.externalControl = true; // an outside driver (AI, replay): nothing happens
        string untouched = Press(name, car);
        // Shows that the blocked press changed nothing and that the starting state differs from
        // the target; without that difference the last assertion would prove little.
        Assert.NotEqual(afterPress, untouched);
        car.externalControl = false;
        // The other condition on its own: nobody outside is driving, but the player has no
        // control, so the press must still be ignored.
        car.canControl = false;
        Assert.Equal(untouched, Press(name, car));

        // With both conditions met, the same press now has to work.
        car.canControl = true;
        Assert.Equal(afterPress, Press(name, car));
    }

    [Fact]
    public void IndicatorsExcludeEachOtherAndTheDebuggerReportsTheSwitch()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var car = driver.Car;
        // The messages collected below are sent only when this setting is on.
        MVK_Settings.Instance!.useInputDebugger = true;
        var texts = new List<string>();
        onMVKUIInformer listener = texts.Add;
        MVK_Events.OnMVKUIInformer += listener;
        try
        {
            Manager.IndicatorLeftlights();
            // Turning on the right side must also turn off the left, and the hazard press then
            // clears the right.
            Manager.IndicatorRightlights();
            Assert.False(car.Lights!.indicatorsLeft);
            Assert.True(car.Lights.indicatorsRight);
            Manager.Indicatorlights();
            Assert.False(car.Lights.indicatorsRight);
            Assert.True(car.Lights.indicatorsAll);
            Manager.ABS();
            Manager.GearShiftTo(2);
        }
        finally
        {
            MVK_Events.OnMVKUIInformer -= listener;
        }

        // Five presses give five messages in order: an indicator switched off by another one is
        // not reported. ABS starts on, so its message ends in False.
        Assert.Equal(new[]
        {
            "Switched Left Indicators To True", "Switched Right Indicators To True", "Switched All Indicators To True",
            "Switched ABS To " + (!true).ToString(), "Shifted To: 2",
        }, texts);
    }

    [Fact]
    public void AChangeOfDriverStartsFromZeroInputsAndSteeringStaysInRange()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Drifter);
        var module = driver.Car.Inputs!;
        // All three values are out of range on purpose: the throttle is cut from 3 to 1, the brake
        // raised from -1 to 0, and the steering of -4 must end within -1 to 1.
        var record = new MVK_Inputs { throttleInput = 3f, steerInput = -4f, brakeInput = -1f };
        module.OverrideInputs(record);
        Drift.Engine.GameLoop.Tick(TestTrackDriver.Dt);
        Assert.Equal(1f, module.throttleInput);
        Assert.Equal(0f, module.brakeInput);
        Assert.InRange(module.steerInput, -1f, 1f);

        driver.Car.canControl = false;
        Drift.Engine.GameLoop.Tick(TestTrackDriver.Dt);
        // Losing control drops the override record and puts another in its place, so the full
        // throttle held a frame earlier does not carry over to the next driver.
        Assert.NotSame(record, module.inputs);
        Assert.Equal(0f, module.throttleInput);
        Assert.Equal(0f, module.steerInput, 4); // only the counter-steer of a straight-running car remains
    }

    [Fact]
    public void HoldingTheBrakeAtStandstillReversesAndTheBrakePedalThenDrivesBackwards()
    {
        var driver = TestTrackDriver.Start(PlayerCarTemplates.Cruiser);
        var car = driver.Car;
        // The brake pedal selects reverse in this mode, so the test first makes sure that the
        // template uses it.
        Assert.Equal(MVK_Gearbox.TransmissionType.Automatic, car.Gearbox!.transmissionType);
        driver.Set(0f, 1f, 0f, 0f);
        // Three seconds cover both halves: the car stands still with the brake held and changes to
        // reverse, then the same pedal works as the accelerator. Backward speed is negative.
        driver.Run(3f);
        Assert.True(car.reversingNow);
        Assert.Equal(-1, car.direction);
        Assert.True(car.speed < -3f, $"speed {car.speed:F1} km/h: the brake pedal should drive backwards");

        // Throttle now brakes; once the car is nearly stopped and the pedal released, first gear comes back.
        driver.Set(1f, 0f, 0f, 0f);
        // The run must be long enough to brake from reverse and change back. Gear indices count
        // from 0, so 0 is first gear.
        driver.Run(3f);
        Assert.False(car.reversingNow);
        Assert.Equal(0, car.currentGear);
    }
}
