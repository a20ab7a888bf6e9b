/*
 * Covers finding objects and components, and replacing one scene with another. The lookup tests
 * build small trees by hand and check which objects a search may see, in what order, and that a
 * miss allocates nothing. The scene tests register builder callbacks with SceneManager, load them
 * by index or name, and tick the loop where the load is asynchronous. Builders registered after
 * the clear are numbered from 0 in registration order, which the index-based checks rely on.
 */
using System.Numerics;
using Drift.Engine;

namespace Drift.Engine.Tests.Core;

public class LookupAndSceneTests
{
    public LookupAndSceneTests()
    {
        GameLoop.Reset();
        SceneManager.Clear();
    }

    [Fact]
    public void LookupsHonourInactiveObjectsAndInterfaces()
    {
        var root = new GameObject("root");
        var a = new GameObject("a");
        a.Transform.SetParent(root.Transform);
        var b = new GameObject("b");
        b.Transform.SetParent(a.Transform);
        var marked = b.AddComponent<Marked>();
        var c = new GameObject("c");
        c.Transform.SetParent(root.Transform);
        var second = c.AddComponent<Marked>();
        // Switching off a also hides b below it, so of the two Marked components only the one on c
        // is active.
        a.SetActive(false);

        Assert.Same(second, root.GetComponentInChildren<IMarker>());
        // With inactive objects included, the walk goes down through a to b before it reaches c,
        // so b's component comes first.
        Assert.Same(marked, root.GetComponentInChildren<IMarker>(includeInactive: true));
        Assert.Equal(new IMarker[] { marked, second }, root.GetComponentsInChildren<IMarker>(includeInactive: true));
        Assert.Null(b.GetComponentInParent<Transform>()?.GameObject == root ? null : b.GetComponentInParent<Marked>());
        Assert.Same(marked, b.GetComponentInParent<IMarker>(includeInactive: true));
        Assert.Single(Objects.FindObjectsOfType<Marked>());
        Assert.Equal(2, Objects.FindObjectsOfType<Marked>(includeInactive: true).Length);
        Assert.Null(GameObject.Find("b"));
        Assert.Same(c, GameObject.Find("c"));
    }

    [Fact]
    public void DirectChildLookupSkipsTheObjectItselfAndGrandchildren()
    {
        var root = new GameObject("root");
        root.AddComponent<Marked>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<Marked>();
        // Two markers exist, one on root itself and one two levels down, and neither counts as a
        // direct child's.
        Assert.Null(root.GetComponentInDirectChildren<IMarker>());

        var direct = child.AddComponent<Marked>();
        Assert.Same(direct, root.GetComponentInDirectChildren<IMarker>());
    }

    [Fact]
    public void SceneRootsAreTheParentlessObjectsInCreationOrder()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Starts without a parent and then gets one, so it must drop out of the root list.
        new GameObject("child").Transform.SetParent(a.Transform);
        var roots = a.Scene.GetRootGameObjects();
        Assert.Equal(new[] { a, b }, roots);
    }

    [Fact]
    public void FindsThatMissMakeNoGarbage()
    {
        // "Cached instance, else find it" lookups search every frame while the scene has no such object.
        var root = new GameObject("root");
        for (int i = 0; i < 20; i++) new GameObject("child").Transform.SetParent(root.Transform);
        // Gives the searches a surviving object to walk as well as those of the scene.
        EngineObject.DontDestroyOnLoad(new GameObject("survivor"));
        // Reused by all searches: this overload fills the caller's list instead of returning a new
        // array.
        var found = new List<Marked>();

        void Search()
        {
            Assert.Null(Objects.FindObjectOfType<Marked>(includeInactive: true));
            Objects.FindObjectsOfType(found);
            Assert.Null(GameObject.Find("nobody"));
            Assert.Null(GameObject.FindWithTag("none"));
        }

        Search(); // first calls may initialise statics
        // The counter covers this thread only, so tests running in parallel cannot disturb it. The
        // check is for exactly zero bytes over 100 rounds, so even one small allocation per search
        // would fail it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) Search();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Empty(found);
    }

    [Fact]
    public void LoadingASceneReplacesItsObjectsButKeepsSurvivors()
    {
        // First registered, so it has build index 0 and is what LoadScene(0) loads below; "two"
        // gets index 1.
        SceneManager.Register("one", _ => { new GameObject("from-one"); });
        SceneManager.Register("two", _ => { new GameObject("from-two").AddComponent<Probe>().Label = "two"; });
        SceneManager.LoadScene(0);
        var survivor = new GameObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        var first = GameObject.Find("from-one");
        Scene? changedTo = null;
        void OnChanged(Scene _, Scene next) => changedTo = next;
        SceneManager.ActiveSceneChanged += OnChanged;
        try
        {
            var op = SceneManager.LoadSceneAsync("two")!;
            // An asynchronous load of a plain builder takes two ticks. After the first, progress
            // is 0.5 and the old scene is untouched; the second swaps the scenes and raises the
            // event.
            GameLoop.Tick(0.02f);
            Assert.Equal(0.5f, op.Progress);
            Assert.True(first.IsAlive());
            GameLoop.Tick(0.02f);
            Assert.True(op.IsDone);
            Assert.False(first.IsAlive());
            Assert.True(survivor.IsAlive());
            Assert.NotNull(GameObject.Find("from-two"));
            Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
            Assert.Equal("two", changedTo?.Name);
        }
        finally
        {
            // Runs even when an assert throws, so the handler does not stay on the static event.
            SceneManager.ActiveSceneChanged -= OnChanged;
        }
    }

    [Fact]
    public void SceneWithHundredsOfObjectsRunsAThousandFramesAndUnloads()
    {
        SceneManager.Register("big", _ =>
        {
            for (int i = 0; i < 300; i++)
            {
                var go = new GameObject($"o{i}");
                go.Transform.Position = new Vector3(i, 0, 0);
                go.AddComponent<Spinner>();
            }
        });
        SceneManager.Register("empty", _ => { });
        SceneManager.LoadScene("big");
        GameLoop.RunFrames(1000, 1f / 60f);
        var spinners = Objects.FindObjectsOfType<Spinner>();
        Assert.Equal(300, spinners.Length);
        // Each spinner must get exactly one Update per frame, with none skipped or doubled,
        // although 1000 frames of 1/60 s hold fewer than 1000 fixed steps.
        Assert.All(spinners, s => Assert.Equal(1000, s.Frames));
        SceneManager.LoadScene("empty");
        Assert.Empty(Objects.FindObjectsOfType<Spinner>());
    }

    private sealed class Spinner : Behaviour
    {
        public int Frames;
        protected internal override void Update()
        {
            Frames++;
            // Scaled by the frame time, so the turning rate does not depend on frame length: 90 /
            // 60 = 1.5 per frame here.
            Transform.Rotate(new Vector3(0, 90f * Time.DeltaTime, 0));
        }
    }
}
