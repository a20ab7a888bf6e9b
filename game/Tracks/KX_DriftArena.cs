using System.Numerics;

namespace Drift.Game;

/// <summary>"Drift Arena": a wide asphalt square ringed by barriers, with cone gates and a few barrier islands to
/// slide around. Cars start at the south edge facing north.</summary>
public static class KX_DriftArena
{
    public const string SceneName = "Drift Arena";
    /// <summary>Half the asphalt's side, metres.</summary>
    public const float HalfSize = 120f;

    public static void Build()
    {
        foreach (float _ in BuildStages()) { }
    }

    /// <summary>Builds the scene in stages (ground, barriers, cones, race), yielding the share done after each.</summary>
    public static IEnumerable<float> BuildStages()
    {
        var t = new KX_TrackBuilder(SceneName);
        float s = HalfSize;
        t.Ground("Asphalt", 0f, 0f, 2f * s, 2f * s);
        t.Ground("Grass", 0f, 0f, 6f * s, 6f * s, isGrass: true).Transform.Position = new(0f, -0.52f, 0f);
        yield return 0.25f;

        // Outer barrier ring.
        t.Wall(new Vector3(-s, 0f, -s), new Vector3(s, 0f, -s));
        t.Wall(new Vector3(s, 0f, -s), new Vector3(s, 0f, s));
        t.Wall(new Vector3(s, 0f, s), new Vector3(-s, 0f, s));
        t.Wall(new Vector3(-s, 0f, s), new Vector3(-s, 0f, -s));

        // Two barrier islands for figure-eights.
        t.Wall(new Vector3(-40f, 0f, -10f), new Vector3(-40f, 0f, 10f), thickness: 3f);
        t.Wall(new Vector3(40f, 0f, -10f), new Vector3(40f, 0f, 10f), thickness: 3f);
        yield return 0.5f;

        // Cone circles around each island and a slalom line along the north side.
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.PI / 8f;
            t.Cone(-40f + 18f * MathF.Cos(a), 18f * MathF.Sin(a));
            t.Cone(40f + 18f * MathF.Cos(a), 18f * MathF.Sin(a));
        }
        for (int i = 0; i < 10; i++) t.Cone(-60f + i * 13f, 80f + (i % 2 == 0 ? -3f : 3f));
        yield return 0.75f;

        for (int i = 0; i < 4; i++) t.SpawnPoint(-15f + i * 10f, -s + 20f, 0f);
        t.FallCatcher(2f * s, 2f * s);
        // Beyond the barriers: a car that jumps the wall is brought back.
        t.OutOfBounds("Out Of Bounds North", new Vector3(0f, 2f, s + 30f), new Vector3(6f * s, 10f, 40f));
        t.OutOfBounds("Out Of Bounds South", new Vector3(0f, 2f, -s - 30f), new Vector3(6f * s, 10f, 40f));
        t.OutOfBounds("Out Of Bounds East", new Vector3(s + 30f, 2f, 0f), new Vector3(40f, 10f, 6f * s));
        t.OutOfBounds("Out Of Bounds West", new Vector3(-s - 30f, 2f, 0f), new Vector3(40f, 10f, 6f * s));
        t.Finish();
        yield return 1f;
    }
}
