/*
 * Waits for the player to actuate a control and writes its path as an override on one binding of
 * an action. The With methods and callbacks are set first, then Start checks the target and
 * registers the operation with InputActionSystem, which calls Update once per input frame. Each
 * Update tests the cancel control, then asks FindCandidate for a path that passes the exclusions.
 * Completing or cancelling unregisters the operation before its callback runs, and Dispose ends it
 * without a callback.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Input.Actions;

/// <summary>
/// Interactive rebinding: after <see cref="Start"/>, the next control actuated (pressed, or moved past half
/// travel) that passes the filters becomes the target binding's override. The cancel control (Escape by default)
/// cancels instead. Runs inside the input frame; callbacks fire there.
/// </summary>
public sealed class InputActionRebindingOperation : IDisposable
{
    private const float Actuation = 0.5f;
    private static readonly string[] MouseButtonNames = { "leftButton", "rightButton", "middleButton" };
    private readonly List<string> excluded = new();
    /// <summary>
    /// Stick deflection seen at the last Update, keyed by position in the pad list and by stick (0
    /// left, 1 right).
    /// </summary>
    private readonly Dictionary<(int Pad, int Axis), float> lastAxes = new();
    private Action<InputActionRebindingOperation>? onComplete;
    private Action<InputActionRebindingOperation>? onCancel;
    private string cancelPath = "<Keyboard>/escape";
    /// <summary>
    /// Parsed form of cancelPath, kept so that Update need not parse each frame; the two must
    /// change together.
    /// </summary>
    private ControlRef cancelControl = InputControlPath.Parse("<Keyboard>/escape");
    /// <summary>
    /// Negative means not chosen yet; Start then picks the first binding that is not a composite.
    /// </summary>
    private int bindingIndex = -1;

    public InputAction? Action { get; private set; }
    /// <summary>"Button", "Axis", "Vector2", "Key", or null for any control.</summary>
    public string? ExpectedControlType { get; private set; }
    public bool Started { get; private set; }
    public bool Completed { get; private set; }
    public bool Canceled { get; private set; }
    /// <summary>Path of the control chosen ("&lt;DualSenseGamepadHID&gt;/buttonSouth"), once completed.</summary>
    public string? SelectedControlPath { get; private set; }
    public int BindingIndex => bindingIndex;

    public InputActionRebindingOperation WithAction(InputAction action)
    {
        Action = action;
        return this;
    }

    public InputActionRebindingOperation WithTargetBinding(int index)
    {
        bindingIndex = index;
        return this;
    }

    public InputActionRebindingOperation WithExpectedControlType(string? controlType)
    {
        ExpectedControlType = controlType;
        return this;
    }

    /// <summary>Skips a control path, or every control of a layout ("&lt;Mouse&gt;", "&lt;Mouse&gt;/*", "Mouse").</summary>
    public InputActionRebindingOperation WithControlsExcluding(string path)
    {
        excluded.Add(path);
        return this;
    }

    /// <summary>The control that cancels (default "&lt;Keyboard&gt;/escape"); empty for none.</summary>
    public InputActionRebindingOperation WithCancelingThrough(string path)
    {
        cancelPath = path ?? "";
        cancelControl = InputControlPath.Parse(cancelPath);
        return this;
    }

    public InputActionRebindingOperation OnComplete(Action<InputActionRebindingOperation> callback)
    {
        onComplete = callback;
        return this;
    }

    public InputActionRebindingOperation OnCancel(Action<InputActionRebindingOperation> callback)
    {
        onCancel = callback;
        return this;
    }

    public InputActionRebindingOperation Start()
    {
        if (Action == null)
        {
            Log.Error("Rebinding started without an action");
            return this;
        }
        // A composite holds no control of its own, so it is passed over: with a composite at 0 and
        // its parts from 1 on, index 1 is chosen. Other parts need WithTargetBinding.
        if (bindingIndex < 0)
            for (var i = 0; i < Action.Bindings.Count; i++)
                if (!Action.Bindings[i].IsComposite) { bindingIndex = i; break; }
        // The unsigned cast turns -1 into a huge number, so one comparison rejects both negative
        // and too large indexes, including an action without bindings.
        if ((uint)bindingIndex >= (uint)Action.Bindings.Count || Action.Bindings[bindingIndex].IsComposite)
        {
            Log.Error($"Rebinding of '{Action.Name}': binding {bindingIndex} cannot be rebound");
            return this;
        }
        Started = true;
        Completed = Canceled = false;
        lastAxes.Clear();
        InputActionSystem.AddRebind(this);
        return this;
    }

    public void Cancel()
    {
        // Makes Cancel harmless before Start and after the end, so onCancel runs at most once per
        // Start, even if the callback calls Cancel again.
        if (!Started || Completed || Canceled) return;
        Canceled = true;
        InputActionSystem.RemoveRebind(this);
        onCancel?.Invoke(this);
    }

    public void Dispose()
    {
        InputActionSystem.RemoveRebind(this);
        // InputActionSystem walks a snapshot of the rebinds, so an operation disposed by another
        // one's callback can still get an Update in that frame; clearing Started makes it return
        // at once.
        Started = false;
        onComplete = onCancel = null;
    }

    internal void Update(InputDevices devices)
    {
        if (!Started || Completed || Canceled || Action == null) return;
        // Tested before the candidates, otherwise the cancel key itself would be taken as the new
        // binding.
        if (cancelControl.IsValid && WasActuatedThisFrame(cancelControl, devices))
        {
            Cancel();
            return;
        }
        var candidate = FindCandidate(devices);
        if (candidate == null) return;
        SelectedControlPath = candidate;
        // Set before the override and the callback, so a Cancel call made from either does
        // nothing. The callback comes last and can read SelectedControlPath.
        Completed = true;
        InputActionSystem.RemoveRebind(this);
        Action.ApplyBindingOverride(bindingIndex, candidate);
        onComplete?.Invoke(this);
    }

    /// <summary>
    /// Returns the first acceptable control in a fixed order: keyboard, mouse, then each connected
    /// pad with its buttons before its sticks. Vector2 skips keys and buttons and looks only at
    /// sticks and the d-pad.
    /// </summary>
    private string? FindCandidate(InputDevices devices)
    {
        var type = ExpectedControlType;
        var wantsVector = Is(type, "Vector2");
        var keysOnly = Is(type, "Key");

        if (!wantsVector)
        {
            var key = devices.Keyboard.FirstKeyPressedThisFrame();
            // Only one key is examined per frame; if it is excluded, the search moves on to the
            // other devices.
            if (key != Key.None && Accept("<Keyboard>/" + InputControlPath.KeyControlName(key))) return lastAccepted;
            if (keysOnly) return null;
            // The bound and the cast rely on MouseButton values 0 to 2 matching the order of
            // MouseButtonNames.
            for (var b = 0; b < 3; b++)
                if (devices.Mouse.WasPressedThisFrame((MouseButton)b) && Accept("<Mouse>/" + MouseButtonNames[b])) return lastAccepted;
        }

        var pads = devices.Gamepads;
        for (var p = 0; p < pads.Count; p++)
        {
            var pad = pads[p];
            if (!pad.IsConnected) continue;
            if (!wantsVector)
            {
                for (var b = GamepadButton.South; b < GamepadButton.Count; b++)
                {
                    if (!pad.WasPressedThisFrame(b)) continue;
                    var name = b switch
                    {
                        GamepadButton.LeftTriggerButton => "leftTrigger",
                        GamepadButton.RightTriggerButton => "rightTrigger",
                        _ => InputControlPath.PadButtonControlName(b),
                    };
                    if (Accept(PadPath(pad, name))) return lastAccepted;
                }
            }
            // Sticks: a part crossing half travel this operation.
            var l = pad.LeftStick;
            var r = pad.RightStick;
            // CrossedThisFrame has to stay on the left of the &&, because it also stores the
            // magnitude for the next frame, whatever Accept says.
            if (CrossedThisFrame(p, 0, l.Length()) && Accept(PadPath(pad, StickPath("leftStick", l, type)))) return lastAccepted;
            if (CrossedThisFrame(p, 1, r.Length()) && Accept(PadPath(pad, StickPath("rightStick", r, type)))) return lastAccepted;
            // Other types get the d-pad through the button loop above, as single directions. There
            // is no crossing test, so a direction already held counts.
            if (wantsVector && pad.Dpad != Vector2.Zero && Accept(PadPath(pad, "dpad"))) return lastAccepted;
        }
        return null;
    }

    private static string PadPath(GamepadDevice pad, string control) => "<" + pad.LayoutName + ">/" + control;

    /// <summary>
    /// Picks how much of the stick to bind. For (0.3, -0.8) on leftStick, Vector2 gives
    /// "leftStick", Axis gives "leftStick/y" and other types give "leftStick/down". Equal X and Y
    /// sizes count as horizontal.
    /// </summary>
    private static string StickPath(string stick, Vector2 v, string? type)
    {
        if (Is(type, "Vector2")) return stick;
        var horizontal = MathF.Abs(v.X) >= MathF.Abs(v.Y);
        if (Is(type, "Axis")) return stick + (horizontal ? "/x" : "/y");
        return stick + (horizontal ? (v.X > 0 ? "/right" : "/left") : (v.Y > 0 ? "/up" : "/down"));
    }

    /// <summary>
    /// True only on the frame the magnitude reaches 0.5 from below: 0.3 then 0.6 is a crossing, 0.6
    /// then 0.7 is not. A missing entry reads as 0.
    /// </summary>
    private bool CrossedThisFrame(int pad, int axis, float magnitude)
    {
        lastAxes.TryGetValue((pad, axis), out var last);
        lastAxes[(pad, axis)] = magnitude;
        return magnitude >= Actuation && last < Actuation;
    }

    /// <summary>
    /// Carries the built path out of Accept; read it only right after Accept returned true.
    /// </summary>
    private string? lastAccepted;

    private bool Accept(string path)
    {
        foreach (var ex in excluded)
        {
            if (string.Equals(ex, path, StringComparison.OrdinalIgnoreCase)) return false;
            var layout = ex.StartsWith('<') ? InputControlPath.LayoutPart(ex) : ex;
            var whole = !ex.StartsWith('<') || ex.EndsWith(">", StringComparison.Ordinal) || ex.EndsWith("/*", StringComparison.Ordinal);
            if (whole && InputLayouts.IsBasedOn(InputControlPath.LayoutPart(path), layout)) return false;
        }
        lastAccepted = path;
        return true;
    }

    private static bool Is(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Cancelling works through keys, mouse buttons and gamepad buttons; a control of another kind
    /// never cancels.
    /// </summary>
    private static bool WasActuatedThisFrame(in ControlRef c, InputDevices devices) => c.Kind switch
    {
        ControlKind.Key => devices.Keyboard.WasPressedThisFrame((Key)c.Code),
        ControlKind.MouseButton => devices.Mouse.WasPressedThisFrame((MouseButton)c.Code),
        ControlKind.GamepadButton => AnyPad(devices, c),
        _ => false,
    };

    private static bool AnyPad(InputDevices devices, in ControlRef c)
    {
        // Indexed: a foreach over the read-only list would box its enumerator on every frame of a rebind.
        var pads = devices.Gamepads;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            // The pad's layout need only be based on the one in the path, so a "<Gamepad>" path
            // answers to either pad family.
            if (pad.IsConnected && InputLayouts.IsBasedOn(pad.LayoutName, c.Layout) && pad.WasPressedThisFrame((GamepadButton)c.Code)) return true;
        }
        return false;
    }
}
