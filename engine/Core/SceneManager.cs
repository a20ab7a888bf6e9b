using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex) => BuildIndex = buildIndex;

    internal int BuildIndex { get; }

    /// <summary>The scene being built, not yet active; its objects sleep until it replaces the active scene.</summary>
    internal Scene? Pending { get; set; }

    /// <summary>The builder's remaining stages; null once they have all run (or one failed).</summary>
    internal IEnumerator<float>? Stages { get; set; }

    /// <summary>0..1, never falling: the builder's reported share of its work, capped at 0.9 until the scene is
    /// active, then 1. Holds at 0.9 while <see cref="AllowSceneActivation"/> is false.</summary>
    public float Progress { get; internal set; }

    internal void Advance(float fraction)
    {
        float capped = Math.Clamp(fraction, 0f, ActivationThreshold);
        if (capped > Progress) Progress = capped;
    }

    /// <summary>The progress at which a built scene waits for activation.</summary>
    public const float ActivationThreshold = 0.9f;
    public bool IsDone { get; internal set; }
    /// <summary>When false the load stops at 0.9 until set back to true. Default true.</summary>
    public bool AllowSceneActivation { get; set; } = true;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// The build list of one engine context (each scene made by a registered builder) and loading them. Loading replaces the active scene:
/// every object in it is destroyed, survivors stay. A load asked for during a frame happens after that frame.
/// </summary>
internal sealed class SceneDirector(EngineContext context)
{
    private readonly List<(string Name, Func<Scene, IEnumerable<float>> Build)> buildList = new();
    private Scene active = NewUntitled();
    private readonly Scene survivors = new("DontDestroyOnLoad", -1) { IsLoaded = true };
    private readonly Scene prototypes = new("Templates", -1, isPrototypeHolder: true) { IsLoaded = true };
    private Scene? building;
    private int prototypeDepth;
    private int? pendingLoad;
    private SceneLoadOperation? pendingAsync;

    public Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public Action<Scene>? SceneLoaded;

    public Scene ActiveScene => active;

    public int SceneCountInBuildSettings => buildList.Count;

    /// <summary>Appends a scene to the build list; its index is its position. Re-registering a name replaces its builder.</summary>
    public int Register(string name, Action<Scene> build) => RegisterStaged(name, scene => OneStage(scene, build));

    /// <summary>Like <see cref="Register"/> for a builder that works in stages: it yields its share of the work done
    /// (0..1) after each stage. An asynchronous load runs one stage per frame; a synchronous one runs them all.</summary>
    public int RegisterStaged(string name, Func<Scene, IEnumerable<float>> build)
    {
        for (int i = 0; i < buildList.Count; i++)
        {
            if (buildList[i].Name != name) continue;
            buildList[i] = (name, build);
            return i;
        }
        buildList.Add((name, build));
        return buildList.Count - 1;
    }

    /// <summary>Empties the build list.</summary>
    public void Clear() => buildList.Clear();

    public string GetSceneNameByBuildIndex(int index) => index >= 0 && index < buildList.Count ? buildList[index].Name : "";

    public int GetBuildIndexByName(string name)
    {
        for (int i = 0; i < buildList.Count; i++)
            if (buildList[i].Name == name) return i;
        return -1;
    }

    public void LoadScene(int buildIndex)
    {
        if (!ValidIndex(buildIndex)) return;
        if (context.InFrame) pendingLoad = buildIndex;
        else Load(buildIndex);
    }

    public void LoadScene(string name)
    {
        int index = GetBuildIndexByName(name);
        if (index < 0)
        {
            Log.Error($"Scene '{name}' is not in the build list.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>Loads over the next frames: after each frame one stage of the builder runs into a scene that is not
    /// yet active; after the frame that follows the last stage the scene replaces the active one. A plain builder is
    /// one stage: progress 0.5 after one frame, the scene replaced after the second.</summary>
    public SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (!ValidIndex(buildIndex)) return null;
        if (pendingAsync is { } previous) Discard(previous);
        var op = new SceneLoadOperation(buildIndex);
        pendingAsync = op;
        return op;
    }

    public SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = GetBuildIndexByName(name);
        if (index >= 0) return LoadSceneAsync(index);
        Log.Error($"Scene '{name}' is not in the build list.");
        return null;
    }

    internal void RunPendingLoad()
    {
        if (pendingLoad is { } index)
        {
            pendingLoad = null;
            Load(index);
        }
        if (pendingAsync is { } op)
        {
            if (op.Pending is null)
            {
                op.Pending = new Scene(buildList[op.BuildIndex].Name, op.BuildIndex) { IsLoaded = true };
                op.Stages = StartStages(op.Pending, buildList[op.BuildIndex].Build);
            }
            if (op.Stages is not null)
            {
                RunStageOf(op);
                if (op.Stages is not null) return;
            }
            op.Advance(SceneLoadOperation.ActivationThreshold);
            if (!op.AllowSceneActivation) return;
            pendingAsync = null;
            Activate(op.Pending);
            op.Complete();
        }
    }

    /// <summary>Runs the next stage with the pending scene standing in for the active one, so what the stage makes
    /// and looks up is that scene's, and with waking deferred until the scene is activated.</summary>
    private void RunStageOf(SceneLoadOperation op)
    {
        var scene = op.Pending!;
        var stages = op.Stages!;
        var (previousActive, previousBuilding) = (active, building);
        active = scene;
        building = scene;
        bool more = false;
        try
        {
            using (Lifecycle.BeginConstruction())
            {
                try
                {
                    more = stages.MoveNext();
                    if (more) op.Advance(stages.Current);
                }
                catch (Exception e)
                {
                    Log.Error($"Building scene '{scene.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            (active, building) = (previousActive, previousBuilding);
        }
        if (more) return;
        stages.Dispose();
        op.Stages = null;
    }

    /// <summary>Replaces the active scene with a built one and wakes its root trees in order.</summary>
    private void Activate(Scene scene)
    {
        var old = active;
        foreach (var root in old.RootsSnapshot()) DestroyQueue.DestroyNow(root);
        old.IsLoaded = false;
        active = scene;
        foreach (var root in scene.RootsSnapshot()) Lifecycle.Activate(root);
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Drops a load that a newer one replaces: what its stages built so far is destroyed unwoken.</summary>
    private static void Discard(SceneLoadOperation op)
    {
        op.Stages?.Dispose();
        op.Stages = null;
        if (op.Pending is { } scene)
        {
            foreach (var root in scene.RootsSnapshot()) DestroyQueue.DestroyNow(root);
            scene.IsLoaded = false;
        }
    }

    private static IEnumerator<float>? StartStages(Scene scene, Func<Scene, IEnumerable<float>> build)
    {
        try
        {
            return build(scene).GetEnumerator();
        }
        catch (Exception e)
        {
            Log.Error($"Building scene '{scene.Name}' failed: {e}");
            return null;
        }
    }

    private static IEnumerable<float> OneStage(Scene scene, Action<Scene> build)
    {
        build(scene);
        yield return 0.5f;
    }

    private bool ValidIndex(int index)
    {
        if (index >= 0 && index < buildList.Count) return true;
        Log.Error($"Scene index {index} is not in the build list (0..{buildList.Count - 1}).");
        return false;
    }

    private void Load(int buildIndex)
    {
        var old = active;
        foreach (var root in old.RootsSnapshot()) DestroyQueue.DestroyNow(root);
        old.IsLoaded = false;

        var scene = new Scene(buildList[buildIndex].Name, buildIndex) { IsLoaded = true };
        active = scene;
        Build(scene, buildList[buildIndex].Build);
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Builds the scene, every stage at once, with waking deferred, then wakes every root tree in order.</summary>
    private void Build(Scene scene, Func<Scene, IEnumerable<float>> build)
    {
        var previous = building;
        building = scene;
        try
        {
            using (Lifecycle.BeginConstruction())
            {
                try
                {
                    foreach (float _ in build(scene)) { }
                }
                catch (Exception e)
                {
                    Log.Error($"Building scene '{scene.Name}' failed: {e}");
                }
            }
        }
        finally
        {
            building = previous;
        }
        foreach (var root in scene.RootsSnapshot()) Lifecycle.Activate(root);
    }

    internal void AdoptNewRoot(GameObject go)
    {
        var target = prototypeDepth > 0 ? prototypes : building ?? active;
        go.RootScene = target;
        target.AddRoot(go);
    }

    internal void MarkSurvivor(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        if (root != go) Log.Warning($"Keeping '{go.Name}' across scene loads keeps its whole tree from '{root.Name}'.");
        if (root.RootScene == survivors || root.RootScene is null || root.RootScene.IsPrototypeHolder) return;
        root.RootScene.RemoveRoot(root);
        root.RootScene = survivors;
        survivors.AddRoot(root);
    }

    /// <summary>Runs a template builder so that what it makes goes to the hidden template holder and never wakes.</summary>
    internal T BuildPrototype<T>(Func<T> build)
    {
        prototypeDepth++;
        try
        {
            using (Lifecycle.BeginConstruction()) return build();
        }
        finally
        {
            prototypeDepth--;
        }
    }

    /// <summary>The scene that holds the objects kept across loads.</summary>
    internal Scene Survivors => survivors;

    internal bool IsPrototype(GameObject go) => go.Transform.Root.GameObject.RootScene == prototypes;

    internal void UnloadEverything()
    {
        if (pendingAsync is { } op) Discard(op);
        pendingAsync = null;
        foreach (var scene in new[] { active, survivors, prototypes })
            foreach (var root in scene.RootsSnapshot()) DestroyQueue.DestroyNow(root);
        context.Templates.ClearPrototypes();
    }

    private static Scene NewUntitled() => new("Untitled", -1) { IsLoaded = true };
}

/// <summary>
/// The build list and scene loading of the current engine context. Loading replaces the active scene: every object
/// in it is destroyed, survivors stay. A load asked for during a frame happens after that frame.
/// </summary>
public static class SceneManager
{
    private static SceneDirector Director => EngineContext.Current.Scenes;

    /// <summary>Raised with the old and the new scene when a load replaces the active scene. Subscriptions end with the context.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Director.ActiveSceneChanged += value;
        remove => Director.ActiveSceneChanged -= value;
    }

    /// <summary>Raised after a scene has been built and its objects woken. Subscriptions end with the context.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => Director.SceneLoaded += value;
        remove => Director.SceneLoaded -= value;
    }

    public static Scene ActiveScene => Director.ActiveScene;

    public static int SceneCountInBuildSettings => Director.SceneCountInBuildSettings;

    /// <summary>Appends a scene to the build list; its index is its position. Re-registering a name replaces its builder.</summary>
    public static int Register(string name, Action<Scene> build) => Director.Register(name, build);

    /// <summary>Like <see cref="Register"/> for a builder that works in stages: it yields its share of the work done
    /// (0..1) after each stage. An asynchronous load runs one stage per frame, so a loading bar fills in steps; a
    /// synchronous load runs them all at once.</summary>
    public static int RegisterStaged(string name, Func<Scene, IEnumerable<float>> build) => Director.RegisterStaged(name, build);

    /// <summary>Empties the build list.</summary>
    public static void Clear() => Director.Clear();

    public static string GetSceneNameByBuildIndex(int index) => Director.GetSceneNameByBuildIndex(index);

    public static int GetBuildIndexByName(string name) => Director.GetBuildIndexByName(name);

    public static void LoadScene(int buildIndex) => Director.LoadScene(buildIndex);

    public static void LoadScene(string name) => Director.LoadScene(name);

    /// <summary>Loads over the next frames, one stage of the scene's builder per frame, the scene built aside and
    /// replacing the active one after the frame that follows the last stage. A plain builder is one stage: progress
    /// 0.5 after one frame, the scene replaced after the second.</summary>
    public static SceneLoadOperation? LoadSceneAsync(int buildIndex) => Director.LoadSceneAsync(buildIndex);

    public static SceneLoadOperation? LoadSceneAsync(string name) => Director.LoadSceneAsync(name);

    /// <summary>The scene that holds the objects kept across loads.</summary>
    internal static Scene Survivors => Director.Survivors;

    internal static bool IsPrototype(GameObject go) => go.Context.Scenes.IsPrototype(go);
}
