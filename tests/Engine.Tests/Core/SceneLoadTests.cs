/*
 * Follows scene loads from request to activation, with builders that yield a progress value after
 * each stage. The tests start a load, tick the loop one frame at a time, and check the operation's
 * progress, the active scene and which objects lookups can find. Probe's journal shows whether
 * built objects have woken, and a capturing log sink shows whether a builder failed. The second
 * class checks that scene singletons follow the same split between the active scene and the one
 * being built.
 */
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Tests.Core;

/// <summary>Asynchronous loads of builders that work in stages: one stage per frame, built aside, then activated.</summary>
public class SceneLoadTests
{
    private readonly CapturingLogSink log = new();

    public SceneLoadTests()
    {
        GameLoop.Reset();
        SceneManager.Clear();
        // Installed before any scene is built, so errors from builders end up in this test's own
        // list.
        Log.Sink = log;
        SceneManager.Register("menu", _ => new GameObject("menu object").AddComponent<Probe>().Label = "menu");
        SceneManager.RegisterStaged("track", _ => ThreeStages(failInSecond: false));
        SceneManager.RegisterStaged("broken", _ => ThreeStages(failInSecond: true));
        // Gives each test an active "menu" scene for the asynchronous load to replace.
        SceneManager.LoadScene("menu");
    }

    /// <summary>
    /// An iterator, so each stage runs only when the loader asks for the next value. With
    /// failInSecond it throws after "ground" exists and before "props" is made.
    /// </summary>
    private static IEnumerable<float> ThreeStages(bool failInSecond)
    {
        new GameObject("ground").AddComponent<Probe>().Label = "ground";
        yield return 0.3f;
        if (failInSecond) throw new InvalidOperationException("no props today");
        new GameObject("props");
        yield return 0.6f;
        new GameObject("cars");
        yield return 1f;
    }

    [Fact]
    public void StagedBuilderRunsOneStagePerFrameAsideWhileTheOldSceneLives()
    {
        var menu = GameObject.Find("menu object");
        var op = SceneManager.LoadSceneAsync("track")!;
        var progress = new List<float>();

        GameLoop.Tick(0.02f);
        progress.Add(op.Progress);
        Assert.Null(GameObject.Find("ground")); // built aside: not in the scene lookups search
        Assert.DoesNotContain("ground.Awake", Probe.Journal);
        Assert.True(menu.IsAlive());
        Assert.Equal("menu", SceneManager.ActiveScene.Name);

        GameLoop.Tick(0.02f);
        progress.Add(op.Progress);
        GameLoop.Tick(0.02f);
        progress.Add(op.Progress);
        Assert.False(op.IsDone);
        // All three stages are built by now, but activation takes a frame of its own, so the old
        // scene is still alive.
        Assert.True(menu.IsAlive());

        GameLoop.Tick(0.02f);
        progress.Add(op.Progress);
        // The builder's final 1 is reported as 0.9 until activation, which then brings the real 1.
        // Values are capped and not scaled: 0.3 stays 0.3 and does not become 0.27.
        Assert.Equal(new[] { 0.3f, 0.6f, 0.9f, 1f }, progress);
        Assert.True(op.IsDone);
        Assert.False(menu.IsAlive());
        Assert.Equal("track", SceneManager.ActiveScene.Name);
        foreach (var name in new[] { "ground", "props", "cars" }) Assert.NotNull(GameObject.Find(name));
        Assert.Contains("ground.Awake", Probe.Journal);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilAllowed()
    {
        var op = SceneManager.LoadSceneAsync("track")!;
        op.AllowSceneActivation = false;
        float last = 0f;
        // Three ticks build the stages and the other seven find activation held. Progress may
        // stall but must never go down.
        for (int i = 0; i < 10; i++)
        {
            GameLoop.Tick(0.02f);
            Assert.True(op.Progress >= last, "progress fell");
            last = op.Progress;
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        // One tick is enough here, since the stages were finished while activation was held.
        GameLoop.Tick(0.02f);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("track", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void ThrowingStageLogsAnErrorAndActivatesWhatWasBuiltLikeASynchronousLoad()
    {
        var op = SceneManager.LoadSceneAsync("broken")!;
        GameLoop.Tick(0.02f);
        Assert.Empty(log.Errors);
        // The second stage throws in this tick. The load does not hang or pass the exception on;
        // it logs the error and activates what was built in the same tick.
        GameLoop.Tick(0.02f);

        Assert.True(op.IsDone);
        Assert.Contains(log.Errors, e => e.Contains("Building scene 'broken' failed") && e.Contains("no props today"));
        Assert.Equal("broken", SceneManager.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("ground"));
        Assert.Null(GameObject.Find("props"));

        // Cleared so that the count below covers the synchronous load only.
        log.Clear();
        SceneManager.LoadScene("broken");
        Assert.Single(log.Errors);
        Assert.NotNull(GameObject.Find("ground"));
    }

    [Fact]
    public void SynchronousLoadRunsEveryStageAtOnce()
    {
        // No tick follows: LoadScene runs the stages to their end, activates the scene and wakes
        // its objects before it returns.
        SceneManager.LoadScene("track");
        Assert.Equal("track", SceneManager.ActiveScene.Name);
        foreach (var name in new[] { "ground", "props", "cars" }) Assert.NotNull(GameObject.Find(name));
        Assert.Contains("ground.Awake", Probe.Journal);
    }

    [Fact]
    public void NewerLoadDropsTheHalfBuiltSceneUnwoken()
    {
        var first = SceneManager.LoadSceneAsync("track")!;
        GameLoop.Tick(0.02f);
        var second = SceneManager.LoadSceneAsync("menu")!;
        // Enough frames for the plain "menu" builder to finish. The dropped operation never
        // reports done, and its "ground" object neither wakes nor shows up in lookups.
        GameLoop.RunFrames(3, 0.02f);

        Assert.False(first.IsDone);
        Assert.True(second.IsDone);
        Assert.Equal("menu", SceneManager.ActiveScene.Name);
        Assert.DoesNotContain("ground.Awake", Probe.Journal);
        Assert.Null(GameObject.Find("ground"));
    }
}

/// <summary>A scene being built aside has its own scene singletons, as a scene built after an unload would.</summary>
public class SceneLoadSingletonTests
{
    public SceneLoadSingletonTests()
    {
        GameLoop.Reset();
        SceneManager.Clear();
    }

    private sealed class Registry : SceneSingleton<Registry> { }

    [Fact]
    public void StageGetsItsOwnInstanceAndTheOldSceneKeepsItsOwn()
    {
        Registry? built = null;
        // Reading Instance is what creates the registry; KeepAlive only turns that read into a
        // valid statement.
        SceneManager.Register("menu", _ => GC.KeepAlive(Registry.Instance));
        SceneManager.RegisterStaged("track", _ => Stage());
        IEnumerable<float> Stage()
        {
            // Read while the stage is running, so it resolves to the scene under construction and
            // not to the active one.
            built = Registry.Instance;
            yield return 1f;
        }
        SceneManager.LoadScene("menu");
        var menuRegistry = Registry.Instance;

        var op = SceneManager.LoadSceneAsync("track")!;
        GameLoop.Tick(0.02f);
        Assert.NotNull(built);
        Assert.NotSame(menuRegistry, built);
        // Between stages, Instance resolves to the active scene again. If the new registry leaked
        // out here, the old scene would use it before the swap.
        Assert.Same(menuRegistry, Registry.Instance);

        GameLoop.Tick(0.02f);
        Assert.True(op.IsDone);
        // Activation hands over the very instance made during the build, so anything stored in it
        // by a stage is still there.
        Assert.Same(built, Registry.Instance);
    }
}
