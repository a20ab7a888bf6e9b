using System.Globalization;

namespace Drift.Engine.Raylib;

/// <summary>Window and run settings of <see cref="RaylibHost"/>, usually parsed from the command line.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Window width in pixels, default 1280.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Window height in pixels, default 720.</summary>
    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Drift";

    /// <summary>Frame-rate cap, default 60; 0 runs uncapped.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>Wait for the display's refresh, default off.</summary>
    public bool VSync { get; set; }

    /// <summary>Stop after this many frames (0 = run until the window closes).</summary>
    public int Frames { get; set; }

    /// <summary>PNG written from the last frame when <see cref="Frames"/> is set; relative paths are taken from the working directory.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Name of the registered scene to start in; the first registered scene when none.</summary>
    public string? SceneName { get; set; }

    /// <summary>Quality level to start at (0..3), or none to keep the engine's.</summary>
    public int? QualityLevel { get; set; }

    /// <summary>Start with post-processing off ("--no-post").</summary>
    public bool NoPostProcessing { get; set; }

    /// <summary>Start with shadows off ("--no-shadows").</summary>
    public bool NoShadows { get; set; }

    /// <summary>Draw the frame time in a corner ("--stats"), default off.</summary>
    public bool ShowStats { get; set; }

    /// <summary>"--help" was given: print <see cref="Help"/> and run nothing.</summary>
    public bool ShowHelp { get; set; }

    /// <summary>Largest window side accepted on the command line, in pixels; larger windows are clamped to the screen anyway.</summary>
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Reads the options listed in <see cref="Help"/>. Returns false with a message for unknown or malformed options.
    /// </summary>
    public static bool TryParse(string[] args, out RaylibHostOptions options, out string error)
    {
        options = new RaylibHostOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (arg)
            {
                case "--frames":
                    if (!TryPositive(Next(), out int frames)) return Fail(out error, "--frames needs a positive whole number");
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    string? path = Next();
                    if (string.IsNullOrWhiteSpace(path) || !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot needs a file name ending in .png");
                    options.ScreenshotPath = path;
                    break;
                case "--scene":
                    string? scene = Next();
                    if (string.IsNullOrWhiteSpace(scene)) return Fail(out error, "--scene needs a scene name");
                    options.SceneName = scene;
                    break;
                case "--width":
                    if (!TryWindowSide(Next(), out int width)) return Fail(out error, $"--width needs a whole number from 1 to {MaxWindowSide}");
                    options.Width = width;
                    break;
                case "--height":
                    if (!TryWindowSide(Next(), out int height)) return Fail(out error, $"--height needs a whole number from 1 to {MaxWindowSide}");
                    options.Height = height;
                    break;
                case "--fps":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) || fps < 0)
                        return Fail(out error, "--fps needs a whole number, 0 for uncapped");
                    options.TargetFps = fps;
                    break;
                case "--quality":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int level) || level < 0 || level > 3)
                        return Fail(out error, "--quality needs a level from 0 (Low) to 3 (Ultra)");
                    options.QualityLevel = level;
                    break;
                case "--no-post":
                    options.NoPostProcessing = true;
                    break;
                case "--no-shadows":
                    options.NoShadows = true;
                    break;
                case "--stats":
                    options.ShowStats = true;
                    break;
                case "--help":
                case "-h":
                    options.ShowHelp = true;
                    break;
                case "--vsync":
                    options.VSync = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{arg}'");
            }
        }
        if (options.ScreenshotPath is not null && options.Frames == 0) options.Frames = 1;
        return true;
    }

    /// <summary>One line naming every option (printed after a command-line error).</summary>
    public const string Usage = "options: [--scene NAME] [--frames N] [--screenshot FILE.png] [--width N] [--height N] [--fps N] [--vsync] [--quality 0-3] [--no-post] [--no-shadows] [--stats] [--help]";

    /// <summary>What "--help" prints: every option with its meaning.</summary>
    public const string Help =
        """
        usage: Drift [options]
          --scene NAME          start in the named scene ("Main Menu", "Drift Arena", "Circuit", "Test Track", "Test Scene")
          --frames N            render N frames, then exit
          --screenshot FILE.png write the last frame as a picture (with --frames; one frame without it)
          --width N             window width in pixels (default 1280; at most the screen's)
          --height N            window height in pixels (default 720; at most the screen's)
          --fps N               frame-rate cap (default 60; 0 for uncapped)
          --vsync               wait for the display's refresh
          --quality 0-3         quality level: 0 Low, 1 Medium, 2 High, 3 Ultra
          --no-post             start with post-processing off
          --no-shadows          start with shadows off
          --stats               draw the frame-time line in the corner
          --help, -h            print this and exit
        exit codes: 0 closed normally, 1 screenshot failed, 2 bad option or no display, 3 window could not be opened
        """;

    private static bool TryPositive(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value > 0;

    private static bool TryWindowSide(string? text, out int value) => TryPositive(text, out value) && value <= MaxWindowSide;

    private static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
