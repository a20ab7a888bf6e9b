using System.Numerics;
using System.Runtime.CompilerServices;
using Drift.Engine;
using Drift.Engine.Mathematics;
using Drift.Engine.Physics;
using Drift.Engine.Rendering;
using Drift.Engine.UI;
using Drift.Traffic;

namespace Drift.Game;

/// <summary>
/// "Traffic Town": a ring road of two opposite lanes around a town of blocks, crossed north to south by a two-lane
/// street that meets the ring at two junctions with traffic lights. Ambient traffic is pooled in and out around the
/// camera; no-spawn zones keep the start and the junctions clear. The player starts on the south side, heading west.
/// </summary>
public static class KX_TrafficTown
{
    public const string SceneName = "Traffic Town";
    /// <summary>Half the ring road's extent along X and Z (its centre line), metres.</summary>
    public const float HalfX = 120f, HalfZ = 80f;
    /// <summary>Offset of each lane from the road's centre line, metres.</summary>
    public const float LaneOffset = 3f;
    /// <summary>Target speed of the lanes, km/h.</summary>
    public const float LaneSpeed = 50f;

    private static readonly Color Concrete = new(0.62f, 0.62f, 0.6f, 1f);
    private static readonly Color Pole = new(0.15f, 0.15f, 0.16f, 1f);
    private static readonly Color Marking = new(0.95f, 0.95f, 0.9f, 1f);

    /// <summary>Builds the scene; the pool recipe is every traffic body type.</summary>
    public static void Build() => Build(maximumActiveVehicles: 16, poolPerBody: [8, 8, 4, 2]);

    /// <summary>Builds the scene of <see cref="Build()"/> in stages (streets, lanes and lights, traffic, race),
    /// yielding the share done after each.</summary>
    public static IEnumerable<float> BuildStages() => Stages(16, [8, 8, 4, 2], new());

    /// <summary>Builds the scene with a spawner of <paramref name="maximumActiveVehicles"/> and, per body type in
    /// <see cref="TVX_VehicleTemplates.All"/> order, <paramref name="poolPerBody"/> pooled copies.</summary>
    public static TVX_TrafficSpawner Build(int maximumActiveVehicles, int[] poolPerBody)
    {
        var spawner = new StrongBox<TVX_TrafficSpawner?>();
        foreach (float _ in Stages(maximumActiveVehicles, poolPerBody, spawner)) { }
        return spawner.Value!;
    }

    private static IEnumerable<float> Stages(int maximumActiveVehicles, int[] poolPerBody, StrongBox<TVX_TrafficSpawner?> spawner)
    {
        TVX_Package.Register();
        var t = new KX_TrackBuilder(SceneName);
        t.Ground("Asphalt", 0f, 0f, 2f * HalfX + 40f, 2f * HalfZ + 40f);
        t.Ground("Grass", 0f, 0f, 2f * HalfX + 400f, 2f * HalfZ + 400f, isGrass: true).Transform.Position = new(0f, -0.52f, 0f);
        Blocks(t);
        Markings(t.Root);
        yield return 0.3f;

        var inner = Lane(RingPoints(HalfX - LaneOffset, HalfZ - LaneOffset, clockwise: true), closed: true);
        var outer = Lane(RingPoints(HalfX + LaneOffset, HalfZ + LaneOffset, clockwise: false), closed: true);
        var north = Lane(Straight(new Vector3(LaneOffset, 0f, -HalfZ + 6f), new Vector3(LaneOffset, 0f, HalfZ - 6f)), closed: false);
        var south = Lane(Straight(new Vector3(-LaneOffset, 0f, HalfZ - 6f), new Vector3(-LaneOffset, 0f, -HalfZ + 6f)), closed: false);

        // Right turns between the ring's inner lane and the cross street at both junctions.
        Link(Nearest(inner, new Vector3(12f, 0f, -HalfZ + LaneOffset)), north.waypoints[0]);
        Link(south.waypoints[^1], Nearest(inner, new Vector3(-12f, 0f, -HalfZ + LaneOffset)));
        Link(Nearest(inner, new Vector3(-12f, 0f, HalfZ - LaneOffset)), south.waypoints[0]);
        Link(north.waypoints[^1], Nearest(inner, new Vector3(12f, 0f, HalfZ - LaneOffset)));
        foreach (var lane in new[] { inner, outer, north, south }) lane.UpdateLane();

        // South junction: the ring stops both ways while the cross street's southbound lane goes, and the other way round.
        var southRing = TrafficLight(t.Root, new Vector3(16f, 0f, -HalfZ + LaneOffset), -90f, null);
        TrafficLight(t.Root, new Vector3(-16f, 0f, -HalfZ - LaneOffset), 90f, null);
        TrafficLight(t.Root, new Vector3(-LaneOffset, 0f, -HalfZ + 9f), 180f, southRing);
        var northRing = TrafficLight(t.Root, new Vector3(-16f, 0f, HalfZ - LaneOffset), 90f, null);
        TrafficLight(t.Root, new Vector3(16f, 0f, HalfZ + LaneOffset), -90f, null);
        TrafficLight(t.Root, new Vector3(LaneOffset, 0f, HalfZ - 9f), 0f, northRing);
        yield return 0.5f;

        var start = new Vector3(40f, 0f, -HalfZ + LaneOffset);
        NoSpawnZone(t.Root, start, 30f);
        NoSpawnZone(t.Root, new Vector3(0f, 0f, -HalfZ), 20f);
        NoSpawnZone(t.Root, new Vector3(0f, 0f, HalfZ), 20f);

        t.SpawnPoint(start.X, start.Z, -90f);
        t.FallCatcher(2f * HalfX + 400f, 2f * HalfZ + 400f);
        spawner.Value = Spawner(maximumActiveVehicles, poolPerBody);
        TVX.UpdateEverything();
        yield return 0.8f;
        t.Finish();
        Screen();
        yield return 1f;
    }

    private static TVX_TrafficSpawner Spawner(int maximumActiveVehicles, int[] poolPerBody)
    {
        var go = new GameObject("TVX_TrafficSpawner");
        go.SetActive(false);
        var spawner = go.AddComponent<TVX_TrafficSpawner>();
        var bodies = TVX_VehicleTemplates.All;
        var recipe = new List<TVX_TrafficSpawner.TrafficVehicle>();
        for (int i = 0; i < bodies.Count && i < poolPerBody.Length; i++)
            if (poolPerBody[i] > 0)
                recipe.Add(new TVX_TrafficSpawner.TrafficVehicle { trafficVehicle = TVX_VehicleTemplates.Template(bodies[i]), amount = poolPerBody[i] });
        spawner.trafficVehicles = recipe.ToArray();
        spawner.maximumActiveVehicles = maximumActiveVehicles;
        spawner.radius = 220f;
        spawner.checkMainCameraRuntime = true;
        spawner.disableVehiclesBehindCamera = false;
        go.SetActive(true);
        return spawner;
    }

    /// <summary>The centre line of a rounded rectangle in driving order, a point about every 10 m.</summary>
    private static Vector3[] RingPoints(float hx, float hz, bool clockwise)
    {
        Vector3[] corners = clockwise
            ? [new(-hx, 0f, -hz), new(-hx, 0f, hz), new(hx, 0f, hz), new(hx, 0f, -hz)]
            : [new(-hx, 0f, -hz), new(hx, 0f, -hz), new(hx, 0f, hz), new(-hx, 0f, hz)];
        const float cornerRadius = 14f;
        var points = new List<Vector3>();
        for (int c = 0; c < 4; c++)
        {
            Vector3 a = corners[c], b = corners[(c + 1) % 4], next = corners[(c + 2) % 4];
            Vector3 dir = Vector3.Normalize(b - a), dir2 = Vector3.Normalize(next - b);
            Vector3 from = a + dir * cornerRadius, to = b - dir * cornerRadius;
            int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / 10f));
            for (int i = 0; i < n; i++) points.Add(Vector3.Lerp(from, to, i / (float)n));
            Vector3 p0 = to, p1 = b, p2 = b + dir2 * cornerRadius;
            for (int i = 0; i < 3; i++)
            {
                float s = (i + 1) / 4f;
                points.Add((1 - s) * (1 - s) * p0 + 2 * (1 - s) * s * p1 + s * s * p2);
            }
        }
        return points.ToArray();
    }

    private static Vector3[] Straight(Vector3 from, Vector3 to)
    {
        int n = Math.Max(1, (int)MathF.Round(Vector3.Distance(from, to) / 10f));
        var points = new Vector3[n + 1];
        for (int i = 0; i <= n; i++) points[i] = Vector3.Lerp(from, to, i / (float)n);
        return points;
    }

    private static TVX_Lane Lane(Vector3[] points, bool closed)
    {
        var lane = TVX.CreateNewLaneWithWaypoints(points, 2.5f, LaneSpeed);
        if (closed) TVX.CloseCircuit(lane);
        lane.UpdateLane();
        return lane;
    }

    private static TVX_Waypoint Nearest(TVX_Lane lane, Vector3 point)
    {
        var best = lane.waypoints[0];
        foreach (var w in lane.waypoints)
            if (Vector3.DistanceSquared(w.Transform.Position, point) < Vector3.DistanceSquared(best.Transform.Position, point)) best = w;
        return best;
    }

    private static void Link(TVX_Waypoint from, TVX_Waypoint to) => from.interConnectionWaypoint = to;

    /// <summary>A light at the roadside right of a lane whose stop line is at <paramref name="stopLine"/>; traffic on it heads <paramref name="headingDegrees"/> (0 = +Z).</summary>
    private static TVX_TrafficLight TrafficLight(GameObject parent, Vector3 stopLine, float headingDegrees, TVX_TrafficLight? waitFor)
    {
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var go = new GameObject("Traffic Light");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.SetPositionAndRotation(stopLine, rotation);

        var stop = new GameObject("Stop Volume");
        stop.Transform.SetParent(go.Transform, false);
        var trigger = stop.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3.5f, 3f, 1f);
        trigger.Center = new Vector3(0f, 1.5f, 0f);
        trigger.IsTrigger = true;

        // Pole and head at the kerb to the right of the lane, facing the oncoming traffic.
        Visual(go, "Pole", new Vector3(LaneOffset, 2f, 0f), new Vector3(0.2f, 4f, 0.2f), Pole);
        Visual(go, "Head", new Vector3(LaneOffset, 4.6f, 0f), new Vector3(0.45f, 1.3f, 0.4f), Pole);
        var light = go.AddComponent<TVX_TrafficLight>();
        light.triggerCollider = trigger;
        light.redLight = Visual(go, "Red", new Vector3(LaneOffset, 5.0f, -0.22f), new Vector3(0.3f, 0.3f, 0.05f), new Color(0.3f, 0.05f, 0.05f));
        light.yellowLight = Visual(go, "Yellow", new Vector3(LaneOffset, 4.6f, -0.22f), new Vector3(0.3f, 0.3f, 0.05f), new Color(0.3f, 0.25f, 0.05f));
        light.greenLight = Visual(go, "Green", new Vector3(LaneOffset, 4.2f, -0.22f), new Vector3(0.3f, 0.3f, 0.05f), new Color(0.05f, 0.3f, 0.05f));
        light.redTimer = 14f;
        light.greenTimer = 14f;
        light.yellowTimer = 2f;
        light.waitForThisLight = waitFor;
        return light;
    }

    private static readonly ContextLocal<Dictionary<Color, Material>> materials = new(static () => new());
    private static readonly ContextLocal<Mesh[]> unitBox = new(static () => [MeshBuilder.Box(Vector3.One, "Town Box")]);

    private static MeshRenderer Visual(GameObject parent, string name, Vector3 localPosition, Vector3 size, Color colour)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().SharedMesh = unitBox.Value[0];
        var renderer = go.AddComponent<MeshRenderer>();
        var cache = materials.Value;
        if (!cache.TryGetValue(colour, out var material)) cache[colour] = material = new Material("Town") { Color = colour };
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static void NoSpawnZone(GameObject parent, Vector3 centre, float radius)
    {
        var go = new GameObject("TVX_DontSpawnAround");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.Position = centre;
        go.AddComponent<TVX_DontSpawnAround>().radius = radius;
    }

    // Town blocks inside the ring, either side of the cross street, and a row of buildings outside it.
    private static void Blocks(KX_TrackBuilder t)
    {
        float innerX = HalfX - 12f, innerZ = HalfZ - 12f;
        for (int side = -1; side <= 1; side += 2)
        {
            for (int row = 0; row < 3; row++)
            {
                float z = -innerZ + 12f + row * ((2f * innerZ - 24f) / 2f);
                for (int col = 0; col < 3; col++)
                {
                    float x = side * (14f + col * ((innerX - 24f) / 2.5f));
                    float height = 6f + ((row * 3 + col + side + 7) % 4) * 4f;
                    Building(t.Root, new Vector3(x, 0f, z), new Vector3(18f, height, 16f));
                }
            }
        }
        for (int i = -4; i <= 4; i++)
        {
            Building(t.Root, new Vector3(i * 26f, 0f, HalfZ + 22f), new Vector3(18f, 8f + (i & 3) * 3f, 14f));
            Building(t.Root, new Vector3(i * 26f, 0f, -HalfZ - 22f), new Vector3(18f, 8f + ((i + 2) & 3) * 3f, 14f));
        }
    }

    private static void Building(GameObject root, Vector3 foot, Vector3 size)
    {
        var go = new GameObject("Building");
        go.Transform.SetParent(root.Transform, false);
        go.Transform.Position = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider>().Size = size;
        var mesh = Visual(go, "Mesh", Vector3.Zero, size, Concrete);
        mesh.ShadowCasting = true;
    }

    // Dashed centre lines of the ring road and the cross street.
    private static void Markings(GameObject root)
    {
        var holder = new GameObject("Markings");
        holder.Transform.SetParent(root.Transform, false);
        for (float x = -HalfX + 16f; x <= HalfX - 16f; x += 8f)
        {
            Visual(holder, "Dash", new Vector3(x, 0.01f, -HalfZ), new Vector3(3f, 0.02f, 0.2f), Marking);
            Visual(holder, "Dash", new Vector3(x, 0.01f, HalfZ), new Vector3(3f, 0.02f, 0.2f), Marking);
        }
        for (float z = -HalfZ + 16f; z <= HalfZ - 16f; z += 8f)
        {
            Visual(holder, "Dash", new Vector3(-HalfX, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), Marking);
            Visual(holder, "Dash", new Vector3(HalfX, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), Marking);
            Visual(holder, "Dash", new Vector3(0f, 0.01f, z), new Vector3(0.2f, 0.02f, 3f), Marking);
        }
    }

    // The traffic counter in the top right corner.
    private static void Screen()
    {
        var canvas = KX_UIFactory.Canvas("TVX_DemoUICanvas", sortingOrder: 5);
        var demo = canvas.AddComponent<TVX_Demo>();
        demo.trafficCounter = KX_UIFactory.Label(canvas.Transform, "Traffic Counter", "Vehicles: 0", new Vector2(1f, 1f),
            new Vector2(-170f, -40f), new Vector2(300f, 50f), 30f, TextAnchor.MiddleRight);
    }
}
