using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Traffic.Tests;

/// <summary>Scene pieces for driving tests: flat ground, lanes, vehicles and the fixed-step clock.</summary>
internal static class TrafficWorld
{
    public const float Step = 0.02f;

    /// <summary>A static slab whose top is at y = 0, centred on the origin.</summary>
    public static void Ground(float size = 1000f)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
    }

    /// <summary>A vehicle of <paramref name="body"/> at <paramref name="position"/>, heading <paramref name="yawDegrees"/> (0 = +Z).</summary>
    public static TVX_CarController Vehicle(TVX_VehicleTemplates.Body body, Vector3 position, float yawDegrees = 0f, bool active = true)
    {
        var template = TVX_VehicleTemplates.Template(body);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        if (active) return EngineObject.Instantiate(template, position, rotation);
        // Built under an inactive holder so it has not woken yet.
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        var copy = EngineObject.Instantiate(template, position, rotation, holder.Transform);
        copy.GameObject.SetActive(false);
        copy.Transform.SetParent(null);
        EngineObject.Destroy(holder);
        return copy;
    }

    /// <summary>Runs whole fixed steps (one frame each) for <paramref name="seconds"/>.</summary>
    public static void Run(float seconds) => GameLoop.RunFrames((int)MathF.Round(seconds / Step), Step);

    /// <summary>Runs frames until <paramref name="done"/> holds or <paramref name="seconds"/> of game time pass; true when it held.</summary>
    public static bool RunUntil(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            GameLoop.Tick(Step);
        }
        return done();
    }

    /// <summary>A closed rectangular loop (clockwise seen from above) of straight sides with a waypoint every <paramref name="spacing"/> m.</summary>
    public static TVX_Lane RectangleLoop(float halfX, float halfZ, float spacing, float speed)
    {
        var corners = new[] { new Vector3(-halfX, 0f, -halfZ), new Vector3(-halfX, 0f, halfZ), new Vector3(halfX, 0f, halfZ), new Vector3(halfX, 0f, -halfZ) };
        var points = new List<Vector3>();
        for (int c = 0; c < 4; c++)
        {
            Vector3 a = corners[c], b = corners[(c + 1) % 4];
            int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / spacing));
            for (int i = 0; i < n; i++) points.Add(Vector3.Lerp(a, b, i / (float)n));
        }
        var lane = TVX.CreateNewLaneWithWaypoints(points.ToArray(), 2f, speed);
        TVX.CloseCircuit(lane);
        lane.UpdateLane();
        lane.UpdateLane();
        return lane;
    }
}

internal static class TrafficWorldLights
{
    /// <summary>A traffic light whose stop volume (6 × 3 × 1 m) stands across the road at <paramref name="stopLine"/>.</summary>
    public static TVX_TrafficLight Light(Vector3 stopLine, bool active = true)
    {
        var go = new GameObject("Traffic Light");
        if (!active) go.SetActive(false);
        go.Transform.Position = stopLine;
        var stop = new GameObject("Stop Volume");
        stop.Transform.SetParent(go.Transform, false);
        var trigger = stop.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(6f, 3f, 1f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;
        var light = go.AddComponent<TVX_TrafficLight>();
        light.triggerCollider = trigger;
        return light;
    }
}
