using System.Numerics;

namespace Drift.Game;

/// <summary>
/// "Circuit": a closed loop of asphalt straights and corners (a rounded rectangle with a chicane), walled on both
/// sides, on a grass field. Cars start on the south straight facing east.
/// </summary>
public static class KX_Circuit
{
    public const string SceneName = "Circuit";
    /// <summary>Road width, metres.</summary>
    public const float RoadWidth = 18f;

    /// <summary>Centre line of the loop (anticlockwise seen from above, x east, z north), from the start on the south straight.</summary>
    public static readonly Vector2[] CentreLine = BuildCentreLine();

    public static void Build()
    {
        foreach (float _ in BuildStages()) { }
    }

    /// <summary>Builds the scene in stages (field, road and walls, cones, race), yielding the share done after each.</summary>
    public static IEnumerable<float> BuildStages()
    {
        var t = new KX_TrackBuilder(SceneName);
        t.Ground("Grass", 0f, 0f, 500f, 400f, isGrass: true);
        yield return 0.2f;
        float half = RoadWidth / 2f;
        var line = CentreLine;
        for (int i = 0; i < line.Length; i++)
        {
            Vector2 a = line[i], b = line[(i + 1) % line.Length];
            Vector2 d = b - a;
            float length = d.Length();
            if (length < 0.01f) continue;
            Vector2 dir = d / length;
            Vector2 normal = new(-dir.Y, dir.X);
            Vector2 mid = (a + b) / 2f;
            // Asphalt strip, a little longer than the segment so corners close.
            var road = t.Ground("Road", mid.X, mid.Y, RoadWidth, length + RoadWidth * 0.6f);
            road.Transform.Position = new Vector3(mid.X, -0.49f, mid.Y);
            road.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.Atan2(dir.X, dir.Y), 0f, 0f);
            // Walls on both sides, shortened so they do not cross at the corners.
            Vector2 inset = dir * half * 0.5f;
            Vector2 l0 = a + normal * (half + 1f) + inset, l1 = b + normal * (half + 1f) - inset;
            Vector2 r0 = a - normal * (half + 1f) + inset, r1 = b - normal * (half + 1f) - inset;
            t.Wall(new Vector3(l0.X, 0f, l0.Y), new Vector3(l1.X, 0f, l1.Y), height: 0.8f);
            t.Wall(new Vector3(r0.X, 0f, r0.Y), new Vector3(r1.X, 0f, r1.Y), height: 0.8f);
        }
        yield return 0.6f;

        // Cones on the apexes.
        for (int i = 1; i < line.Length; i += 2) t.Cone(line[i].X, line[i].Y);
        yield return 0.75f;

        Vector2 start = line[0], next = line[1];
        Vector2 heading = Vector2.Normalize(next - start);
        float yaw = MathF.Atan2(heading.X, heading.Y) * 180f / MathF.PI;
        for (int i = 0; i < 4; i++)
        {
            Vector2 p = start + heading * (10f + 8f * (i / 2)) + new Vector2(-heading.Y, heading.X) * (i % 2 == 0 ? -4f : 4f);
            t.SpawnPoint(p.X, p.Y, yaw);
        }
        t.FallCatcher(500f, 400f);
        t.OutOfBounds("Out Of Bounds Field", new Vector3(0f, 2f, 230f), new Vector3(600f, 10f, 40f));
        t.Finish();
        yield return 1f;
    }

    private static Vector2[] BuildCentreLine()
    {
        var points = new List<Vector2>();
        // Rounded rectangle 320 × 200 m with 40 m corners.
        const float hx = 160f, hz = 100f, r = 40f;
        AddArc(points, new Vector2(hx - r, -hz + r), r, 270f, 360f); // south-east
        AddArc(points, new Vector2(hx - r, hz - r), r, 0f, 90f);     // north-east
        points.Add(new Vector2(40f, hz));
        points.Add(new Vector2(20f, hz - 30f));                        // chicane
        points.Add(new Vector2(-20f, hz - 30f));
        points.Add(new Vector2(-40f, hz));
        AddArc(points, new Vector2(-hx + r, hz - r), r, 90f, 180f);  // north-west
        AddArc(points, new Vector2(-hx + r, -hz + r), r, 180f, 270f); // south-west
        // Start on the south straight, heading east.
        points.Insert(0, new Vector2(-60f, -hz));
        return points.ToArray();
    }

    private static void AddArc(List<Vector2> points, Vector2 centre, float radius, float fromDegrees, float toDegrees)
    {
        const int steps = 4;
        for (int i = 0; i <= steps; i++)
        {
            float a = (fromDegrees + (toDegrees - fromDegrees) * i / steps) * MathF.PI / 180f;
            points.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
    }
}
