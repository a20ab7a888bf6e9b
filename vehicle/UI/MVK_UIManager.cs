using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// The player vehicle's HUD: rev needle, speed, engine speed and gear read-outs, stability and light lamps, boost and
/// fuel gauges, recorder lamps and the gear buttons of the transmission in use. Reads the registry's active player
/// vehicle after every frame; every field may be left unassigned.
/// </summary>
public class MVK_UIManager : MVK_UIComponent
{
    /// <summary>Axis a needle turns about, in its local frame.</summary>
    public enum TurnAxis { X = 0, Y = 1, Z = 2 }

    /// <summary>A needle gauge: the needle's local angle about <see cref="turnAxis"/> follows the value fed to it.</summary>
    public sealed class SpeedOMeter
    {
        public GameObject? needle;
        public TurnAxis turnAxis = TurnAxis.Z;
        /// <summary>Degrees per unit of input, default −0.0245 (−24.5° per 1000 rpm).</summary>
        public float multiplierRotation = -0.0245f;
        /// <summary>The needle's rest angle, degrees; −1 until captured from the needle (default).</summary>
        public float defRotation = -1f;
        /// <summary>Angle last set, degrees.</summary>
        public float currentRotation;
        /// <summary>Value last shown.</summary>
        public float input;

        /// <summary>Turns the needle to its rest angle plus <see cref="multiplierRotation"/> × <paramref name="value"/>.</summary>
        public void Feed(float value)
        {
            if (needle is null) return;
            var t = needle.Transform;
            var angles = t.LocalEulerAngles;
            if (defRotation == -1f) defRotation = Component(angles, turnAxis);
            currentRotation = defRotation + multiplierRotation * value;
            input = value;
            t.LocalEulerAngles = turnAxis switch
            {
                TurnAxis.X => new Vector3(currentRotation, angles.Y, angles.Z),
                TurnAxis.Y => new Vector3(angles.X, currentRotation, angles.Z),
                _ => new Vector3(angles.X, angles.Y, currentRotation),
            };
        }

        static float Component(Vector3 v, TurnAxis axis) => axis switch { TurnAxis.X => v.X, TurnAxis.Y => v.Y, _ => v.Z };
    }

    /// <summary>Lamp colour while its flag is on.</summary>
    public static readonly Color LampOn = new(1f, 1f, 1f, 1f);
    /// <summary>Lamp colour while its flag is off.</summary>
    public static readonly Color LampOff = new(0f, 0f, 0f, 0.2f);

    static readonly ContextLocal<StrongBox<MVK_UIManager?>> instance = new(static () => new());
    // Whole numbers the read-outs show, as text once: a driving HUD changes its numbers every frame and writes
    // no new strings for them.
    const int lowestShown = -999, highestShown = 19999;
    static readonly string[] wholeNumbers = MakeNumbers(lowestShown, highestShown);

    /// <summary>The player vehicle shown, refreshed every frame.</summary>
    public MVK_CarController? carController;
    public GameObject? oldEventReceiver, newEventReceiver;
    public GameObject? dashboard, mobileControllers, customization, settings, rebindInputs;
    public GameObject? spawnVehicles, spawnPrototypeVehicles;
    /// <summary>The automatic gear selector (D, N, R, P).</summary>
    public GameObject? dnrp;
    public GameObject? gearUp, gearDown;
    public SpeedOMeter? speedometer;
    public Image? left, right, headlights, ESP, ABS, TCS;
    /// <summary>Boost and fuel gauges (filled images).</summary>
    public Image? NOS, gas;
    /// <summary>The boost gauge's panel, shown only while the vehicle carries a nitrous module.</summary>
    public GameObject? nosGauge;
    /// <summary>The fuel gauge's panel, shown only while the vehicle carries a fuel tank; its litres read-out.</summary>
    public GameObject? fuelGauge;
    public Text? fuelText;
    /// <summary>Below this fill (0..1) the fuel bar takes <see cref="lowFuelColor"/>; default 0.15.</summary>
    public float lowFuelBelow = 0.15f;
    /// <summary>The fuel bar's colour, and its colour when the tank runs low (default red).</summary>
    public Color fuelColor = FuelColor, lowFuelColor = new(0.95f, 0.2f, 0.15f, 1f);
    /// <summary>Default colour of the fuel bar.</summary>
    public static readonly Color FuelColor = new(0.3f, 0.85f, 0.35f, 1f);
    public Text? speedText, RPMText, gearText;
    public GameObject? recording, replaying;
    public Button? rebindInputsButton;
    /// <summary>At or above this absolute speed (km/h) the speed read-out takes <see cref="speedHighlightColor"/>;
    /// 0 (default) never highlights. The race uses it to show the drift threshold.</summary>
    public float speedHighlightAbove;
    /// <summary>Speed read-out colour at or above <see cref="speedHighlightAbove"/>, default amber.</summary>
    public Color speedHighlightColor = new(1f, 0.78f, 0.1f, 1f);
    Color speedTextColor;
    bool speedTextColorTaken;

    int shownSpeed = int.MinValue, shownRpm = int.MinValue, shownLitres = int.MinValue;
    onOptions? optionsHandler;

    /// <summary>The scene's HUD: found on the first read and kept while it lives; none when the scene has none.</summary>
    public static MVK_UIManager? Instance
    {
        get
        {
            var slot = instance.Value;
            if (!MVK_Live.Is(slot.Value)) slot.Value = Objects.FindObjectOfType<MVK_UIManager>(true);
            return slot.Value;
        }
    }

    protected override void Awake()
    {
        if (oldEventReceiver is not null && newEventReceiver is not null)
        {
            bool useNew = MVKSettings?.useNewInputSystem ?? true;
            newEventReceiver.SetActive(useNew);
            oldEventReceiver.SetActive(!useNew);
        }
        if (spawnVehicles is not null)
        {
            spawnVehicles.SetActive(true);
            spawnPrototypeVehicles?.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        MVK_Events.Event_OnMVKUISpawned(this);
        optionsHandler ??= ToggleSettings;
        MVK_InputManager.OnOptions += optionsHandler;
    }

    protected override void OnDisable()
    {
        MVK_Events.Event_OnMVKUIDestroyed(this);
        if (optionsHandler is not null) MVK_InputManager.OnOptions -= optionsHandler;
    }

    /// <summary>Shows or hides the settings panel; hiding it hides the customization panel too.</summary>
    public void ToggleSettings()
    {
        if (settings is null) return;
        settings.SetActive(!settings.ActiveSelf);
        if (!settings.ActiveSelf) customization?.SetActive(false);
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>One pass of the HUD over the registry's player vehicle (run after every frame).</summary>
    internal void Refresh()
    {
        var registry = MVK_SceneManager.Existing;
        carController = registry?.activePlayerVehicle;
        if (!MVK_Live.Is(carController)) carController = null;
        bool hasVehicle = carController is not null;
        bool mobile = MVKSettings?.mobileControllerEnabled ?? false;

        if (registry is { disableUIWhenNoPlayerVehicle: true })
        {
            if (mobile) ShowExactly(mobileControllers, hasVehicle);
            ShowExactly(dashboard, hasVehicle);
        }
        if (rebindInputsButton is not null) rebindInputsButton.Interactable = !mobile;
        if (carController is null) return;
        var car = carController;

        if (speedometer?.needle is not null) speedometer.Feed(car.engineRPM);

        if (car.Stability is { } stability)
        {
            Lamp(ESP, stability.ESPEngaged);
            Lamp(ABS, stability.ABSEngaged);
            Lamp(TCS, stability.TCSEngaged);
        }
        if (car.Lights is { } lights)
        {
            Lamp(headlights, lights.lowBeamHeadlights);
            Lamp(left, lights.indicatorsLeft);
            Lamp(right, lights.indicatorsRight);
        }

        var addons = car.OtherAddonsManager;
        var nos = addons?.Nos;
        if (!MVK_Live.Is(nos)) nos = null;
        if (NOS is not null) NOS.FillAmount = nos is not null ? nos.amount : 0f;
        ShowExactly(nosGauge, nos is not null);
        var fuel = addons?.FuelTank;
        if (gas is not null)
        {
            gas.FillAmount = fuel is not null ? fuel.fuelTankFillAmount : 0f;
            gas.Color = fuel is not null && fuel.fuelTankFillAmount < lowFuelBelow ? lowFuelColor : fuelColor;
        }
        ShowExactly(fuelGauge, fuel is not null);
        // Litres rounded up: the read-out says 0 only when the tank is dry.
        if (fuel is not null) SetWhole(fuelText, MathF.Ceiling(fuel.fuelTankCapacity), ref shownLitres);

        // The read-out shows the speed over the ground, as the drift rule counts it, so a slide reads its real pace;
        // backwards it keeps the minus sign.
        SetWhole(speedText, car.speed < 0f ? -car.groundSpeed : car.groundSpeed, ref shownSpeed);
        HighlightSpeed(car.groundSpeed);
        SetWhole(RPMText, car.engineRPM, ref shownRpm);
        if (gearText is not null) SetText(gearText, GearName(car));

        if (addons?.Recorder is { } recorder)
        {
            ShowExactly(recording, recorder.mode == MVK_Recorder.RecorderMode.Record);
            ShowExactly(replaying, recorder.mode == MVK_Recorder.RecorderMode.Play);
        }

        var gearbox = car.Gearbox;
        var type = gearbox?.transmissionType;
        ShowExactly(gearUp, type == MVK_Gearbox.TransmissionType.Manual);
        ShowExactly(gearDown, type == MVK_Gearbox.TransmissionType.Manual);
        ShowExactly(dnrp, type == MVK_Gearbox.TransmissionType.Automatic_DNRP);
    }

    /// <summary>"R" when not driving forward, "N" in neutral, else the gear counted from 1.</summary>
    public static string GearName(MVK_CarController car)
    {
        if (car.direction != 1) return "R";
        if (car.NGearNow) return "N";
        return WholeNumber(car.currentGear + 1);
    }

    void HighlightSpeed(float absoluteSpeed)
    {
        if (speedText is null) return;
        if (!speedTextColorTaken)
        {
            speedTextColor = speedText.Color;
            speedTextColorTaken = true;
        }
        bool high = speedHighlightAbove > 0f && absoluteSpeed >= speedHighlightAbove;
        speedText.Color = high ? speedHighlightColor : speedTextColor;
    }

    static void Lamp(Image? lamp, bool on)
    {
        if (lamp is not null) lamp.Color = on ? LampOn : LampOff;
    }

    static void ShowExactly(GameObject? go, bool show)
    {
        if (go is not null && go.ActiveSelf != show) go.SetActive(show);
    }

    static void SetText(Text label, string value)
    {
        if (!ReferenceEquals(label.Value, value)) label.Value = value;
    }

    // The value rounded as "F0" does; a new string only when the shown number changes.
    static void SetWhole(Text? label, float value, ref int shown)
    {
        if (label is null || !float.IsFinite(value)) return;
        int whole = (int)MathF.Round(value, MidpointRounding.AwayFromZero);
        if (whole == shown && label.Value.Length > 0) return;
        shown = whole;
        label.Value = WholeNumber(whole);
    }

    static string WholeNumber(int value) => value >= lowestShown && value <= highestShown
        ? wholeNumbers[value - lowestShown]
        : value.ToString(CultureInfo.InvariantCulture);

    static string[] MakeNumbers(int lowest, int highest)
    {
        var names = new string[highest - lowest + 1];
        for (int i = 0; i < names.Length; i++) names[i] = (lowest + i).ToString(CultureInfo.InvariantCulture);
        return names;
    }
}
