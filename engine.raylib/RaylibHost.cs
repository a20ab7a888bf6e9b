using System.Diagnostics;
using System.Runtime.InteropServices;
using Drift.Engine.Diagnostics;
using Drift.Engine.Raylib.Rendering;
using Drift.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Engine.Raylib;

/// <summary>
/// Owns the window and runs the real frame loop: every frame one <see cref="GameLoop.Tick"/> with the measured frame
/// time (the render system draws inside it), then the overlays in order, then the optional statistics line. Ends when
/// the window is closed or, with <see cref="RaylibHostOptions.Frames"/>, after that many frames (writing the
/// screenshot from the last one; those runs step a fixed 1/60 s so the picture is repeatable).
/// </summary>
public sealed class RaylibHost
{
    private readonly RaylibHostOptions options;
    private readonly List<IRaylibOverlay> overlays = new();
    private readonly List<IRaylibOverlay> overlaySnapshot = new();
    private readonly List<IEngineSystem> systems = new();
    private bool overlaysDirty;
    private volatile bool closeRequested;
    private string statsText = "";

    public RaylibHost(RaylibHostOptions options)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
    }

    /// <summary>The render system while the window is open.</summary>
    public RaylibRenderSystem? Renderer { get; private set; }

    /// <summary>Raised once the window and GPU exist, before the first frame (create GPU-side helpers here).</summary>
    public event Action<RaylibHost>? WindowOpened;

    /// <summary>
    /// Raised once, on the main thread, right after the first frame is on screen (start work that can wait here, so
    /// the window shows something as early as possible).
    /// </summary>
    public event Action<RaylibHost>? FirstFrameShown;

    /// <summary>Raised after every presented frame with its timings (benchmarks, diagnostics).</summary>
    public event Action<FrameTiming>? FrameCompleted;

    /// <summary>Raised before the window closes (free GPU-side helpers here).</summary>
    public event Action<RaylibHost>? WindowClosing;

    /// <summary>Adds an overlay (once); drawn every frame in ascending order.</summary>
    public void AddOverlay(IRaylibOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (overlays.Contains(overlay)) return;
        overlays.Add(overlay);
        overlaysDirty = true;
    }

    public void RemoveOverlay(IRaylibOverlay overlay)
    {
        if (overlays.Remove(overlay)) overlaysDirty = true;
    }

    /// <summary>An engine system added to the loop while the window is open (input, audio), removed when it closes.</summary>
    public void AddSystem(IEngineSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (!systems.Contains(system)) systems.Add(system);
    }

    /// <summary>
    /// Asks the loop to close the window after the current frame (the game's own quit, a stop signal). Safe from any thread.
    /// </summary>
    public void RequestClose() => closeRequested = true;

    /// <summary>Opens the window, runs until closed or the frame count is reached; returns the process exit code.</summary>
    public int Run()
    {
        if (!DisplayCheck.TryVerify(out ScreenSize screen, out string displayError))
        {
            Console.Error.WriteLine(displayError);
            return 2;
        }
        var (width, height) = FitToScreen(options.Width, options.Height, screen);
        if (options.SceneName is not null && SceneManager.GetBuildIndexByName(options.SceneName) < 0)
        {
            Console.Error.WriteLine($"Unknown scene '{options.SceneName}'. Registered: {RegisteredScenes()}");
            DisplayCheck.Release();
            return 2;
        }

        if (options.QualityLevel is int level) QualitySettings.SetQualityLevel(level);
        if (options.NoPostProcessing) RenderSettings.PostProcessing = false;
        if (options.NoShadows) RenderSettings.Shadows = false;

        var flags = ConfigFlags.ResizableWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        // Multisampling only helps where the scene is drawn: with post-processing on it goes to a single-sample target.
        if (QualitySettings.AntiAliasing > 0 && !RenderSettings.PostProcessing) flags |= ConfigFlags.Msaa4xHint;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(width, height, options.Title);
        DisplayCheck.Release();
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (no OpenGL 3.3 context).");
            return 3;
        }
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(options.Frames > 0 ? 0 : options.TargetFps);

        int exitCode = 0;
        Renderer = new RaylibRenderSystem();
        GameLoop.AddSystem(Renderer);
        foreach (var system in systems) GameLoop.AddSystem(system);
        try
        {
            WindowOpened?.Invoke(this);
            if (options.SceneName is not null) SceneManager.LoadScene(options.SceneName);
            else if (SceneManager.SceneCountInBuildSettings > 0) SceneManager.LoadScene(0);
            exitCode = Loop();
        }
        finally
        {
            WindowClosing?.Invoke(this);
            foreach (var system in systems) GameLoop.RemoveSystem(system);
            GameLoop.RemoveSystem(Renderer);
            Renderer.Dispose();
            Renderer = null;
            RL.CloseWindow();
        }
        return exitCode;
    }

    private int Loop()
    {
        int frame = 0;
        var updateTimer = new Stopwatch();
        while (!closeRequested && !RL.WindowShouldClose())
        {
            frame++;
            bool last = options.Frames > 0 && frame >= options.Frames;
            float dt = options.Frames > 0 ? 1f / 60f : RL.GetFrameTime();
            Screen.SetSize(RL.GetRenderWidth(), RL.GetRenderHeight());

            RL.BeginDrawing();
            updateTimer.Restart();
            GameLoop.Tick(dt);
            double frameMs = updateTimer.Elapsed.TotalMilliseconds;
            DrawOverlays();
            if (options.ShowStats) DrawStats(frameMs, frame);
            int code = 0;
            if (last && options.ScreenshotPath is not null) code = WriteScreenshot(options.ScreenshotPath);
            updateTimer.Restart();
            RL.EndDrawing();
            double presentMs = updateTimer.Elapsed.TotalMilliseconds;
            if (frame == 1) FirstFrameShown?.Invoke(this);
            FrameCompleted?.Invoke(new FrameTiming(frame, frameMs, presentMs, Renderer?.LastFrame ?? default));
            if (last) return code;
        }
        return 0;
    }

    /// <summary>
    /// The asked window size, shrunk to the screen when it is larger (the screen cannot show more, and a size past the
    /// window system's limits ends the process inside it); unchanged when the screen's size is unknown.
    /// </summary>
    public static (int Width, int Height) FitToScreen(int width, int height, ScreenSize screen)
    {
        if (screen.Width <= 0 || screen.Height <= 0 || (width <= screen.Width && height <= screen.Height)) return (width, height);
        int fittedWidth = Math.Min(width, screen.Width);
        int fittedHeight = Math.Min(height, screen.Height);
        Log.Warning($"The window {width} x {height} is larger than the screen ({screen.Width} x {screen.Height}): opening it at {fittedWidth} x {fittedHeight}.");
        return (fittedWidth, fittedHeight);
    }

    private void DrawOverlays()
    {
        if (overlaysDirty)
        {
            overlaySnapshot.Clear();
            overlaySnapshot.AddRange(overlays);
            // Stable by order: equal orders keep their registration order.
            StableSort.Sort(CollectionsMarshal.AsSpan(overlaySnapshot), static (a, b) => a.Order > b.Order);
            overlaysDirty = false;
        }
        for (int i = 0; i < overlaySnapshot.Count; i++)
        {
            try
            {
                overlaySnapshot[i].Draw();
            }
            catch (Exception e)
            {
                Log.Error($"Overlay {overlaySnapshot[i].GetType().Name} failed: {e.Message}");
            }
        }
    }

    private void DrawStats(double frameMs, int frame)
    {
        // The text is rebuilt twice a second, not every frame, to keep the frame free of allocations.
        if (statsText.Length == 0 || frame % 30 == 0)
        {
            var stats = Renderer?.LastFrame ?? default;
            statsText = string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"{RL.GetFPS()} fps  frame {frameMs:0.0} ms  render {stats.SubmitMilliseconds:0.0} ms  calls {stats.DrawCalls}");
        }
        RL.DrawText(statsText, 10, 10, 16, new Color((byte)255, (byte)255, (byte)255, (byte)200));
    }

    /// <summary>Reads the back buffer before it is presented and writes it as PNG; 0 on success, 1 on failure.</summary>
    private static int WriteScreenshot(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            string? directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder for '{full}' cannot be made: {e.Message}");
            return 1;
        }
        // Flush queued 2D work (overlays, the stats line) so the picture holds everything drawn this frame.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        bool written = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!written || !File.Exists(full))
        {
            Log.Error($"Screenshot '{full}' could not be written.");
            return 1;
        }
        Log.Info($"Screenshot written to {full}");
        return 0;
    }

    private static string RegisteredScenes()
    {
        var names = new List<string>();
        for (int i = 0; i < SceneManager.SceneCountInBuildSettings; i++) names.Add(SceneManager.GetSceneNameByBuildIndex(i));
        return names.Count == 0 ? "(none)" : string.Join(", ", names);
    }
}

/// <summary>Timings of one frame: the frame loop's tick (which includes draw submission), and the buffer swap.</summary>
public readonly record struct FrameTiming(int Frame, double TickMilliseconds, double PresentMilliseconds, RenderStats Render);
