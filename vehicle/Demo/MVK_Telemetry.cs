/*
 * Reads the player's car once per frame and prints it into labels assigned from outside, for
 * example by MVK_TelemetryPanel. Update fetches the car, then leaves groups of values to
 * WriteWheels, WriteLamps and WriteGear and single values to Number. Each writer compares the new
 * value with the one it last wrote, kept in the shown fields, and touches the label only on a
 * difference. Those caches describe the labels, not a car, so they stay valid when the player
 * changes cars, but text set on a label from elsewhere goes unnoticed.
 */
using System.Globalization;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// A telemetry panel: every frame prints the player car's wheels (first four), stability lamps, speeds, engine,
/// gear and the player's and the vehicle's inputs into its labels. Without a player car every label keeps its text.
/// A label is rewritten only when its shown number changes, so a car standing still writes no new text.
/// </summary>
public class MVK_Telemetry : MVK_GenericComponent
{
    /// <summary>One wheel's row of labels.</summary>
    public sealed class WheelInfo
    {
        public Text? wheelName, RPM_Wheel, Torque_Wheel, Brake_Wheel, Force_Wheel, Angle_Wheel, Sideways_Wheel, Forward_Wheel, GroundHit_Wheel;
        internal readonly double[] shown = NewShown(8);
        internal string? shownName, shownHit;
    }

    /// <summary>Most wheel rows filled.</summary>
    public const int MaxWheelRows = 4;

    /// <summary>
    /// Overwritten at the start of each Update with the scene manager's active car, or null without
    /// a manager, so a value assigned from outside does not last.
    /// </summary>
    public MVK_CarController? carController;
    public WheelInfo[] wheelInfos = Array.Empty<WheelInfo>();
    public Text? ABS, ESP, TCS, wheelSpeed, physicalSpeed, engineRPM, gear, finalTorque, controllable,
        throttle_P, steer_P, brake_P, handbrake_P, clutch_P, throttle_V, steer_V, brake_V, handbrake_V, clutch_V;

    /// <summary>
    /// Slots 0 to 13, one per numeric label outside the wheel rows. Two labels sharing a slot would
    /// overwrite each other's last value, so a new label needs its own slot and a larger array.
    /// </summary>
    private readonly double[] shown = NewShown(14);
    /// <summary>
    /// Start values lie outside what the writers compute (lamps 0 to 8, controllable 0 or 1), so
    /// the first frame with a car counts as a change.
    /// </summary>
    private int shownLamps = -1, shownGear = int.MinValue, shownControllable = -1;

    /// <summary>
    /// NaN equals no ordinary number, so a slot's first reading is written even when it is 0;
    /// zero-filled slots would hold that first 0 back.
    /// </summary>
    private static double[] NewShown(int n)
    {
        var a = new double[n];
        Array.Fill(a, double.NaN);
        return a;
    }

    protected override void Update()
    {
        carController = MVK_SceneManager.Existing?.activePlayerVehicle;
        var car = carController;
        if (!MVK_Live.Is(car)) return;

        WriteWheels(car!);
        WriteLamps(car!);
        Number(wheelSpeed, "Wheel Speed Average: ", car!.wheelRPM2Speed, 0, shown, 0);
        Number(physicalSpeed, "Physical Speed: ", car.speed, 0, shown, 1);
        Number(engineRPM, "Engine RPM: ", car.engineRPM, 0, shown, 2);
        Number(finalTorque, "Final Torque: ", car.producedDifferentialTorque, 0, shown, 3);
        WriteGear(car);
        var isControllable = car.IsControllableByPlayer() ? 1 : 0;
        if (controllable is not null && isControllable != shownControllable)
        {
            controllable.Value = isControllable == 1 ? "Controllable: True" : "Controllable: False";
            shownControllable = isControllable;
        }
        Number(throttle_P, "Player Throttle: ", car.throttleInput_P, 2, shown, 4);
        Number(steer_P, "Player Steer: ", car.steerInput_P, 2, shown, 5);
        Number(brake_P, "Player Brake: ", car.brakeInput_P, 2, shown, 6);
        Number(handbrake_P, "Player Handbrake: ", car.handbrakeInput_P, 2, shown, 7);
        Number(clutch_P, "Player Clutch: ", car.clutchInput_P, 2, shown, 8);
        Number(throttle_V, "Vehicle Throttle: ", car.throttleInput_V, 2, shown, 9);
        Number(steer_V, "Vehicle Steer: ", car.steerInput_V, 2, shown, 10);
        Number(brake_V, "Vehicle Brake: ", car.brakeInput_V, 2, shown, 11);
        Number(handbrake_V, "Vehicle Handbrake: ", car.handbrakeInput_V, 2, shown, 12);
        Number(clutch_V, "Vehicle Clutch: ", car.clutchInput_V, 2, shown, 13);
    }

    private void WriteWheels(MVK_CarController car)
    {
        var wheels = car.AllWheelColliders;
        // The smallest limit wins: six wheels with four rows fill four, three wheels fill three
        // and leave the last row's text alone.
        var rows = Math.Min(Math.Min(wheels.Length, wheelInfos.Length), MaxWheelRows);
        for (var i = 0; i < rows; i++)
        {
            var row = wheelInfos[i];
            var module = wheels[i];
            var collider = module?.WheelCollider;
            if (row is null || module is null || collider is null) continue;
            Text(row.wheelName, "Name: ", collider.GameObject.Name, ref row.shownName);
            Number(row.RPM_Wheel, "RPM: ", collider.Rpm, 0, row.shown, 0);
            Number(row.Torque_Wheel, "Torque: ", collider.MotorTorque, 0, row.shown, 1);
            Number(row.Brake_Wheel, "Brake: ", collider.BrakeTorque, 0, row.shown, 2);
            Number(row.Force_Wheel, "Force: ", module.bumpForce, 0, row.shown, 3);
            Number(row.Angle_Wheel, "Angle: ", collider.SteerAngle, 0, row.shown, 4);
            Number(row.Sideways_Wheel, "Slip_Sd: ", module.wheelSlipAmountSideways, 2, row.shown, 5);
            Number(row.Forward_Wheel, "Slip_Fwd: ", module.wheelSlipAmountForward, 2, row.shown, 6);
            // With no collider recorded the label keeps its last text; with one recorded but the
            // wheel off the ground, the name is cleared and only the prefix stays.
            var hit = module.wheelHit.Collider;
            if (hit is not null) Text(row.GroundHit_Wheel, "Hit: ", module.isGrounded ? hit.GameObject.Name : "", ref row.shownHit);
        }
    }

    private void WriteLamps(MVK_CarController car)
    {
        var stability = car.Stability;
        // Packs the three lamps into one number so a single comparison covers them: ABS and TCS
        // engaged give 1 + 4 = 5. The separate value 8 means the car has no live stability module.
        var lamps = MVK_Live.Is(stability) ? (stability!.ABSEngaged ? 1 : 0) | (stability.ESPEngaged ? 2 : 0) | (stability.TCSEngaged ? 4 : 0) : 8;
        if (lamps == shownLamps) return;
        shownLamps = lamps;
        Lamp(ABS, "ABS: ", lamps, 1);
        Lamp(ESP, "ESP: ", lamps, 2);
        Lamp(TCS, "TCS: ", lamps, 4);
    }

    private static void Lamp(Text? label, string prefix, int lamps, int bit)
    {
        if (label is null) return;
        // 8 is tested first because it shares no bit with 1, 2 or 4 and would otherwise read as
        // "Not Engaged".
        var state = lamps == 8 ? "Not Equipped" : (lamps & bit) != 0 ? "Engaged" : "Not Engaged";
        Span<char> shown = stackalloc char[prefix.Length + state.Length];
        prefix.CopyTo(shown);
        state.CopyTo(shown[prefix.Length..]);
        label.SetText(shown);
    }

    /// <summary>
    /// Any direction other than 1 shows R, even while NGearNow is set. Going forward, currentGear 0
    /// shows as 1; the negative codes keep N and R apart from numbered gears.
    /// </summary>
    private void WriteGear(MVK_CarController car)
    {
        // -1 neutral, -2 reverse, else the gear shown (1-based).
        var g = car.direction == 1 ? (car.NGearNow ? -1 : car.currentGear + 1) : -2;
        if (gear is null || g == shownGear) return;
        shownGear = g;
        if (g < 0) gear.Value = g == -1 ? "Gear: N" : "Gear: R";
        else gear.SetNumber(g, "Gear: ", provider: CultureInfo.CurrentCulture);
    }

    private static void Number(Text? label, string prefix, float value, int decimals, double[] shown, int slot)
    {
        if (label is null) return;
        // Compares at the label's precision: with two decimals, 0.499 and then 0.501 both round to
        // 0.5 and write once, while 0.506 becomes 0.51 and writes again.
        var rounded = Math.Round(value, decimals, MidpointRounding.AwayFromZero);
        // Equals, unlike ==, treats NaN as equal to NaN, so a reading that stays NaN is not
        // rewritten each frame.
        if (rounded.Equals(shown[slot])) return;
        shown[slot] = rounded;
        label.SetNumber(value, decimals == 0 ? 0 : 2, prefix, provider: CultureInfo.CurrentCulture);
    }

    /// <summary>
    /// The cached text starts as null, which differs from "", so even an empty text is written
    /// once, as the bare prefix.
    /// </summary>
    private static void Text(Text? label, string prefix, string text, ref string? shown)
    {
        if (label is null || ReferenceEquals(text, shown) || text == shown) return;
        shown = text;
        label.Value = prefix + text;
    }
}
