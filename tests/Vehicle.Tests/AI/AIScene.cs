using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Navigation;

namespace Drift.Vehicle.Tests.AI;

/// <summary>The flat test track with a navigation grid baked over the pad, and helpers that put AI drivers in cars.</summary>
internal static class AIScene
{
    public const float Dt = 0.02f;

    /// <summary>Builds the track and bakes 240 × 240 m around the pad.</summary>
    public static void Build()
    {
        TestTrackScene.Build();
        PlayerCarTemplates.Register();
        NavMesh.Bake(new Bounds(new Vector3(0f, 0f, 0f), new Vector3(240f, 10f, 240f)));
    }

    /// <summary>Spawns a player car template at rest, facing <paramref name="yaw"/> degrees about up.</summary>
    public static MVK_CarController SpawnAt(Vector3 position, float yaw = 0f, bool engineRunning = true)
    {
        var car = MVK.SpawnMVR(PlayerCarTemplates.Drifter, position, VectorMath.Euler(0f, yaw, 0f), false, true, engineRunning)!;
        return car;
    }

    /// <summary>Adds an AI driver under the car's add-on holder; <paramref name="setup"/> runs before its start.</summary>
    public static MVK_AI AddAI(MVK_CarController car, Action<MVK_AI> setup)
    {
        var go = new GameObject("AI");
        go.Transform.SetParent(car.OtherAddonsManager!.Transform, false);
        var ai = go.AddComponent<MVK_AI>();
        setup(ai);
        return ai;
    }

    /// <summary>A waypoint container at the scene root with one waypoint per position.</summary>
    public static MVK_AIWaypointsContainer Loop(float targetSpeed, params Vector3[] points)
    {
        var root = new GameObject("Waypoints");
        var container = root.AddComponent<MVK_AIWaypointsContainer>();
        for (int i = 0; i < points.Length; i++)
        {
            var go = new GameObject("Waypoint " + i);
            go.Transform.SetParent(root.Transform, false);
            go.Transform.Position = points[i];
            go.AddComponent<MVK_Waypoint>().targetSpeed = targetSpeed;
        }
        container.GetAllWaypoints();
        return container;
    }

    public static void Run(float seconds, Action? perStep = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            GameLoop.Tick(Dt);
            perStep?.Invoke();
        }
    }

    public static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}
