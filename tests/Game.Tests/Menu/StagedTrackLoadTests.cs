using Drift.Engine;
using Drift.Game.Tests.Support;

namespace Drift.Game.Tests.Menu;

/// <summary>Loading a track from the menu: the bar rises in several steps and the track is the one a direct load builds.</summary>
public class StagedTrackLoadTests : RaceTestBase
{
    [Theory]
    [InlineData(KX_DriftArena.SceneName)]
    [InlineData(KX_Circuit.SceneName)]
    [InlineData(Drift.Vehicle.TestTrackScene.SceneName)]
    [InlineData(KX_TrafficTown.SceneName)]
    public void TrackLoadsInStepsBehindTheMenuAndBuildsWhatADirectLoadBuilds(string track)
    {
        KX_API.SetMultiplayer(false);
        SceneManager.LoadScene(GameScenes.MenuIndex);
        GameLoop.Tick(Dt);
        SceneManager.LoadScene(track);
        GameLoop.Tick(Dt);
        var direct = ObjectNames();

        SceneManager.LoadScene(GameScenes.MenuIndex);
        GameLoop.Tick(Dt);
        var op = SceneManager.LoadSceneAsync(track)!;
        var steps = new List<float>();
        while (!op.IsDone)
        {
            GameLoop.Tick(Dt);
            Assert.True(steps.Count == 0 || op.Progress >= steps[^1], "progress fell");
            if (!op.IsDone) Assert.Equal(GameScenes.MenuName, SceneManager.ActiveScene.Name);
            if (steps.Count == 0 || op.Progress != steps[^1]) steps.Add(op.Progress);
            Assert.True(steps.Count < 20, "the load never finished");
        }

        Assert.True(steps.Count >= 4, $"progress steps: {string.Join(", ", steps)}");
        Assert.Equal(1f, steps[^1]);
        Assert.Equal(track, SceneManager.ActiveScene.Name);
        GameLoop.Tick(Dt); // both compared after their first frame, when the cars have made their effects
        Assert.Equal(direct, ObjectNames());
        Assert.Empty(LogLines.Errors);
    }

    /// <summary>The names of every object of the active scene, sorted.</summary>
    private static List<string> ObjectNames()
    {
        var names = new List<string>();
        foreach (var root in SceneManager.ActiveScene.GetRootGameObjects()) Collect(root.Transform, names);
        names.Sort(StringComparer.Ordinal);
        return names;
    }

    private static void Collect(Transform t, List<string> names)
    {
        names.Add(t.GameObject.Name);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), names);
    }
}
