using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Drift.Engine;
using Drift.Engine.Raylib;
using Drift.Engine.Raylib.UI;
using Drift.Engine.Rendering;
using Drift.Game;

namespace Drift.Bench;

/// <summary>
/// The whole race frame on every track in a real window (run it under xvfb-run on machines without a display): each
/// track runs the game's start sequence and then a fixed number of measured frames at a fixed 1/60 s step, with the
/// game's default options unless told otherwise. Prints the median and 95th-percentile frame time (frame start to
/// frame start, so the buffer swap and the driver's work are in), the process's CPU time per frame (all threads: with a
/// software GL driver that is the drawing work itself, and it is steadier than wall time on a busy machine), the draw
/// calls, the bytes allocated per frame,
/// and the frame time of <see cref="PlainRaylibBaseline"/> drawing the same objects from the same camera in the same run.
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    /// <summary>Frames before measuring: the race spawns its car after one second, then the caches settle.</summary>
    private const int WarmupFrames = 180;
    private const int MeasuredFrames = 300;

    public string Name => "frame";

    public string Description => "every track's race frame at 1280x720 (or --track NAME): frame time, draw calls, bytes, and a plain Raylib-cs loop drawing the same objects";

    public void Run(string[] args)
    {
        if (!DisplayCheck.TryVerify(out string error))
        {
            Console.Error.WriteLine(error);
            return;
        }
        // "--track NAME" measures one track only; every other option is the game's.
        string? onlyTrack = null;
        int trackAt = Array.IndexOf(args, "--track");
        if (trackAt >= 0 && trackAt + 1 < args.Length)
        {
            onlyTrack = args[trackAt + 1];
            args = args.Where((_, i) => i != trackAt && i != trackAt + 1).ToArray();
        }
        if (!RaylibHostOptions.TryParse(args, out var parsed, out string optionError))
        {
            Console.Error.WriteLine(optionError);
            Console.Error.WriteLine("frame also takes the game's window options, e.g. --quality 1 --no-post --no-shadows");
            return;
        }
        // A throw-away profile, so the run neither reads nor changes the player's.
        string prefs = Path.Combine(Path.GetTempPath(), $"drift-frame-bench-{Environment.ProcessId}.json");
        Environment.SetEnvironmentVariable(Drift.Engine.Storage.Preferences.PathVariable, prefs);
        // As the game starts: without the packages' input descriptions every frame looks them up again and logs.
        KX_Package.Register();
        Drift.Traffic.TVX_Package.Register();
        GameScenes.RegisterAll();

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "frame: {0} measured frames per track after {1} warm-up frames, {2}x{3}",
            MeasuredFrames, WarmupFrames, parsed.Width, parsed.Height));
        foreach (int index in GameScenes.TrackIndices)
        {
            string track = SceneManager.GetSceneNameByBuildIndex(index);
            if (onlyTrack is not null && track != onlyTrack) continue;
            var result = RunTrack(track, args);
            if (result is null)
            {
                Console.Error.WriteLine($"frame: the window run of '{track}' failed");
                continue;
            }
            var r = result.Value;
            var baseline = PlainRaylibBaseline.Run(r.Scene, parsed.Width, parsed.Height, WarmupFrames / 3, MeasuredFrames);
            Console.WriteLine(string.Format(inv, "  {0,-12} frame median {1,6:0.00} ms ({2,5:0} fps), p95 {3,6:0.00} ms, cpu {4,6:0.00} ms | calls {5} + {6} shadow | {7:0} B/frame | quality {8}, shadows {9}, post {10}",
                track, r.Frame.Median, 1000.0 / r.Frame.Median, r.Frame.P95, r.CpuPerFrame, r.DrawCalls, r.ShadowCalls, r.BytesPerFrame,
                r.Quality, r.Shadows ? "on" : "off", r.Post ? "on" : "off"));
            Console.WriteLine(string.Format(inv, "  {0,-12} of which update {1:0.00} ms, render submission {2:0.00} ms, buffer swap {3:0.00} ms (medians; the rest is the HUD)",
                "", r.Update, r.Submit, r.Present));
            Console.WriteLine(string.Format(inv, "  {0,-12} baseline median {1,6:0.00} ms ({2,5:0} fps), cpu {3,6:0.00} ms: {4} objects as plain cubes, no shadows or post -> race frame {5:0.00}x the baseline (cpu {6:0.00}x)",
                "", baseline.Frame.Median, 1000.0 / baseline.Frame.Median, baseline.CpuPerFrame, r.Scene.Objects.Count,
                r.Frame.Median / baseline.Frame.Median, r.CpuPerFrame / baseline.CpuPerFrame));
        }
        try { File.Delete(prefs); } catch (IOException) { }
    }

    private static TrackResult? RunTrack(string track, string[] args)
    {
        RaylibHostOptions.TryParse(args, out var options, out _);
        options.SceneName = track;
        options.Frames = WarmupFrames + MeasuredFrames;
        options.TargetFps = 0;
        options.Title = "Drift frame benchmark";
        var host = new RaylibHost(options);
        RaylibIoSetup.Install(host);

        var frameTimes = new List<double>(MeasuredFrames);
        var drawCalls = new List<double>(MeasuredFrames);
        var shadowCalls = new List<double>(MeasuredFrames);
        var update = new List<double>(MeasuredFrames);
        var submit = new List<double>(MeasuredFrames);
        var present = new List<double>(MeasuredFrames);
        long last = 0, bytesAtStart = 0, bytesAtEnd = 0;
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        SceneSnapshot scene = default;
        bool shadows = false, post = false;
        host.FrameCompleted += frame =>
        {
            long now = Stopwatch.GetTimestamp();
            if (frame.Frame > WarmupFrames)
            {
                frameTimes.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                drawCalls.Add(frame.Render.DrawCalls);
                shadowCalls.Add(frame.Render.ShadowDrawCalls);
                update.Add(frame.TickMilliseconds - frame.Render.SubmitMilliseconds);
                submit.Add(frame.Render.SubmitMilliseconds);
                present.Add(frame.PresentMilliseconds);
            }
            if (frame.Frame == WarmupFrames)
            {
                cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                // Read last, so the process snapshot above is not counted as the frames' allocation.
                bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
            }
            if (frame.Frame == WarmupFrames + MeasuredFrames)
            {
                bytesAtEnd = GC.GetAllocatedBytesForCurrentThread();
                cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                scene = SceneSnapshot.Take();
                shadows = host.Renderer?.ShadowsActive ?? false;
                post = host.Renderer?.PostProcessingActive ?? false;
            }
            last = Stopwatch.GetTimestamp();
        };
        int code = host.Run();
        if (code != 0 || frameTimes.Count == 0 || scene.Objects is null) return null;
        return new TrackResult(Figure.Of(frameTimes), Figure.Of(update).Median, Figure.Of(submit).Median, Figure.Of(present).Median,
            Figure.Of(drawCalls).Median, Figure.Of(shadowCalls).Median,
            (double)(bytesAtEnd - bytesAtStart) / MeasuredFrames, (cpuAtEnd - cpuAtStart).TotalMilliseconds / MeasuredFrames, scene, QualitySettings.Names[QualitySettings.Level], shadows, post);
    }

    private readonly record struct TrackResult(Figure Frame, double Update, double Submit, double Present, double DrawCalls, double ShadowCalls, double BytesPerFrame,
        double CpuPerFrame, SceneSnapshot Scene, string Quality, bool Shadows, bool Post);
}

/// <summary>Median and 95th percentile of a list of samples.</summary>
internal readonly record struct Figure(double Median, double P95)
{
    public static Figure Of(List<double> samples)
    {
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        if (sorted.Length == 0) return new Figure(double.NaN, double.NaN);
        return new Figure(sorted[sorted.Length / 2], sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))]);
    }
}

/// <summary>What the race frame drew: the camera's pose and every enabled mesh renderer's world box and colour.</summary>
internal readonly record struct SceneSnapshot(Vector3 CameraPosition, Vector3 CameraForward, float FieldOfView,
    List<(Vector3 Centre, Vector3 Size, Engine.Mathematics.Color Color)> Objects)
{
    public static SceneSnapshot Take()
    {
        var camera = Camera.Current;
        var objects = new List<(Vector3, Vector3, Engine.Mathematics.Color)>();
        var renderers = RenderScene.MeshRenderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer.DrawnMesh is null) continue;
            var bounds = renderer.Bounds;
            objects.Add((bounds.Center, bounds.Size, renderer.SharedMaterial?.Color ?? Engine.Mathematics.Color.White));
        }
        return camera is null
            ? new SceneSnapshot(new Vector3(0f, 5f, -10f), Vector3.UnitZ, 60f, objects)
            : new SceneSnapshot(camera.Transform.Position, camera.Transform.Forward, camera.FieldOfView, objects);
    }
}
