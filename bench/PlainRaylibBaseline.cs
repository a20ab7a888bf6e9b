using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Drift.Bench;

/// <summary>
/// The yardstick of the frame benchmark: a plain Raylib-cs loop, written the way a small Raylib-cs program would be,
/// drawing the objects of a race frame as cubes of their world boxes from the same camera, with raylib's default
/// shader, no shadows and no post-processing, at the same window size.
/// </summary>
internal static class PlainRaylibBaseline
{
    /// <summary>Opens its own window, draws <paramref name="warmup"/> + <paramref name="measured"/> frames; returns the measured frame times and the process's CPU time per frame (all threads, the GL driver's too).</summary>
    public static (Figure Frame, double CpuPerFrame) Run(SceneSnapshot scene, int width, int height, int warmup, int measured)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, "Drift frame benchmark baseline");
        RL.SetTargetFPS(0);
        // Engine space is left-handed (+Z forward); GL's is right-handed: flip Z.
        var eye = Flip(scene.CameraPosition);
        var camera = new Camera3D(eye, eye + Flip(scene.CameraForward), Vector3.UnitY, scene.FieldOfView, CameraProjection.Perspective);
        var cubes = new (Vector3 Centre, Vector3 Size, Color Color)[scene.Objects.Count];
        for (int i = 0; i < cubes.Length; i++)
        {
            var (centre, size, c) = scene.Objects[i];
            cubes[i] = (Flip(centre), size, new Color((byte)(c.R * 255f), (byte)(c.G * 255f), (byte)(c.B * 255f), (byte)255));
        }
        var times = new List<double>(measured);
        long last = Stopwatch.GetTimestamp();
        TimeSpan cpuAtStart = default, cpuAtEnd = default;
        for (int frame = 1; frame <= warmup + measured && !RL.WindowShouldClose(); frame++)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color((byte)135, (byte)170, (byte)215, (byte)255));
            RL.BeginMode3D(camera);
            foreach (var (centre, size, color) in cubes) RL.DrawCubeV(centre, size, color);
            RL.EndMode3D();
            RL.DrawFPS(10, 10);
            RL.EndDrawing();
            long now = Stopwatch.GetTimestamp();
            if (frame > warmup) times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            if (frame == warmup) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            if (frame == warmup + measured) cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
            last = now;
        }
        RL.CloseWindow();
        return (Figure.Of(times), (cpuAtEnd - cpuAtStart).TotalMilliseconds / Math.Max(1, times.Count));
    }

    private static Vector3 Flip(Vector3 v) => new(v.X, v.Y, -v.Z);
}
