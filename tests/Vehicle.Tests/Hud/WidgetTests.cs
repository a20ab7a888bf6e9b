/*
 * Checks the small UI components that link a slider, drop-down or label to the vehicle code. Each
 * test puts the component on a bare object, without building the HUD, and either calls its handler
 * directly or moves the control and ticks the loop. The results are read from the input event, the
 * shared settings, the player's gearbox or the label text.
 */
using Drift.Engine;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Hud;

public class WidgetTests : VehicleTestBase
{
    [Fact]
    public void GearSliderMovedFromDToPInOneFrameSelectsOnlyP()
    {
        var go = new GameObject("slider");
        var slider = go.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 3f;
        slider.WholeNumbers = true;
        go.AddComponent<MVK_UI_DashboardSlider>();
        var selected = new List<MVK_Gearbox.SemiAutomaticDNRPGear>();
        onAutomaticGear handler = g => selected.Add(g);
        MVK_InputManager.OnAutomaticGear += handler;
        try
        {
            // This tick runs the component with the slider still at D. The list must end with P
            // alone: no event for the starting position, none for the positions jumped over, and
            // no repeat in the second tick after the move.
            GameLoop.Tick(Dt);
            slider.Value = 3f;
            GameLoop.Tick(Dt);
            GameLoop.Tick(Dt);
            Assert.Equal(new[] { MVK_Gearbox.SemiAutomaticDNRPGear.P }, selected);
        }
        finally
        {
            // The event is static, so a handler left on it would outlive this test.
            MVK_InputManager.OnAutomaticGear -= handler;
        }
    }

    [Theory]
    [InlineData(4, MVK_Settings.MobileController.SteeringWheel)]
    [InlineData(-1, MVK_Settings.MobileController.SteeringWheel)]
    [InlineData(3, MVK_Settings.MobileController.Joystick)]
    [InlineData(0, MVK_Settings.MobileController.TouchScreen)]
    public void MobileSchemeDropDownTakesOnlyTheFourSchemes(int index, MVK_Settings.MobileController expected)
    {
        var settings = MVK_Settings.Instance!;
        // Starting from SteeringWheel shows that 4 and -1 are ignored: they leave the setting as
        // it was.
        settings.mobileController = MVK_Settings.MobileController.SteeringWheel;
        new GameObject("dropdown").AddComponent<MVK_UI_SetMobileController>().SetMobileController(index);
        Assert.Equal(expected, settings.mobileController);
    }

    [Theory]
    [InlineData(0, MVK_Gearbox.TransmissionType.Automatic)]
    [InlineData(1, MVK_Gearbox.TransmissionType.Automatic_DNRP)]
    [InlineData(2, MVK_Gearbox.TransmissionType.Manual)]
    [InlineData(7, MVK_Gearbox.TransmissionType.Manual)]
    public void TransmissionDropDownSetsThePlayerGearboxAndShowsItAgain(int index, MVK_Gearbox.TransmissionType expected)
    {
        var car = SpawnCar(Car());
        car.Gearbox!.transmissionType = MVK_Gearbox.TransmissionType.Manual;
        var go = new GameObject("dropdown");
        var dropdown = go.AddComponent<Dropdown>();
        dropdown.AddOptions(new[] { "Automatic", "D N R P", "Manual" });
        var widget = go.AddComponent<MVK_UI_SetGearbox>();

        widget.GetGearbox(index);
        // GetGearbox was called directly, without touching the drop-down. Switching the object off
        // and on makes the component show the gearbox's current type.
        go.SetActive(false);
        go.SetActive(true);

        Assert.Equal(expected, car.Gearbox.transmissionType);
        // The enum's numbers are not the option positions: Automatic is 1 but stands first in the
        // list, at 0.
        Assert.Equal((int)expected switch { 1 => 0, 2 => 1, _ => 2 }, dropdown.Value);
    }

    [Fact]
    public void SliderLabelShowsOneDecimal()
    {
        var go = new GameObject("slider");
        var slider = go.AddComponent<Slider>();
        slider.MaxValue = 10f;
        var label = new GameObject("label");
        label.Transform.SetParent(go.Transform, false);
        var text = label.AddComponent<Text>();
        label.AddComponent<MVK_UISliderTextReader>().text = text;
        slider.Value = 2.345f;
        // The label is written during a frame, so its text is read only after a tick.
        GameLoop.Tick(Dt);
        Assert.Equal("2.3", text.Value);
    }
}
