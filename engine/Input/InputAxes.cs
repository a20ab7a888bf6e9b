namespace Drift.Engine.Input;

/// <summary>Where a named axis takes its value from.</summary>
public enum AxisSource { Buttons, MouseX, MouseY, MouseWheel, Gamepad }

/// <summary>Analog gamepad controls a named axis can follow.</summary>
public enum GamepadAxis { LeftStickX, LeftStickY, RightStickX, RightStickY, LeftTrigger, RightTrigger, DpadX, DpadY }

/// <summary>
/// One entry of a named axis. Several entries may share a name (keys and a stick); the axis reads the entry with
/// the largest magnitude. Button entries are smoothed: the value moves toward the pressed direction at
/// <see cref="Sensitivity"/> units per second and back to 0 at <see cref="Gravity"/> units per second.
/// </summary>
public sealed class InputAxisDefinition
{
    public InputAxisDefinition(string name) => Name = name;

    public string Name { get; }
    public AxisSource Source { get; init; } = AxisSource.Buttons;
    public Key[] PositiveKeys { get; init; } = Array.Empty<Key>();
    public Key[] NegativeKeys { get; init; } = Array.Empty<Key>();
    public GamepadButton[] PositiveButtons { get; init; } = Array.Empty<GamepadButton>();
    public GamepadButton[] NegativeButtons { get; init; } = Array.Empty<GamepadButton>();
    public GamepadAxis GamepadAxis { get; init; }

    /// <summary>Return speed toward 0 in units per second (buttons only); default 3.</summary>
    public float Gravity { get; init; } = 3;
    /// <summary>Buttons: rise speed in units per second (default 3). Mouse and pads: a multiplier.</summary>
    public float Sensitivity { get; init; } = 3;
    /// <summary>Analog magnitude below which a pad reads 0; default 0.19.</summary>
    public float Dead { get; init; } = 0.19f;
    /// <summary>Buttons: pressing the opposite direction jumps to 0 first; default true.</summary>
    public bool Snap { get; init; } = true;
    public bool Invert { get; init; }
}

/// <summary>The named axes and their smoothed values.</summary>
public sealed class InputAxes
{
    private sealed class AxisState
    {
        public AxisState(InputAxisDefinition def) => Definition = def;
        public readonly InputAxisDefinition Definition;
        public float Value;
        public float Raw;
    }

    private readonly Dictionary<string, List<AxisState>> byName = new(StringComparer.Ordinal);
    private readonly List<AxisState> all = new();
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);

    public void Add(InputAxisDefinition definition)
    {
        if (!byName.TryGetValue(definition.Name, out var list)) byName[definition.Name] = list = new List<AxisState>();
        var state = new AxisState(definition);
        list.Add(state);
        all.Add(state);
    }

    public bool Has(string name) => byName.ContainsKey(name);

    public void Clear()
    {
        byName.Clear();
        all.Clear();
        reportedUnknown.Clear();
    }

    /// <summary>Zeroes every value (after a focus loss or a scene reset).</summary>
    public void ResetValues()
    {
        foreach (var s in all) s.Value = s.Raw = 0;
    }

    public float Get(string name) => Read(name, raw: false);
    public float GetRaw(string name) => Read(name, raw: true);

    /// <summary>True while a button entry of the axis is held in its positive direction.</summary>
    public bool GetButton(string name, InputDevices devices) => TestButton(name, devices, 0);
    public bool GetButtonDown(string name, InputDevices devices) => TestButton(name, devices, 1);
    public bool GetButtonUp(string name, InputDevices devices) => TestButton(name, devices, 2);

    /// <summary>Advances every axis by one frame of <paramref name="dt"/> seconds (unscaled).</summary>
    public void Update(float dt, InputDevices devices)
    {
        for (var i = 0; i < all.Count; i++)
        {
            var s = all[i];
            var d = s.Definition;
            float raw;
            switch (d.Source)
            {
                case AxisSource.Buttons:
                    raw = Held(d.PositiveKeys, d.PositiveButtons, devices, 0) - Held(d.NegativeKeys, d.NegativeButtons, devices, 0);
                    if (d.Invert) raw = -raw;
                    s.Raw = raw;
                    s.Value = Smooth(s.Value, raw, d, dt);
                    continue;
                case AxisSource.MouseX: raw = devices.Mouse.Delta.X * d.Sensitivity; break;
                case AxisSource.MouseY: raw = devices.Mouse.Delta.Y * d.Sensitivity; break;
                case AxisSource.MouseWheel: raw = devices.Mouse.Scroll.Y * d.Sensitivity; break;
                default: raw = DeadZone(PadAxis(d.GamepadAxis, devices), d.Dead) * d.Sensitivity; break;
            }
            if (d.Invert) raw = -raw;
            s.Raw = raw;
            s.Value = raw;
        }
    }

    private static float Smooth(float value, float target, InputAxisDefinition d, float dt)
    {
        if (target == 0) return MoveTowards(value, 0, d.Gravity * dt);
        if (d.Snap && value != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0;
        return MoveTowards(value, target, d.Sensitivity * dt);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    private static float DeadZone(float v, float dead)
    {
        var a = MathF.Abs(v);
        if (a < dead) return 0;
        return MathF.Sign(v) * MathF.Min(1, (a - dead) / MathF.Max(1e-6f, 1 - dead));
    }

    private static float PadAxis(GamepadAxis axis, InputDevices devices)
    {
        var best = 0f;
        var pads = devices.Gamepads;
        for (var i = 0; i < pads.Count; i++)
        {
            var p = pads[i];
            if (!p.IsConnected) continue;
            var v = axis switch
            {
                GamepadAxis.LeftStickX => p.LeftStick.X,
                GamepadAxis.LeftStickY => p.LeftStick.Y,
                GamepadAxis.RightStickX => p.RightStick.X,
                GamepadAxis.RightStickY => p.RightStick.Y,
                GamepadAxis.LeftTrigger => p.LeftTrigger,
                GamepadAxis.RightTrigger => p.RightTrigger,
                GamepadAxis.DpadX => p.Dpad.X,
                _ => p.Dpad.Y,
            };
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    /// <summary>mode 0 held, 1 pressed this frame, 2 released this frame; gives 1 or 0.</summary>
    private static float Held(Key[] keys, GamepadButton[] buttons, InputDevices devices, int mode)
    {
        var kb = devices.Keyboard;
        foreach (var k in keys)
            if (mode == 0 ? kb.IsPressed(k) : mode == 1 ? kb.WasPressedThisFrame(k) : kb.WasReleasedThisFrame(k)) return 1;
        var pads = devices.Gamepads;
        foreach (var b in buttons)
            for (var i = 0; i < pads.Count; i++)
                if (pads[i].IsConnected && (mode == 0 ? pads[i].IsPressed(b) : mode == 1 ? pads[i].WasPressedThisFrame(b) : pads[i].WasReleasedThisFrame(b)))
                    return 1;
        return 0;
    }

    private bool TestButton(string name, InputDevices devices, int mode)
    {
        if (!Lookup(name, out var list)) return false;
        for (var i = 0; i < list.Count; i++)
        {
            var d = list[i].Definition;
            if (d.Source == AxisSource.Buttons && Held(d.PositiveKeys, d.PositiveButtons, devices, mode) > 0) return true;
        }
        return false;
    }

    private float Read(string name, bool raw)
    {
        if (!Lookup(name, out var list)) return 0;
        var best = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            var v = raw ? list[i].Raw : list[i].Value;
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    private bool Lookup(string name, out List<AxisState> list)
    {
        if (byName.TryGetValue(name, out list!)) return true;
        // An unknown axis is a setup fault: say so once, read 0.
        if (reportedUnknown.Add(name)) Diagnostics.Log.Error($"Input axis '{name}' is not set up");
        return false;
    }
}
