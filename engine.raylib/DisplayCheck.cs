using System.Runtime.InteropServices;

namespace Drift.Engine.Raylib;

/// <summary>Size of the screen a window would open on, in pixels.</summary>
public readonly record struct ScreenSize(int Width, int Height);

/// <summary>
/// Checks, before any window call, that a display is there to open a window on. The window library crashes the
/// process when it cannot reach the display, so on Linux the X display named by DISPLAY is really opened (and closed)
/// here first; the window is an X11 window, so a Wayland session needs DISPLAY too (XWayland).
/// </summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run under xvfb-run";

    /// <summary>Ends the check once the window is open (the display it opened is closed).</summary>
    public static void Release() => XDisplayProbe.Release();

    /// <summary>True when a window can be opened; <paramref name="error"/> says why not.</summary>
    public static bool TryVerify(out string error) => TryVerify(out _, out error);

    /// <summary>
    /// True when a window can be opened, with the screen's size when it is known (zero otherwise; other systems
    /// than Linux always pass with an unknown size).
    /// </summary>
    public static bool TryVerify(out ScreenSize screen, out string error) =>
        TryVerify(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, XDisplayProbe.TryOpen, out screen, out error);

    /// <summary>
    /// The check with its inputs given: <paramref name="openDisplay"/> opens the named X display and returns its
    /// default screen's size, or null when it cannot be opened.
    /// </summary>
    public static bool TryVerify(bool isLinux, Func<string, string?> environment, Func<string, ScreenSize?> openDisplay,
        out ScreenSize screen, out string error)
    {
        screen = default;
        error = "";
        if (!isLinux) return true;
        string? display = environment("DISPLAY");
        if (string.IsNullOrWhiteSpace(display))
        {
            bool wayland = !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));
            error = wayland
                ? $"{NoDisplayMessage} (the game opens an X11 window: under Wayland it needs XWayland's DISPLAY)"
                : NoDisplayMessage;
            return false;
        }
        if (openDisplay(display) is not { } size)
        {
            error = $"{NoDisplayMessage} (DISPLAY={display} cannot be opened)";
            return false;
        }
        screen = size;
        return true;
    }
}

/// <summary>
/// Opens an X display through libX11 without a link-time dependency, so a missing library is a plain failure. The
/// display it opened is kept open until <see cref="Release"/>, called once the window is up: closing it right before
/// the window library opens its own connection makes that window's GL context fail now and then (a crash inside the
/// window's start). The library stays loaded: the window library uses it too. Main thread only.
/// </summary>
public static unsafe class XDisplayProbe
{
    private static IntPtr heldDisplay;
    private static IntPtr closeDisplay;
    private static string? heldName;
    private static ScreenSize heldSize;

    /// <summary>The default screen's size of the named display, or null when it cannot be opened.</summary>
    public static ScreenSize? TryOpen(string display)
    {
        ArgumentNullException.ThrowIfNull(display);
        if (heldDisplay != IntPtr.Zero && heldName == display) return heldSize;
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out IntPtr open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out IntPtr close)
            || !NativeLibrary.TryGetExport(library, "XDefaultScreen", out IntPtr defaultScreen)
            || !NativeLibrary.TryGetExport(library, "XDisplayWidth", out IntPtr width)
            || !NativeLibrary.TryGetExport(library, "XDisplayHeight", out IntPtr height))
            return null;
        IntPtr name = Marshal.StringToCoTaskMemUTF8(display);
        try
        {
            IntPtr handle = ((delegate* unmanaged<IntPtr, IntPtr>)open)(name);
            if (handle == IntPtr.Zero) return null;
            int screen = ((delegate* unmanaged<IntPtr, int>)defaultScreen)(handle);
            var size = new ScreenSize(((delegate* unmanaged<IntPtr, int, int>)width)(handle, screen),
                ((delegate* unmanaged<IntPtr, int, int>)height)(handle, screen));
            Release();
            (heldDisplay, closeDisplay, heldName, heldSize) = (handle, close, display, size);
            return size;
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
    }

    /// <summary>Closes the display the last probe opened; nothing when none is open.</summary>
    public static void Release()
    {
        if (heldDisplay == IntPtr.Zero) return;
        ((delegate* unmanaged<IntPtr, int>)closeDisplay)(heldDisplay);
        heldDisplay = IntPtr.Zero;
        heldName = null;
    }
}
