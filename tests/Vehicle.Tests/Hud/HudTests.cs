/*
 * Checks the HUD's needle, gear text, read-outs, lamps, buttons, dashboard, settings panel and
 * message panel. Most tests build the HUD with MVK_HudBuilder, spawn a player car, change state on
 * the car, registry or input manager, and read the widgets. Where the simulation would overwrite a
 * value set by the test, Refresh is called alone; elsewhere the frame loop runs, so the timing of
 * the update is tested too. The needle and gear-name tests need no HUD and work on single objects.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Hud;

public class HudTests : VehicleTestBase
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1000f, -24.5f)]
    [InlineData(6000f, -147f)]
    public void NeedleTurnsFromItsCapturedRestAngleByTheRevs(float rpm, float expectedTurn)
    {
        var needle = new GameObject("needle");
        needle.Transform.LocalEulerAngles = new Vector3(0f, 0f, 110f);
        var meter = new MVK_UIManager.SpeedOMeter { needle = needle };

        meter.Feed(3000f); // the rest angle is captured once, on the first value
        meter.Feed(rpm);

        // The needle turns by -0.0245 degrees for each rev per minute: 6000 rpm gives -147, so it
        // ends at 110 - 147 = -37. The first value of 3000 must leave no trace in the result,
        // because the turn is counted from the rest angle and not from the last position.
        Assert.Equal(110f, meter.defRotation, 3);
        Assert.Equal(110f + expectedTurn, meter.currentRotation, 3);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (110f + expectedTurn) * MathF.PI / 180f);
        // A quaternion and its negative are the same rotation, so the size of the dot product is
        // compared and its sign ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, needle.Transform.LocalRotation)) > 0.99999f);
    }

    [Theory]
    [InlineData(-1, false, 3, "R")]
    [InlineData(1, true, 2, "N")]
    [InlineData(1, false, 0, "1")]
    [InlineData(1, false, 4, "5")]
    public void GearTextShowsReverseThenNeutralThenTheGearFromOne(int direction, bool neutral, int gear, string expected)
    {
        var car = new GameObject("car").AddComponent<MVK_CarController>();
        // A direction of -1 gives R even though currentGear is 3, and neutral gives N even though
        // a gear index is set. Gear indices count from 0, so index 4 reads 5.
        car.direction = direction;
        car.NGearNow = neutral;
        car.currentGear = gear;
        Assert.Equal(expected, MVK_UIManager.GearName(car));
    }

    [Fact]
    public void ReadOutsFollowThePlayerVehicleAndAMissingStabilityModuleLeavesItsLampAlone()
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car() with { WithStability = false });
        var marked = new Color(1f, 0f, 0f, 1f);
        // A colour set by hand reveals any write to the lamp: with no stability module to read, it
        // must still be there after half a second of frames.
        hud.ABS!.Color = marked;
        car.Lights!.lowBeamHeadlights = true;
        RunSeconds(0.5f);

        Assert.Same(car, hud.carController);
        // The read-out takes its size from groundSpeed and its sign from speed, so the expected
        // number is put together the same way.
        float shown = car.speed < 0f ? -car.groundSpeed : car.groundSpeed;
        // Halves round away from zero, 2.5 to 3, where MathF.Round without the mode would give 2.
        Assert.Equal(MathF.Round(shown, MidpointRounding.AwayFromZero).ToString("F0"), hud.speedText!.Value);
        Assert.Equal(MathF.Round(car.engineRPM, MidpointRounding.AwayFromZero).ToString("F0"), hud.RPMText!.Value);
        Assert.Equal(MVK_UIManager.GearName(car), hud.gearText!.Value);
        Assert.Equal(marked, hud.ABS.Color);
        Assert.Equal(MVK_UIManager.LampOn, hud.headlights!.Color);
        Assert.Equal(MVK_UIManager.LampOff, hud.left!.Color);
        Assert.Equal(hud.speedometer!.defRotation - 0.0245f * car.engineRPM, hud.speedometer.currentRotation, 3);
    }

    [Theory]
    [InlineData(25f, 24.4f, false)]
    [InlineData(25f, 25f, true)]
    [InlineData(25f, -30f, true)]
    [InlineData(0f, 80f, false)]
    public void SpeedReadOutTakesTheHighlightAtTheThreshold(float threshold, float speed, bool highlighted)
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car());
        var plain = hud.speedText!.Color;
        // The threshold is compared with the size of the speed, so -30 passes 25, and reaching it
        // exactly is enough. A threshold of 0 turns the highlight off, even at 80.
        hud.speedHighlightAbove = threshold;
        // The car rewrites its speeds every frame: run the HUD's pass alone.
        (car.speed, car.groundSpeed) = (speed, MathF.Abs(speed));
        hud.Refresh();
        Assert.Equal(highlighted ? hud.speedHighlightColor : plain, hud.speedText.Color);
    }

    [Theory]
    // forward speed, speed over the ground (km/h), read-out, highlighted at 25 km/h
    [InlineData(15f, 30f, "30", true)]   // a slide: the car moves faster than it points
    [InlineData(-10f, 12f, "-12", false)]
    public void SpeedReadOutShowsTheSpeedOverTheGround(float forward, float ground, string shown, bool highlighted)
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car());
        var plain = hud.speedText!.Color;
        // Text and highlight both go by the ground speed: 30 over the ground passes 25 although
        // the forward speed is only 15. The forward speed supplies just the sign, so -10 and 12
        // read as -12.
        hud.speedHighlightAbove = 25f;
        (car.speed, car.groundSpeed) = (forward, ground);
        hud.Refresh();
        Assert.Equal(shown, hud.speedText.Value);
        Assert.Equal(highlighted ? hud.speedHighlightColor : plain, hud.speedText.Color);
    }

    [Theory]
    [InlineData(MVK_Gearbox.TransmissionType.Manual, true, false)]
    [InlineData(MVK_Gearbox.TransmissionType.Automatic, false, false)]
    [InlineData(MVK_Gearbox.TransmissionType.Automatic_DNRP, false, true)]
    public void GearButtonsFollowTheTransmission(MVK_Gearbox.TransmissionType type, bool shiftButtons, bool selector)
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car());
        // The type changes after the car has spawned, so the HUD has to follow it while running;
        // one frame must be enough.
        car.Gearbox!.transmissionType = type;
        RunSeconds(Dt);

        Assert.Equal(shiftButtons, hud.gearUp!.ActiveSelf);
        Assert.Equal(shiftButtons, hud.gearDown!.ActiveSelf);
        Assert.Equal(selector, hud.dnrp!.ActiveSelf);
    }

    [Fact]
    public void RecorderLampsShowTheRecorderMode()
    {
        var hud = MVK_HudBuilder.Build();
        var recorder = SpawnCar(Car()).OtherAddonsManager!.Recorder!;
        RunSeconds(Dt);
        Assert.Equal((false, false), (hud.recording!.ActiveSelf, hud.replaying!.ActiveSelf));

        recorder.Record();
        RunSeconds(Dt);
        Assert.Equal((true, false), (hud.recording.ActiveSelf, hud.replaying.ActiveSelf));

        RunSeconds(0.5f);
        // The half second before this gives the recorder something to play. Record is called again
        // before Play, and after the next frame only the replay lamp may be lit.
        recorder.Record();
        recorder.Play();
        RunSeconds(Dt);
        Assert.Equal((false, true), (hud.recording.ActiveSelf, hud.replaying.ActiveSelf));
    }

    [Fact]
    public void DashboardHidesInTheFrameThePlayerVehicleGoesAndShowsWhenOneComes()
    {
        var hud = MVK_HudBuilder.Build();
        var registry = MVK_SceneManager.Instance;
        // With this option set, the dashboard depends on a registered player car. A single tick
        // follows each change, so a HUD that reacts one frame late fails.
        registry.disableUIWhenNoPlayerVehicle = true;
        var car = SpawnCar(Car());
        GameLoop.Tick(Dt);
        Assert.True(hud.dashboard!.ActiveSelf);

        registry.DeRegisterPlayer();
        GameLoop.Tick(Dt);
        Assert.False(hud.dashboard.ActiveSelf);

        registry.RegisterPlayer(car);
        GameLoop.Tick(Dt);
        Assert.True(hud.dashboard.ActiveSelf);
    }

    [Fact]
    public void TheOptionsEventTogglesSettingsAndHidingThemHidesCustomization()
    {
        var hud = MVK_HudBuilder.Build();
        hud.settings = new GameObject("settings");
        // Settings start hidden, so the first press shows them and the second hides them.
        // Customization starts visible: showing the settings must leave it alone, and hiding them
        // must take it along.
        hud.settings.SetActive(false);
        hud.customization = new GameObject("customization");

        MVK_InputManager.Instance.Options();
        Assert.True(hud.settings.ActiveSelf);
        Assert.True(hud.customization.ActiveSelf);
        MVK_InputManager.Instance.Options();
        Assert.False(hud.settings.ActiveSelf);
        Assert.False(hud.customization.ActiveSelf);
    }

    [Fact]
    public void AHudPassAllocatesNothingWhileTheNumbersChange()
    {
        var hud = MVK_HudBuilder.Build();
        var car = SpawnCar(Car());
        RunSeconds(0.5f);
        hud.Refresh();
        Assert.Equal(0, Drift.Tests.SteadyAllocation.Bytes(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // The speed runs from -20 up to 148.3, so the negative read-out is covered as
                // well, and the text differs on nearly every pass.
                car.speed = i * 1.7f - 20f;
                car.groundSpeed = MathF.Abs(car.speed);
                car.engineRPM = 800f + i * 61f;
                hud.Refresh();
            }
        }));
        // Values of the last pass, i = 99: 99 * 1.7 - 20 = 148.3 and 800 + 99 * 61 = 6839.
        Assert.Equal("148", hud.speedText!.Value);
        Assert.Equal("6839", hud.RPMText!.Value);
    }

    [Fact]
    public void MessagePanelStaysUpUntilThreeSecondsAfterTheLastMessage()
    {
        // Called for its effect only: the informer read on the next line has to exist first.
        MVK_HudBuilder.Build();
        var informer = MVK_UI_Informer.Instance!;
        var panel = informer.cGroup!.GameObject;

        MVK_Events.Event_OnMVKUIInformer("first");
        RunSeconds(1f);
        MVK_Events.Event_OnMVKUIInformer("second");
        // This ends 3.9 s after the first message but 2.9 s after the second, so the panel is
        // still up only if the second message restarted the wait. The 0.2 s that follow pass the
        // three-second mark.
        RunSeconds(2.9f);
        Assert.True(panel.ActiveSelf);
        Assert.Equal("second", informer.informerText!.Value);

        RunSeconds(0.2f);
        Assert.False(panel.ActiveSelf);
    }
}
