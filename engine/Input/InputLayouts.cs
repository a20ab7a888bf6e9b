namespace Drift.Engine.Input;

/// <summary>Device layout names used in binding paths and the "based on" relation between them.</summary>
public static class InputLayouts
{
    public const string Keyboard = "Keyboard";
    public const string Mouse = "Mouse";
    public const string Pointer = "Pointer";
    public const string Gamepad = "Gamepad";
    /// <summary>Layout of Xbox-like pads (derives from <see cref="Gamepad"/>).</summary>
    public const string XboxGamepad = "XInputController";
    /// <summary>Layout of PlayStation-like pads (derives from <see cref="Gamepad"/>).</summary>
    public const string PlayStationGamepad = "DualSenseGamepadHID";

    /// <summary>The layout a layout derives from, or null for a root layout or an unknown name.</summary>
    public static string? BaseOf(string layout)
    {
        if (Eq(layout, XboxGamepad) || Eq(layout, PlayStationGamepad) || Eq(layout, "DualShockGamepad")) return Gamepad;
        if (Eq(layout, Mouse)) return Pointer;
        return null;
    }

    /// <summary>True when <paramref name="layout"/> is <paramref name="baseLayout"/> or derives from it.</summary>
    public static bool IsBasedOn(string? layout, string? baseLayout)
    {
        if (string.IsNullOrEmpty(layout) || string.IsNullOrEmpty(baseLayout)) return false;
        for (var l = layout; l != null; l = BaseOf(l))
            if (Eq(l, baseLayout)) return true;
        return false;
    }

    private static bool Eq(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}
