using Drift.Engine;
using Drift.Engine.Input;
using Drift.Engine.UI;

namespace Drift.Vehicle;

/// <summary>
/// A scene menu that keyboard and gamepad navigation reaches only on request, so driving keeps the arrows, the stick
/// and the south button: Escape or the gamepad's Start hands navigation to the menu's controls and back, the
/// gamepad's East also hands it back. Where the demo menu (<see cref="MVK_DemoAIO"/>) is present it owns those keys
/// and this menu follows its focus. Put it on the menu's root; controls shown later under it follow too.
/// </summary>
public sealed class MVK_MenuFocus : Behaviour
{
    private static readonly ContextLocal<List<MVK_MenuFocus>> live = new(static () => new());
    private readonly List<Selectable> controls = new();

    /// <summary>True while navigation moves between this menu's controls (default false).</summary>
    public bool HasFocus { get; private set; }

    /// <summary>Whether any enabled menu of this kind has the focus now.</summary>
    public static bool AnyHasFocus
    {
        get
        {
            var menus = live.Value;
            for (var i = 0; i < menus.Count; i++)
                if (menus[i].HasFocus) return true;
            return false;
        }
    }

    /// <summary>Whether this frame's keys or buttons toggle a menu's focus (Escape, Start) or hand it back (East).</summary>
    public static bool FocusKeyPressed(InputDevices devices, bool hasFocus)
    {
        var pad = devices.Gamepad;
        if (devices.Keyboard.WasPressedThisFrame(Key.Escape)) return true;
        if (pad is null) return false;
        return pad.WasPressedThisFrame(GamepadButton.Start) || (hasFocus && pad.WasPressedThisFrame(GamepadButton.East));
    }

    /// <summary>Makes the controls under <paramref name="menu"/> reachable by navigation or not. On: navigation is
    /// switched on and the first of them it reaches is selected. Off: a selection among them is dropped, so the next
    /// south-button press does not land on it.</summary>
    public static void Apply(Transform menu, bool on, List<Selectable> scratch)
    {
        menu.GameObject.GetComponentsInChildren(scratch, includeInactive: true);
        for (var i = 0; i < scratch.Count; i++) scratch[i].Navigable = on;
        scratch.Clear();
        var events = EventSystem.Current;
        if (!on)
        {
            var selected = events.CurrentSelectedGameObject;
            if (selected is not null && selected.Transform.IsChildOf(menu)) events.SetSelectedGameObject(null);
            return;
        }
        var navigation = UINavigation.Current;
        navigation.Enabled = true;
        var candidates = navigation.Candidates;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (!candidates[i].Transform.IsChildOf(menu)) continue;
            events.SetSelectedGameObject(candidates[i].GameObject);
            break;
        }
    }

    /// <summary>Gives this menu's controls navigation or takes it back (the pointer reaches them either way).</summary>
    public void SetFocus(bool on)
    {
        HasFocus = on;
        Apply(Transform, on, controls);
    }

    // After the demo menu, so following its focus takes effect in the same frame.
    protected override int UpdateOrder => 1;

    protected override void OnEnable() => live.Value.Add(this);

    protected override void Start() => SetFocus(false);

    protected override void Update()
    {
        if (MVK_DemoAIO.Instance is { } demoMenu)
        {
            if (demoMenu.HasFocus != HasFocus) SetFocus(demoMenu.HasFocus);
            return;
        }
        if (FocusKeyPressed(Input.Devices, HasFocus)) SetFocus(!HasFocus);
    }

    protected override void OnDisable()
    {
        live.Value.Remove(this);
        if (HasFocus) SetFocus(false);
    }
}
