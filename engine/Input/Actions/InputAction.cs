/*
 * Turns the state of a list of bindings into one value, a pressed flag and phase callbacks.
 * Evaluate picks the strongest binding, stores its value, stamps the frame on press and release
 * edges, then raises Started, Performed or Canceled by the rules of the action's type. ReadValue,
 * IsPressed and the frame queries only read that stored state. The binding list is flat: a
 * composite is followed directly by its parts, and both reading and display text rely on that
 * order. Enable and Disable register the action with InputActionSystem and announce the change.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Drift.Engine.Input.Actions;

/// <summary>
/// A named input action with its bindings. Enabled actions are evaluated once per frame (after the devices are
/// polled); the binding with the largest magnitude drives the value. Callbacks run inside that evaluation.
/// </summary>
public sealed class InputAction
{
    /// <summary>Magnitude at which a button counts as pressed.</summary>
    public const float PressPoint = 0.5f;

    private readonly List<InputBinding> bindings = new();
    private float floatValue;
    private Vector2 vectorValue;
    private float magnitude;
    private bool pressed;
    /// <summary>
    /// Frame numbers of the last press, release and perform; -1 means none since the state was last
    /// cleared.
    /// </summary>
    private int pressedFrame = -1, releasedFrame = -1, performedFrame = -1;
    /// <summary>
    /// Path of the binding that last drove the action. It is kept after release so that Canceled
    /// can still report it.
    /// </summary>
    private string activeControlPath = "";

    public InputAction(string name, InputActionType type = InputActionType.Value, string? expectedControlType = null, Guid id = default)
    {
        Name = name;
        Type = type;
        // Without an explicit type, only Button actions become "Button"; Value and PassThrough
        // both become "Axis", so a vector action has to ask for "Vector2".
        ExpectedControlType = expectedControlType ?? (type == InputActionType.Button ? "Button" : "Axis");
        Id = id;
    }

    public string Name { get; }
    public Guid Id { get; internal set; }
    public InputActionType Type { get; }
    /// <summary>"Button", "Axis" or "Vector2": what the value is and what rebinding accepts.</summary>
    public string ExpectedControlType { get; }
    public InputActionMap? ActionMap { get; internal set; }
    public IReadOnlyList<InputBinding> Bindings => bindings;
    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    /// <summary>"Map/Action", as used in override texts.</summary>
    public string QualifiedName => ActionMap == null ? Name : ActionMap.Name + "/" + Name;

    public bool IsVector => string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase);

    /// <summary>Adds a plain binding and returns this action (for chaining).</summary>
    public InputAction AddBinding(string path, string groups = "", Guid id = default)
    {
        AddBindingEntry(new InputBinding(path, "", id) { Groups = groups });
        return this;
    }

    /// <summary>Starts a composite ("1DAxis", "2DVector"); add its parts with <see cref="CompositeSyntax.With"/>.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string name = "", Guid id = default)
    {
        // The composite kind is stored as the binding's path, which ReadComposite later inspects
        // to choose between one and two dimensions.
        var b = new InputBinding(composite, name.Length > 0 ? name : composite, id);
        b.MarkComposite();
        AddBindingEntry(b);
        return new CompositeSyntax(this);
    }

    public readonly struct CompositeSyntax
    {
        private readonly InputAction action;
        internal CompositeSyntax(InputAction action) => this.action = action;

        /// <summary>
        /// Appends the part at the end of the action's list, so add all parts before any other
        /// binding. A part that lands after a plain binding belongs to no composite and is not
        /// read.
        /// </summary>
        public CompositeSyntax With(string part, string path, string groups = "", Guid id = default)
        {
            action.AddBindingEntry(new InputBinding(path, part, id) { IsPartOfComposite = true, Groups = groups });
            return this;
        }
    }

    internal void AddBindingEntry(InputBinding binding)
    {
        binding.Action = Name;
        // Covers bindings whose IsComposite flag came from an object initializer, as in
        // InputActionAsset.FromJson, and not from AddCompositeBinding.
        if (binding.IsComposite) binding.MarkComposite();
        bindings.Add(binding);
    }

    public int GetBindingIndex(Guid bindingId)
    {
        for (var i = 0; i < bindings.Count; i++) if (bindings[i].Id == bindingId) return i;
        return -1;
    }

    public void Enable()
    {
        // A second call is a no-op, so the action is registered and announced once per enable.
        if (Enabled) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        InputActionSystem.Register(this);
        InputActionSystem.Notify(this, InputActionChange.ActionEnabled);
    }

    /// <summary>Stops evaluating; an action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!Enabled) return;
        // Canceled goes out before the state is cleared, so handlers can still read the last value
        // and control path.
        if (magnitude > 0 || pressed) Raise(Canceled, InputActionPhase.Canceled);
        ClearState();
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        InputActionSystem.Unregister(this);
        InputActionSystem.Notify(this, InputActionChange.ActionDisabled);
    }

    /// <summary>The current value: float for "Button"/"Axis" actions, Vector2 for "Vector2" actions (either type works for both).</summary>
    public T ReadValue<T>() where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            // A vector collapses to its length, so (0.6, 0.8) reads as 1 and the direction is
            // lost.
            var v = IsVector ? vectorValue.Length() : floatValue;
            // The typeof test has proved that T is float, so this reinterprets the local without
            // boxing it. The other branches work the same way.
            return Unsafe.As<float, T>(ref v);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var v = IsVector ? vectorValue : new Vector2(floatValue, 0);
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(bool))
        {
            var v = pressed;
            return Unsafe.As<bool, T>(ref v);
        }
        Diagnostics.Log.Error($"Action '{Name}' cannot be read as {typeof(T).Name}");
        return default;
    }

    /// <summary>True while the magnitude is at or above the press point.</summary>
    public bool IsPressed() => pressed;
    /// <summary>
    /// Compares the stamp with the system's current frame, so the answer turns false by itself once
    /// Frame advances; nothing has to reset it.
    /// </summary>
    public bool WasPressedThisFrame() => pressedFrame == InputActionSystem.Frame;
    public bool WasReleasedThisFrame() => releasedFrame == InputActionSystem.Frame;
    public bool WasPerformedThisFrame() => performedFrame == InputActionSystem.Frame;

    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        // The cast turns a negative index into a huge number (-1 becomes 4294967295), so one
        // comparison rejects both ends of the range.
        if ((uint)bindingIndex >= (uint)bindings.Count)
        {
            Diagnostics.Log.Error($"Action '{Name}' has no binding {bindingIndex}");
            return;
        }
        bindings[bindingIndex].OverridePath = path;
        InputActionSystem.Notify(this, InputActionChange.BoundControlsChanged);
    }

    /// <summary>Overrides the first non-composite binding.</summary>
    public void ApplyBindingOverride(string path)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            // Only the composite entry itself is skipped; its parts qualify. With a composite at
            // index 0, the override lands on its first part at index 1. If nothing qualifies, no
            // change is made or announced.
            if (bindings[i].IsComposite) continue;
            ApplyBindingOverride(i, path);
            return;
        }
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        // Unlike ApplyBindingOverride, a bad index is ignored silently, and nothing is announced
        // when there was no override to remove.
        if ((uint)bindingIndex >= (uint)bindings.Count || !bindings[bindingIndex].HasOverride) return;
        bindings[bindingIndex].OverridePath = null;
        InputActionSystem.Notify(this, InputActionChange.BoundControlsChanged);
    }

    public void RemoveAllBindingOverrides()
    {
        // Collects the changes so that listeners get one notification for the whole action, or
        // none if no binding was overridden.
        var any = false;
        foreach (var b in bindings)
        {
            if (!b.HasOverride) continue;
            b.OverridePath = null;
            any = true;
        }
        if (any) InputActionSystem.Notify(this, InputActionChange.BoundControlsChanged);
    }

    /// <summary>
    /// Text for a binding ("W", "A/D", "Cross"), with the device layout ("Keyboard", "DualSenseGamepadHID") and the
    /// control path after the layout ("w", "buttonSouth"); both are empty for a composite or an unknown index.
    /// </summary>
    public string GetBindingDisplayString(int bindingIndex, out string deviceLayoutName, out string controlPath, DisplayStringOptions options = DisplayStringOptions.None)
    {
        deviceLayoutName = "";
        controlPath = "";
        if ((uint)bindingIndex >= (uint)bindings.Count) return "";
        var b = bindings[bindingIndex];
        if (b.IsComposite)
        {
            var parts = new List<string>();
            // The parts are the unbroken run of entries after the composite; the first entry that
            // is not a part ends it. The out values stay empty because the parts may sit on
            // different devices.
            for (var i = bindingIndex + 1; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
                parts.Add(InputControlPath.DisplayName(PathFor(bindings[i], options)));
            return string.Join("/", parts);
        }
        var path = PathFor(b, options);
        deviceLayoutName = InputControlPath.LayoutPart(path);
        controlPath = InputControlPath.ControlPart(path);
        var text = InputControlPath.DisplayName(path);
        return (options & DisplayStringOptions.DontOmitDevice) != 0 && deviceLayoutName.Length > 0 ? $"{text} [{deviceLayoutName}]" : text;
    }

    public string GetBindingDisplayString(int bindingIndex, DisplayStringOptions options = DisplayStringOptions.None) =>
        GetBindingDisplayString(bindingIndex, out _, out _, options);

    /// <summary>Display text of every binding, joined by " | ".</summary>
    public string GetBindingDisplayString()
    {
        var parts = new List<string>();
        // Parts are left out here because the text of their composite already lists them.
        for (var i = 0; i < bindings.Count; i++)
            if (!bindings[i].IsPartOfComposite) parts.Add(GetBindingDisplayString(i));
        return string.Join(" | ", parts);
    }

    /// <summary>Prepares an interactive rebind of a binding (default: the first non-composite one); call <see cref="InputActionRebindingOperation.Start"/>.</summary>
    public InputActionRebindingOperation PerformInteractiveRebinding(int bindingIndex = -1)
    {
        var op = new InputActionRebindingOperation().WithAction(this);
        // With a negative index no target is set, which leaves the choice of binding to the
        // operation.
        if (bindingIndex >= 0) op.WithTargetBinding(bindingIndex);
        // A Button action asks for "Button" whatever its ExpectedControlType says, and a vector
        // action passes no type at all.
        if (!IsVector) op.WithExpectedControlType(Type == InputActionType.Button ? "Button" : ExpectedControlType);
        return op;
    }

    private static string PathFor(InputBinding b, DisplayStringOptions options) =>
        (options & DisplayStringOptions.IgnoreBindingOverrides) != 0 ? b.Path : b.EffectivePath;

    /// <summary>Reads the bindings and raises callbacks for this frame.</summary>
    internal void Evaluate(InputDevices devices, int frame)
    {
        // The new state is fully stored before any callback runs, so a handler that calls
        // ReadValue or IsPressed sees this frame's values. The old values are copied first because
        // the phase rules compare the two.
        ReadStrongestBinding(devices, out float bestFloat, out Vector2 bestVector, out float bestMagnitude, out string bestPath);

        var oldFloat = floatValue;
        var oldVector = vectorValue;
        var wasActive = magnitude > 0;
        floatValue = bestFloat;
        vectorValue = bestVector;
        magnitude = bestMagnitude;
        // The path is empty when no binding is above zero; skipping the assignment then keeps the
        // last driver for the Canceled callback.
        if (bestPath.Length > 0) activeControlPath = bestPath;

        // Pressed is tracked for every action type, so IsPressed also works on Value and
        // PassThrough actions.
        var nowPressed = bestMagnitude >= PressPoint;
        if (nowPressed && !pressed) pressedFrame = frame;
        if (!nowPressed && pressed) releasedFrame = frame;
        var wasPressed = pressed;
        pressed = nowPressed;

        bool valueChanged = oldFloat != floatValue || oldVector != vectorValue;
        switch (Type)
        {
            case InputActionType.Button:
                RaiseButtonPhases(frame, nowPressed, wasPressed);
                break;
            case InputActionType.Value:
                RaiseValuePhases(frame, bestMagnitude > 0, wasActive, valueChanged);
                break;
            default:
                // PassThrough has no start or cancel here: a return to zero is one more Performed,
                // and Phase then stays Performed until the action is disabled or reset.
                if (valueChanged)
                {
                    performedFrame = frame;
                    Raise(Performed, InputActionPhase.Performed);
                }
                break;
        }
    }

    /// <summary>The binding with the largest magnitude this frame wins; composites read their parts.</summary>
    private void ReadStrongestBinding(InputDevices devices, out float bestFloat, out Vector2 bestVector, out float bestMagnitude,
        out string bestPath)
    {
        bestMagnitude = 0f;
        bestFloat = 0f;
        bestVector = Vector2.Zero;
        bestPath = "";
        var vector = IsVector;
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            // Parts are read through their composite; on their own they would compete as separate
            // bindings and lose their direction.
            if (b.IsPartOfComposite) continue;
            float f;
            Vector2 v;
            if (b.IsComposite)
            {
                ReadComposite(i, devices, out f, out v);
            }
            else
            {
                var c = b.Control;
                // A binding without a valid control contributes nothing, and the remaining ones
                // still compete.
                if (!c.IsValid) continue;
                if (vector)
                {
                    v = InputControlPath.ReadVector(c, devices);
                    f = v.Length();
                }
                else
                {
                    f = InputControlPath.ReadFloat(c, devices);
                    v = new Vector2(f, 0);
                }
            }
            // Strength ignores sign while the stored value keeps it: with readings 0.4 and -0.9
            // the second binding wins and the action reads -0.9.
            var m = vector ? v.Length() : MathF.Abs(f);
            // The comparison is strict, so on a tie the earlier binding wins, and a binding at
            // zero never becomes the driver.
            if (m <= bestMagnitude) continue;
            bestMagnitude = m;
            bestFloat = f;
            bestVector = v;
            bestPath = b.EffectivePath;
        }
    }

    /// <summary>
    /// Reacts only to crossings of the press point. For magnitudes 0.3, 0.6, 0.8, 0.4 it raises
    /// nothing, Started and Performed, nothing, then Canceled.
    /// </summary>
    private void RaiseButtonPhases(int frame, bool nowPressed, bool wasPressed)
    {
        if (nowPressed && !wasPressed)
        {
            performedFrame = frame;
            Raise(Started, InputActionPhase.Started);
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (!nowPressed && wasPressed)
        {
            Raise(Canceled, InputActionPhase.Canceled);
            // Set after the callback, so handlers see Canceled in Phase before the action goes
            // back to waiting.
            Phase = InputActionPhase.Waiting;
        }
    }

    /// <summary>
    /// Any magnitude above zero counts as active; the press point plays no role. An axis going 0.2,
    /// 0.2, 0.7, 0 raises Started and Performed, nothing, Performed, then Canceled.
    /// </summary>
    private void RaiseValuePhases(int frame, bool active, bool wasActive, bool valueChanged)
    {
        if (active && !wasActive)
        {
            // Stamped before the callbacks so that WasPerformedThisFrame is already true inside
            // them.
            performedFrame = frame;
            Raise(Started, InputActionPhase.Started);
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (active && valueChanged)
        {
            performedFrame = frame;
            Raise(Performed, InputActionPhase.Performed);
        }
        else if (!active && wasActive)
        {
            Raise(Canceled, InputActionPhase.Canceled);
            Phase = InputActionPhase.Waiting;
        }
    }

    /// <summary>
    /// Clears the frame stamps too, so after Disable the WasReleasedThisFrame query is false even
    /// if the action was held.
    /// </summary>
    internal void ClearState()
    {
        floatValue = 0;
        vectorValue = Vector2.Zero;
        magnitude = 0;
        pressed = false;
        pressedFrame = releasedFrame = performedFrame = -1;
    }

    /// <summary>
    /// Resets silently: unlike Disable it raises no Canceled, does not unregister and sends no
    /// notification.
    /// </summary>
    internal void ResetRuntime()
    {
        ClearState();
        Enabled = false;
        Phase = InputActionPhase.Disabled;
    }

    private void ReadComposite(int index, InputDevices devices, out float f, out Vector2 v)
    {
        float pos = 0, neg = 0, up = 0, down = 0, left = 0, right = 0;
        for (var i = index + 1; i < bindings.Count && bindings[i].IsPartOfComposite; i++)
        {
            var part = bindings[i];
            var c = part.Control;
            if (!c.IsValid) continue;
            // A part supplies only strength; its direction comes from its role in the switch.
            // Several bindings for one role take the maximum and do not add up, so two keys for Up
            // still give 1.
            var value = MathF.Abs(InputControlPath.ReadFloat(c, devices));
            switch (part.Part)
            {
                case CompositePart.Positive: pos = MathF.Max(pos, value); break;
                case CompositePart.Negative: neg = MathF.Max(neg, value); break;
                case CompositePart.Up: up = MathF.Max(up, value); break;
                case CompositePart.Down: down = MathF.Max(down, value); break;
                case CompositePart.Left: left = MathF.Max(left, value); break;
                case CompositePart.Right: right = MathF.Max(right, value); break;
            }
        }
        // Tests the original Path, since for a composite that holds the kind and not a control.
        if (bindings[index].Path.StartsWith("2D", StringComparison.OrdinalIgnoreCase))
        {
            v = new Vector2(right - left, up - down);
            // Limits diagonals: up and right together give (1, 1), length 1.41, which becomes
            // about (0.71, 0.71). Shorter vectors such as (0.5, 0.5) pass unchanged, which
            // preserves partial stick travel.
            if (v.LengthSquared() > 1) v = Vector2.Normalize(v);
            f = v.Length();
        }
        else
        {
            // Opposite sides cancel: 1 against 0.25 gives 0.75, and two full sides give 0, which
            // counts as inactive.
            f = pos - neg;
            v = new Vector2(f, 0);
        }
    }

    private void Raise(Action<CallbackContext>? handler, InputActionPhase phase)
    {
        // Phase changes even without a subscriber, and before the handler runs, so the action and
        // the context agree.
        Phase = phase;
        handler?.Invoke(new CallbackContext(this, phase, activeControlPath));
    }

    /// <summary>What a callback receives: the action, the phase and the control path that drove it.</summary>
    public readonly struct CallbackContext
    {
        internal CallbackContext(InputAction action, InputActionPhase phase, string controlPath)
        {
            Action = action;
            Phase = phase;
            ControlPath = controlPath;
        }

        public InputAction Action { get; }
        public InputActionPhase Phase { get; }
        public string ControlPath { get; }
        public bool Started => Phase == InputActionPhase.Started;
        public bool Performed => Phase == InputActionPhase.Performed;
        public bool Canceled => Phase == InputActionPhase.Canceled;
        /// <summary>
        /// Reads the action live, whereas Phase and ControlPath are fixed at the time of the
        /// callback. A context kept for later returns the later value.
        /// </summary>
        public T ReadValue<T>() where T : struct => Action.ReadValue<T>();
        public bool ReadValueAsButton() => Action.IsPressed();
    }
}
