/*
 * Tests quality levels, the camera's far plane, and the trail and line renderers, which all rest
 * on process-wide static state. xUnit builds a new instance of the class for each test, so the
 * constructor resets the game loop and the rendering state before every one. The trail test moves
 * time by hand through GameLoop in steps of 0.1 s, so the age of each point is known.
 */
using System.Numerics;
using Drift.Engine.Diagnostics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Tests.Rendering;

public class SettingsAndTrailTests
{
    public SettingsAndTrailTests()
    {
        GameLoop.Reset();
        RenderingState.Reset();
    }

    [Theory]
    [InlineData(0, "Low", false, 2)]
    [InlineData(1, "Medium", true, 4)]
    [InlineData(2, "High", true, 8)]
    [InlineData(3, "Ultra", true, 8)]
    public void EachQualityLevelStandsForConcreteSettings(int level, string name, bool shadows, int lights)
    {
        QualitySettings.SetQualityLevel(level);

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(name, QualitySettings.Names[level]);
        Assert.Equal(name, QualitySettings.Current.Name);
        Assert.Equal(shadows, QualitySettings.Shadows);
        // A shadow resolution of 0 goes with shadows off, so the two settings must agree at every
        // level.
        Assert.Equal(shadows, QualitySettings.ShadowResolution > 0);
        Assert.Equal(lights, QualitySettings.MaxLights);
    }

    [Fact]
    public void LevelsRiseInCostAndDrawDistanceScalesTheFarPlane()
    {
        // Starts at 1 so that each level has a lower neighbour. The light count is not compared,
        // because levels 2 and 3 both allow 8.
        for (int i = 1; i < QualitySettings.LevelCount; i++)
        {
            var lower = QualitySettings.GetLevelSettings(i - 1);
            var higher = QualitySettings.GetLevelSettings(i);
            Assert.True(higher.ParticleBudget > lower.ParticleBudget);
            Assert.True(higher.DrawDistanceScale > lower.DrawDistanceScale);
            Assert.True(higher.ShadowResolution >= lower.ShadowResolution);
        }
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.FarClipPlane = 400f;
        // The level changes after the far plane is set, so the effective distance must follow the
        // level and not be fixed on assignment.
        QualitySettings.Level = 0;
        Assert.Equal(400f * QualitySettings.GetLevelSettings(0).DrawDistanceScale, camera.EffectiveFarClipPlane, 3);
    }

    [Fact]
    public void ChangingTheLevelRaisesTheEventOnceAndBadLevelsAreRefused()
    {
        var sink = new CapturingLogSink();
        var previous = Log.Sink;
        Log.Sink = sink;
        try
        {
            var seen = new List<int>();
            QualitySettings.LevelChanged += seen.Add;
            // Only this call raises the event. The next sets the level already in force, and 7 and
            // -1 are out of range: each logs one error and leaves the level at 1.
            QualitySettings.SetQualityLevel(1);
            QualitySettings.SetQualityLevel(1);
            QualitySettings.SetQualityLevel(7);
            QualitySettings.SetQualityLevel(-1);

            Assert.Equal(new[] { 1 }, seen);
            Assert.Equal(1, QualitySettings.Level);
            Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Error));
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void TrailRecordsMovementAndForgetsOldPoints()
    {
        var trail = new GameObject("trail").AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.1f;

        for (int i = 0; i < 10; i++)
        {
            trail.Transform.Position = new Vector3(0f, 0f, i);
            GameLoop.Tick(0.1f);
        }
        // Each step of 1 exceeds the minimum distance of 0.1, so every frame records a point. A
        // 0.5 s lifetime at 0.1 s a frame keeps 5 or 6, depending on rounding at the age limit.
        Assert.InRange(trail.PositionCount, 5, 6);
        Assert.Equal(new Vector3(0f, 0f, 9f), trail.GetPosition(trail.PositionCount - 1));

        GameLoop.RunFrames(3, 0.1f); // standing still records nothing new
        // Another 0.3 s drops the three oldest points: 5 or 6 becomes 2 or 3. The ten frames after
        // that outlast the lifetime of even the newest.
        Assert.InRange(trail.PositionCount, 2, 3);
        GameLoop.RunFrames(10, 0.1f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void LineRendererGivesWorldPointsForLocalLines()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.Transform.Position = new Vector3(0f, 1f, 0f);
        line.SetPositions(new[] { Vector3.Zero, new Vector3(0f, 0f, 2f), new Vector3(1f, 0f, 2f) });

        // The buffer is longer than the line, so the returned count tells which entries are valid.
        Span<Vector3> points = stackalloc Vector3[8];
        int count = line.GetWorldPositions(points);

        Assert.Equal(3, count);
        Assert.Equal(new Vector3(1f, 1f, 2f), points[2]);
        // The world points span (0,1,0) to (1,1,2), and the middle of that box is (0.5,1,1).
        Assert.Equal(new Vector3(0.5f, 1f, 1f), line.Bounds.Center);
    }
}
