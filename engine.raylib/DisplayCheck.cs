namespace Drift.Engine.Raylib;

/// <summary>Checks, before any window call, that a display is there to open a window on.</summary>
public static class DisplayCheck
{
    public const string NoDisplayMessage = "No display found: set DISPLAY or run under xvfb-run";

    /// <summary>
    /// True when a window can be opened. On Linux DISPLAY or WAYLAND_DISPLAY must be set, and a local X display
    /// (":N") must have its socket in /tmp/.X11-unix. Other systems always pass.
    /// </summary>
    public static bool TryVerify(out string error) =>
        TryVerify(OperatingSystem.IsLinux(), Environment.GetEnvironmentVariable, File.Exists, out error);

    /// <summary>The check with its inputs given, so it can be exercised without touching the real environment.</summary>
    public static bool TryVerify(bool isLinux, Func<string, string?> environment, Func<string, bool> socketExists, out string error)
    {
        error = "";
        if (!isLinux) return true;
        string? wayland = environment("WAYLAND_DISPLAY");
        string? display = environment("DISPLAY");
        if (!string.IsNullOrWhiteSpace(wayland)) return true;
        if (string.IsNullOrWhiteSpace(display))
        {
            error = NoDisplayMessage;
            return false;
        }
        // ":N" or ":N.S" is a local display served through a Unix socket; remote "host:N" forms are not checked.
        if (display.StartsWith(':'))
        {
            string number = display[1..];
            int dot = number.IndexOf('.');
            if (dot >= 0) number = number[..dot];
            if (number.Length > 0 && number.All(char.IsDigit) && !socketExists("/tmp/.X11-unix/X" + number))
            {
                error = $"{NoDisplayMessage} (DISPLAY={display} has no X server socket)";
                return false;
            }
        }
        return true;
    }
}
