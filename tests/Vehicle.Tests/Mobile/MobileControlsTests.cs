/*
 * Runs the on-screen controls through the frame loop and compares three stages: the control's own
 * value, the value folded by MVK_MobileInputs and, for pedal and tilt, the record in the input
 * manager. A test picks a scheme through Controls, which builds the canvas and runs one frame,
 * then presses with a fake touch or sets a control's state directly and runs more frames. Frames
 * matter because a value can reach the next stage a frame after the previous one changed. The
 * backend and the settings object are shared by the helpers and tests.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.Rendering;
using Drift.Engine.UI;

namespace Drift.Vehicle.Tests.Mobile;

/// <summary>The on-screen controls driven headless by synthetic pointers (one physics step per frame).</summary>
public class MobileControlsTests : VehicleTestBase
{
    /// <summary>
    /// Pointer id of the finger; id 0 is the mouse, which the constructor parks elsewhere.
    /// </summary>
    private const int Touch = 1;
    private readonly TestInputBackend backend = new();
    private readonly MVK_Settings settings;

    /// <summary>
    /// The fake backend must be in place and the screen size fixed before a canvas is built, since
    /// touch positions are taken from the laid-out controls.
    /// </summary>
    public MobileControlsTests()
    {
        InputSystem.EnsureInstalled();
        Input.Backend = backend;
        Screen.SetSize(1920, 1080);
        MVK_InputActions.Set(null);
        settings = MVK_Settings.Instance!;
        settings.mobileControllerEnabled = true;
        // Keep the mouse (pointer 0) off every control.
        backend.SetMousePosition(new Vector2(1000, 1000));
    }

    private static void Frames(int n = 1) => GameLoop.RunFrames(n, Dt);

    private MVK_MobileInputs Controls(MVK_Settings.MobileController scheme)
    {
        // The scheme is chosen before the build, so the first frame already shows the right
        // controls. CentreOf gives useful positions only after that frame.
        settings.mobileController = scheme;
        var controls = MVK_MobileCanvas.Build();
        Frames(); // shows the scheme's controls and lays them out
        return controls;
    }

    private static Vector2 CentreOf(Component control)
    {
        // Takes the world pivot as the touch point, which is the centre only for a control whose
        // pivot lies in its middle.
        var p = control.GameObject.GetComponent<RectTransform>()!.WorldPivot;
        return new Vector2(p.X, p.Y);
    }

    private void Hold(Vector2 at) => backend.SetPointer(Touch, at, true);
    private void Lift(Vector2 at) => backend.SetPointer(Touch, at, false);

    /// <summary>
    /// At 0.02 s a frame, five frames are 0.1 s and leave the pedal near half; eleven are 0.22 s,
    /// just past the 0.2 s ramp, so it must sit at exactly 1. Letting go runs the same ramp down.
    /// The extra frame after each ramp lets the input manager's record catch up with the pedal.
    /// </summary>
    [Fact]
    public void GasPedalRampsToFullInAFifthOfASecondAndDrivesTheInputRecord()
    {
        var controls = Controls(MVK_Settings.MobileController.TouchScreen);
        var manager = MVK_InputManager.Instance;
        var gas = CentreOf(controls.throttle!);

        Hold(gas);
        Frames(5);
        Assert.InRange(controls.throttle!.input, 0.4f, 0.6f);
        Frames(6);
        Assert.Equal(1f, controls.throttle.input);
        Frames();
        Assert.Equal(1f, manager.inputs.throttleInput);

        Lift(gas);
        Frames(11);
        Assert.Equal(0f, controls.throttle.input);
        Frames();
        Assert.Equal(0f, manager.inputs.throttleInput);
    }

    /// <summary>
    /// The press is forced by setting isPressing, not by touch. Twenty frames are 0.4 s, well
    /// beyond the gas pedal's ramp time, so a slow climb would show. The button must also clear the
    /// forced press itself.
    /// </summary>
    [Fact]
    public void ButtonThatIsNotInteractableReadsZeroHoweverLongHeld()
    {
        var controls = Controls(MVK_Settings.MobileController.TouchScreen);
        controls.brake!.isPressing = true;
        controls.brake.button!.Interactable = false;
        Frames(20);
        Assert.Equal(0f, controls.brake.input);
        Assert.False(controls.brake.isPressing);
    }

    [Theory]
    [InlineData(true, false, false, 1f, 0f, 0f)]   // right alone
    [InlineData(true, true, false, 0f, 0f, 0f)]    // both steer buttons cancel
    [InlineData(false, false, true, 0f, 1f, 1f)]   // boost alone opens the throttle
    public void TouchScreenFoldsButtonsIntoSteerThrottleAndBoost(bool right, bool left, bool boost, float steer, float throttle, float nos)
    {
        var controls = Controls(MVK_Settings.MobileController.TouchScreen);
        // Setting the flags directly holds buttons together without several touches. Fifteen
        // frames, 0.3 s, bring the ramps to their end, so the exact comparison with 0 and 1 holds.
        controls.right!.isPressing = right;
        controls.left!.isPressing = left;
        controls.nos!.isPressing = boost;
        Frames(15);
        Assert.Equal((steer, throttle, nos), (controls.steerInput, controls.throttleInput, controls.nosInput));
    }

    [Theory]
    [InlineData(MVK_Settings.MobileController.TouchScreen, false, false, true)]
    [InlineData(MVK_Settings.MobileController.Gyro, false, false, false)]
    [InlineData(MVK_Settings.MobileController.SteeringWheel, true, false, false)]
    [InlineData(MVK_Settings.MobileController.Joystick, false, true, false)]
    public void EachSchemeShowsOnlyItsSteeringControl(MVK_Settings.MobileController scheme, bool wheel, bool stick, bool buttons)
    {
        var controls = Controls(scheme);
        // Both steer buttons share one expected value, since they appear and vanish together.
        Assert.Equal((wheel, stick, buttons, buttons),
            (controls.steeringWheel!.GameObject.ActiveSelf, controls.joystick!.GameObject.ActiveSelf,
             controls.left!.GameObject.ActiveSelf, controls.right!.GameObject.ActiveSelf));

        // Turning the controller off takes effect on the next frame and hides the whole canvas,
        // whatever the scheme.
        settings.mobileControllerEnabled = false;
        Frames();
        Assert.False(controls.mobileCanvas!.ActiveSelf);
    }

    /// <summary>Circles a touch clockwise around the wheel's centre from straight above, in 10° steps.</summary>
    private void CircleClockwise(Vector2 centre, float degrees, float radius = 100)
    {
        // The first touch at the top sets the starting angle; only later moves turn the wheel. The
        // touch is still down on return, so the wheel does not spring back before the caller looks
        // at it.
        Hold(centre + new Vector2(0, radius));
        Frames();
        // The 0.01 margin keeps the last step when the repeated float additions land slightly
        // above the target.
        for (var a = 10f; a <= degrees + 0.01f; a += 10f)
        {
            var r = a * MathF.PI / 180f;
            // Sine on X and cosine on Y put 0° at the top and 90° to the right, so a growing angle
            // runs clockwise: with radius 100, a = 90 gives an offset of (100, 0).
            Hold(centre + new Vector2(MathF.Sin(r), MathF.Cos(r)) * radius);
            Frames();
        }
    }

    /// <summary>
    /// Input is the angle over the 270° maximum, rounded to two decimals: 90 / 270 gives 0.33 and
    /// 170 / 270 gives 0.63. The 170° and 400° sweeps show that the angle adds up over steps and
    /// stops at 270 instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData(90f, 90f, 0.33f)]
    [InlineData(170f, 170f, 0.63f)]
    [InlineData(400f, 270f, 1f)]    // stops at the maximum
    public void WheelDragTurnsByTheSweptAngle(float swept, float angle, float input)
    {
        var controls = Controls(MVK_Settings.MobileController.SteeringWheel);
        var wheel = controls.steeringWheel!;
        CircleClockwise(CentreOf(wheel), swept);
        Assert.Equal(angle, wheel.steeringWheelAngle, 2);
        Assert.Equal(input, wheel.input);
        Frames(); // the wheel settles after the fold, so the folded steer follows a frame later
        Assert.Equal(input, controls.steerInput);
    }

    /// <summary>
    /// The touch sweeps the same 90° as in the drag test, but only 4 units from the centre, where a
    /// tiny move means a large change of angle.
    /// </summary>
    [Fact]
    public void TouchInsideTheDeadZoneDoesNotTurnTheWheel()
    {
        var controls = Controls(MVK_Settings.MobileController.SteeringWheel);
        CircleClockwise(CentreOf(controls.steeringWheel!), 90, radius: 4);
        Assert.Equal(0f, controls.steeringWheel!.steeringWheelAngle);
    }

    /// <summary>
    /// The touch goes up where it came down, so the release cannot depend on a drag having begun or
    /// ended.
    /// </summary>
    [Fact]
    public void TapWithoutDragReleasesTheWheel()
    {
        var controls = Controls(MVK_Settings.MobileController.SteeringWheel);
        var centre = CentreOf(controls.steeringWheel!) + new Vector2(0, 100);
        Hold(centre);
        Frames();
        Assert.True(controls.steeringWheel!.IsPressed());
        Lift(centre);
        Frames();
        Assert.False(controls.steeringWheel.IsPressed());
    }

    /// <summary>
    /// The angle is set with no touch down, so the wheel counts as released at once. From 200°,
    /// four frames of 40° leave 40° and the fifth reaches 0 without overshooting; the negative case
    /// returns from the other side.
    /// </summary>
    [Theory]
    [InlineData(15f, 1, 0f)]      // below the reset speed: snaps to straight
    [InlineData(200f, 4, 40f)]    // 2000°/s: 40° per 0.02 s frame
    [InlineData(200f, 5, 0f)]
    [InlineData(-200f, 5, 0f)]
    public void ReleasedWheelSpringsBackToStraight(float released, int frames, float angle)
    {
        var controls = Controls(MVK_Settings.MobileController.SteeringWheel);
        controls.steeringWheel!.steeringWheelAngle = released;
        Frames(frames);
        Assert.Equal(angle, controls.steeringWheel.steeringWheelAngle, 3);
    }

    [Theory]
    [InlineData(2f, 0f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    [InlineData(0f, -2f, 0f, -1f)]
    public void JoystickDeflectionIsOffsetOverRadiusAtMostOne(float dx, float dy, float x, float y)
    {
        var controls = Controls(MVK_Settings.MobileController.Joystick);
        var stick = controls.joystick!;
        // Half the background's width is full deflection, so an offset of 2 radii is cut to 1 and
        // half a radius gives 0.5.
        var radius = stick.backgroundSprite!.Rect.Width / 2;
        var centre = CentreOf(stick);
        // The press starts at the centre and is given a frame, so the next move arrives as a drag
        // from there.
        Hold(centre);
        Frames();
        Hold(centre + new Vector2(dx, dy) * radius);
        // The second frame lets the folded steer follow the stick, as with the wheel.
        Frames(2);
        Assert.Equal(x, stick.inputVector.X, 4);
        Assert.Equal(y, stick.inputVector.Y, 4);
        // The handle is drawn at the clamped position, so it stays within the background's radius
        // even when the finger leaves it.
        Assert.Equal(new Vector2(x, y) * radius, stick.handleSprite!.AnchoredPosition);
        Assert.Equal(x, controls.steerInput, 2);

        Lift(centre);
        Frames();
        Assert.Equal((Vector2.Zero, Vector2.Zero), (stick.inputVector, stick.handleSprite.AnchoredPosition));
    }

    [Fact]
    public void JoystickWithoutWidthRefusesWithOneErrorLine()
    {
        var controls = Controls(MVK_Settings.MobileController.Joystick);
        var stick = controls.joystick!;
        var centre = CentreOf(stick);
        Hold(centre);
        Frames();
        // The width goes to zero in mid-touch, which would make the deflection a division by zero.
        // Two moves follow, yet one error line is expected, so the message must not repeat with
        // every drag.
        stick.backgroundSprite!.SizeDelta = Vector2.Zero;
        Hold(centre + new Vector2(50, 0));
        Frames();
        Hold(centre + new Vector2(60, 0));
        Frames();
        Assert.Equal(Vector2.Zero, stick.inputVector);
        Assert.Single(Logs.Errors, e => e.Contains("MVK_UI_Joystick"));
    }

    /// <summary>
    /// Steer is the sideways acceleration times the sensitivity, held within one: 0.2 × 2.5 gives
    /// 0.5 and 0.5 × 2.5 is cut from 1.25 to 1. The sign is kept, so -0.1 gives -0.25.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.5f, 1f)]     // 1.25 clamped
    [InlineData(0.2f, 2.5f, 0.5f)]
    [InlineData(-0.1f, 2.5f, -0.25f)]
    public void TiltSteersWithASyntheticAccelerometer(float sideways, float sensitivity, float steer)
    {
        var accelerometer = Input.Devices.Accelerometer;
        accelerometer.IsPresent = true;
        accelerometer.Acceleration = new Vector3(sideways, 0, -1);
        settings.gyroSensitivity = sensitivity;
        var manager = MVK_InputManager.Instance;
        var controls = Controls(MVK_Settings.MobileController.Gyro);
        Frames();
        // The test only marks the device as present; switching it on is left to the gyro scheme.
        Assert.True(accelerometer.Enabled);
        Assert.Equal(steer, controls.steerInput, 4);
        Assert.Equal(steer, manager.inputs.steerInput, 4);
    }

    /// <summary>
    /// The accelerometer is not marked present here, so the scheme must neither enable it nor
    /// produce any steer.
    /// </summary>
    [Fact]
    public void TiltWithoutADeviceLeavesSteerAlone()
    {
        var controls = Controls(MVK_Settings.MobileController.Gyro);
        Frames();
        Assert.False(Input.Devices.Accelerometer.Enabled);
        Assert.Equal(0f, controls.steerInput);
    }
}
