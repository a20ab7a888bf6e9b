/*
 * Assembles the whole HUD as a tree of UI objects and hands the parts that change at run time to
 * one MVK_UIManager, which Build returns. Build creates an inactive root, fills it with the
 * dashboard, recorder lamps, gear buttons and message panel, assigns the references and only then
 * activates the root. The private helpers add the shapes this HUD repeats, on top of the general
 * element builders of MVK_UIBuild. Nothing here updates a read-out; the code only sets starting
 * texts, colours and visibility.
 */
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.UI;
using static Drift.Vehicle.MVK_UIBuild;

namespace Drift.Vehicle;

/// <summary>
/// Builds the vehicle HUD canvas in code, in the lower right corner: a rev dial with its needle, speed (km/h),
/// engine speed and gear read-outs, stability and light lamps, boost and fuel bars, recorder lamps, the gear
/// buttons, and the timed message panel at the bottom centre.
/// </summary>
public static class MVK_HudBuilder
{
    /// <summary>Canvas sorting order: above the world, below full-screen menus of the game.</summary>
    public const int SortingOrder = 5;
    /// <summary>Needle rest angle at 0 rpm, degrees counter-clockwise from straight up.</summary>
    public const float NeedleRestAngle = 110f;

    static readonly Color Panel = new(0.05f, 0.06f, 0.09f, 0.75f);
    static readonly Color Dial = new(0.08f, 0.09f, 0.12f, 0.85f);
    static readonly Color Accent = new(1f, 0.78f, 0.1f, 1f);
    static readonly Color NeedleRed = new(0.95f, 0.2f, 0.15f, 1f);
    static readonly Color ButtonBlue = new(0.16f, 0.45f, 0.85f, 1f);
    /// <summary>
    /// Anchors are fractions of the parent's rectangle, so offsets from BottomRight need a negative
    /// x to move inwards and a positive y to move up.
    /// </summary>
    static readonly Vector2 BottomRight = new(1f, 0f), Bottom = new(0.5f, 0f), Centre = new(0.5f, 0.5f);

    /// <summary>Makes the HUD canvas "MVK_UICanvas" with its <see cref="MVK_UIManager"/> and <see cref="MVK_UI_Informer"/> wired.</summary>
    public static MVK_UIManager Build()
    {
        var root = new GameObject("MVK_UICanvas");
        root.AddComponent<Canvas>().SortingOrder = SortingOrder;
        // Built inactive so the HUD wakes with every field set.
        root.SetActive(false);
        var t = root.Transform;

        // What hangs from the dashboard is hidden with it. The recorder lamps, gear buttons and
        // informer are parented to the root instead, so they do not depend on the dashboard being
        // active.
        var dashboard = Group(t, "Dashboard");
        var d = dashboard.Transform;
        var dial = Filled(d, "Dial", BottomRight, new Vector2(-190f, 210f), new Vector2(300f, 300f), Dial, FillMethod.Radial360);
        // An empty, zero-sized object at the dial's centre serves as the axis. The needle is 140
        // long and centred 70 above it, so its lower end (70 - 140 / 2 = 0) sits on the axis, and
        // rotating the pivot swings the needle around the hub.
        var pivot = new GameObject("Needle Pivot");
        Rect(pivot, dial.Transform, Centre, Vector2.Zero, Vector2.Zero);
        pivot.Transform.LocalEulerAngles = new Vector3(0f, 0f, NeedleRestAngle);
        Box(pivot.Transform, "Needle", Centre, new Vector2(0f, 70f), new Vector2(6f, 140f), NeedleRed);
        Filled(dial.Transform, "Hub", Centre, Vector2.Zero, new Vector2(22f, 22f), Ink, FillMethod.Radial360);

        var speed = Label(dial.Transform, "Speed", "0", Centre, new Vector2(0f, -45f), new Vector2(200f, 60f), 56f);
        Label(dial.Transform, "Speed Unit", "km/h", Centre, new Vector2(0f, -88f), new Vector2(200f, 30f), 22f);
        var rpm = Label(dial.Transform, "RPM", "0", Centre, new Vector2(0f, 60f), new Vector2(200f, 30f), 22f);
        Label(dial.Transform, "RPM Unit", "rpm", Centre, new Vector2(0f, 36f), new Vector2(200f, 24f), 16f);
        var gearBox = Box(d, "Gear Box", BottomRight, new Vector2(-380f, 120f), new Vector2(70f, 80f), Panel);
        var gear = Label(gearBox.Transform, "Gear", "N", Centre, Vector2.Zero, new Vector2(70f, 80f), 56f);

        // Six plates 52 wide stand 56 apart, leaving gaps of 4. The outermost reach 140 + 26 = 166
        // from the centre, inside the panel's half width of 180.
        var lamps = Box(d, "Lamps", BottomRight, new Vector2(-190f, 35f), new Vector2(360f, 44f), Panel).Transform;
        var esp = Lamp(lamps, "ESP", -140f);
        var abs = Lamp(lamps, "ABS", -84f);
        var tcs = Lamp(lamps, "TCS", -28f);
        var head = Lamp(lamps, "LIGHT", 28f);
        var left = Lamp(lamps, "<", 84f);
        var right = Lamp(lamps, ">", 140f);

        // Bar returns the inner fill image, not the gauge around it; the gauge is reached as the
        // fill's parent.
        var nos = Bar(d, "NOS", BottomRight, new Vector2(-380f, 250f), Accent);
        var gas = Bar(d, "FUEL", BottomRight, new Vector2(-380f, 340f), MVK_UIManager.FuelColor);
        // Litres left above the fuel bar, its unit beside it.
        var fuelGauge = gas.Transform.Parent!;
        // Starts empty, so no amount is shown until a value is written. At 48 above the centre and
        // 24 high, its lower edge is at 36, just clear of the plate's top at 35.
        var litres = Label(fuelGauge, "Litres", "", Centre, new Vector2(-8f, 48f), new Vector2(50f, 24f), 20f);
        Label(fuelGauge, "Litres Unit", "L", Centre, new Vector2(20f, 48f), new Vector2(24f, 24f), 20f);

        var recording = Box(t, "Recording", BottomRight, new Vector2(-190f, 390f), new Vector2(130f, 40f), new Color(0.8f, 0.1f, 0.1f, 0.9f));
        Label(recording.Transform, "Text", "REC", Centre, Vector2.Zero, new Vector2(130f, 40f), 24f);
        recording.SetActive(false);
        // Has the same place and size as the recording lamp, so the two would cover each other if
        // both were active.
        var replaying = Box(t, "Replaying", BottomRight, new Vector2(-190f, 390f), new Vector2(130f, 40f), new Color(0.1f, 0.5f, 0.9f, 0.9f));
        Label(replaying.Transform, "Text", "REPLAY", Centre, Vector2.Zero, new Vector2(130f, 40f), 24f);
        replaying.SetActive(false);

        // The input manager is looked up on each click, not while building, so the HUD can be
        // built before that instance is needed.
        var gearUp = Button(t, "Gear Up", "+", new Vector2(-470f, 170f), new Vector2(70f, 60f), () => MVK_InputManager.Instance.GearShiftUp());
        var gearDown = Button(t, "Gear Down", "-", new Vector2(-470f, 100f), new Vector2(70f, 60f), () => MVK_InputManager.Instance.GearShiftDown());
        var dnrp = Group(t, "DNRP");
        string[] names = { "D", "N", "R", "P" };
        for (int i = 0; i < names.Length; i++)
        {
            // The index is cast straight to the enum, so the order of names must follow the enum's
            // numeric values. The local is declared inside the loop so that each button's lambda
            // captures its own gear; capturing i would leave all of them with the final value, 4.
            var g = (MVK_Gearbox.SemiAutomaticDNRPGear)i;
            // Rows are 62 apart and 54 high, giving y = 300, 238, 176 and 114 from D down to P.
            Button(dnrp.Transform, names[i], names[i], new Vector2(-470f, 300f - 62f * i), new Vector2(60f, 54f), () => MVK_InputManager.Instance.AutomaticGear(g));
        }
        // Both sets of gear controls start hidden. The R and P buttons overlap the area of the
        // plus and minus buttons, so only one set can sensibly be shown at a time.
        gearUp.GameObject.SetActive(false);
        gearDown.GameObject.SetActive(false);
        dnrp.SetActive(false);

        // The informer component goes on this outer object, which stays active in itself, while
        // only the panel inside is switched off; hiding the panel therefore does not disable the
        // component.
        var informerObject = Group(t, "Informer");
        var informerPanel = Box(informerObject.Transform, "Informer Panel", Bottom, new Vector2(0f, 60f), new Vector2(640f, 56f), Panel);
        var informerGroup = informerPanel.AddComponent<CanvasGroup>();
        var informerText = Label(informerPanel.Transform, "Text", "", Centre, Vector2.Zero, new Vector2(620f, 56f), 28f);
        informerPanel.SetActive(false);
        var informer = informerObject.AddComponent<MVK_UI_Informer>();
        informer.informerText = informerText;
        informer.cGroup = informerGroup;

        var hud = root.AddComponent<MVK_UIManager>();
        hud.dashboard = dashboard;
        // The pivot is handed over rather than the needle box, because turning the box would spin
        // it around its own middle.
        hud.speedometer = new MVK_UIManager.SpeedOMeter { needle = pivot };
        hud.speedText = speed;
        hud.RPMText = rpm;
        hud.gearText = gear;
        hud.ESP = esp;
        hud.ABS = abs;
        hud.TCS = tcs;
        hud.headlights = head;
        hud.left = left;
        hud.right = right;
        hud.NOS = nos;
        hud.gas = gas;
        // The parent is the whole gauge, so toggling it takes the backing plate and caption along
        // with the fill.
        hud.nosGauge = nos.Transform.Parent!.GameObject;
        hud.fuelGauge = fuelGauge.GameObject;
        hud.fuelText = litres;
        hud.recording = recording;
        hud.replaying = replaying;
        hud.gearUp = gearUp.GameObject;
        hud.gearDown = gearDown.GameObject;
        hud.dnrp = dnrp;
        // Has to stay after the assignments above; a field set below this line would still be
        // unset when the components wake.
        root.SetActive(true);
        return hud;
    }

    /// <summary>
    /// Stretching replaces the zero size given first. Children anchored to a corner then measure
    /// from the corner of the parent's area, not from a point at its centre.
    /// </summary>
    static GameObject Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        Rect(go, parent, Centre, Vector2.Zero, Vector2.Zero).Stretch();
        return go;
    }

    /// <summary>
    /// Box adds an Image to each object it makes, so the lookup cannot come back null.
    /// </summary>
    static Image Filled(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, FillMethod method)
    {
        var image = Box(parent, name, anchor, position, size, color).GetComponent<Image>()!;
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        return image;
    }

    // A lamp is its caption's backing plate: the HUD colours the plate, the caption stays readable on both.
    static Image Lamp(Transform parent, string caption, float x)
    {
        var plate = Box(parent, caption + " Lamp", Centre, new Vector2(x, 0f), new Vector2(52f, 34f), MVK_UIManager.LampOff);
        var text = Label(plate.Transform, "Text", caption, Centre, Vector2.Zero, new Vector2(52f, 34f), 16f);
        // Replaces the Ink colour that Label has just set, so this must follow the call.
        text.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return plate.GetComponent<Image>()!;
    }

    /// <summary>
    /// The 30 by 60 fill sits centred in a 40 by 70 plate, leaving a border of 5 all round; the
    /// caption hangs just below the plate.
    /// </summary>
    static Image Bar(Transform parent, string caption, Vector2 anchor, Vector2 position, Color color)
    {
        var back = Box(parent, caption + " Gauge", anchor, position, new Vector2(40f, 70f), Panel);
        var fill = Filled(back.Transform, "Fill", Centre, Vector2.Zero, new Vector2(30f, 60f), color, FillMethod.Vertical);
        Label(back.Transform, "Caption", caption, Centre, new Vector2(0f, -48f), new Vector2(80f, 22f), 16f);
        return fill;
    }

    /// <summary>
    /// The class name is needed in the call because this method hides the statically imported one
    /// of the same name.
    /// </summary>
    static Button Button(Transform parent, string name, string caption, Vector2 position, Vector2 size, Action onClick) =>
        MVK_UIBuild.Button(parent, name, caption, BottomRight, position, size, ButtonBlue, 30f, onClick);
}
