/*
 * Pins the order and timing of behaviour callbacks as objects are built, activated, ticked,
 * disabled, copied and destroyed. Probe components write "label.Callback" entries to a shared
 * journal, and the tests compare that journal with an exact sequence. Journals are cleared between
 * phases so that each comparison covers one action. Tick lengths matter: 0.02 s brings one fixed
 * step, while a single 0.001 s tick after a reset or a whole step brings none, which keeps
 * FixedUpdate out of the journal.
 */
using System.Numerics;
using Drift.Engine;

namespace Drift.Engine.Tests.Core;

public class LifecycleTests
{
    public LifecycleTests()
    {
        GameLoop.Reset();
        // Registered again for each test because the reset comes first; the journal is cleared
        // last so that it starts empty.
        Templates.Register("Nested", BuildNested);
        Probe.Journal.Clear();
    }

    /// <summary>
    /// Builds root &gt; child &gt; grandchild, plus an inactive "off" under root. Labels are
    /// assigned after AddComponent, so the journal entries carry the right names only because a
    /// template's objects wake once the whole builder has returned.
    /// </summary>
    private static GameObject BuildNested()
    {
        var root = new GameObject("root");
        root.AddComponent<Probe>().Label = "root";
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        child.AddComponent<Probe>().Label = "child";
        var grandchild = new GameObject("grandchild");
        grandchild.Transform.SetParent(child.Transform);
        grandchild.AddComponent<Probe>().Label = "grandchild";
        var off = new GameObject("off");
        off.Transform.SetParent(root.Transform);
        off.AddComponent<Probe>().Label = "off";
        off.SetActive(false);
        return root;
    }

    [Fact]
    public void TemplateTreeWakesAfterItIsBuiltInHierarchyOrder()
    {
        // Each object gets Awake and OnEnable together before the walk goes down to its children.
        // "off" is inactive and so leaves no entry.
        var root = Templates.Instantiate("Nested", new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.Equal(new[]
        {
            "root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable", "grandchild.Awake", "grandchild.OnEnable",
        }, Probe.Journal);
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.Position);

        Probe.Journal.Clear();
        // One fixed step fits in this frame. Each phase runs over the whole tree before the next
        // begins, and Start comes before the first FixedUpdate.
        GameLoop.Tick(0.02f);
        Assert.Equal(new[]
        {
            "root.Start", "child.Start", "grandchild.Start",
            "root.FixedUpdate", "child.FixedUpdate", "grandchild.FixedUpdate",
            "root.Update", "child.Update", "grandchild.Update",
            "root.LateUpdate", "child.LateUpdate", "grandchild.LateUpdate",
        }, Probe.Journal);
    }

    [Fact]
    public void AChildThatMovesItselfAwayWhileWakingDoesNotMakeItsSiblingMissItsWake()
    {
        var elsewhere = new GameObject("elsewhere");
        var root = new GameObject("root");
        // Keeps both children asleep until Target and Label are set; otherwise Awake would run
        // inside AddComponent and find them unset.
        root.SetActive(false);
        var mover = new GameObject("mover");
        mover.Transform.SetParent(root.Transform);
        mover.AddComponent<MovesAwayOnAwake>().Target = elsewhere.Transform;
        var sibling = new GameObject("sibling");
        sibling.Transform.SetParent(root.Transform);
        sibling.AddComponent<Probe>().Label = "sibling";

        // Waking the mover takes it out of root's child list in the middle of the walk. The
        // sibling then shifts from index 1 to index 0, so a plain index loop over the live list
        // would step past it.
        root.SetActive(true);

        Assert.Same(elsewhere.Transform, mover.Transform.Parent);
        Assert.Equal(new[] { "sibling.Awake", "sibling.OnEnable" }, Probe.Journal);
    }

    private sealed class MovesAwayOnAwake : Behaviour
    {
        public Transform? Target;
        protected internal override void Awake() => Transform.SetParent(Target);
    }

    [Fact]
    public void UpdateOrderRunsLowerFirstThenEnableOrder()
    {
        var go = new GameObject("car");
        go.SetActive(false); // the order is read when a behaviour is enabled
        foreach (var (label, order) in new[] { ("module", 0), ("customizer", 10), ("car", -10), ("module2", 0) })
        {
            var p = go.AddComponent<Probe>();
            p.Label = label;
            p.Order = order;
        }
        go.SetActive(true);
        // Uses up the first frame, with its Start calls, so that the journal cleared below holds a
        // plain frame only.
        GameLoop.Tick(0.001f); // no physics step
        Probe.Journal.Clear();
        GameLoop.Tick(0.001f);
        // Lower UpdateOrder runs first: -10, 0, 0, 10. The two zeros keep the order in which they
        // were enabled. The filter's leading dot keeps out "car.FixedUpdate" and "car.LateUpdate",
        // which end in "Update" but not in ".Update".
        Assert.Equal(new[] { "car.Update", "module.Update", "module2.Update", "customizer.Update" },
            Probe.Journal.Where(e => e.EndsWith(".Update")));
    }

    [Fact]
    public void DeactivatingDisablesTheSubtreeAndReactivatingEnablesItWithoutSecondAwakeOrStart()
    {
        var root = Templates.Instantiate("Nested")!;
        GameLoop.Tick(0.02f);
        Probe.Journal.Clear();

        root.Transform.Find("child")!.GameObject.SetActive(false);
        Assert.Equal(new[] { "child.OnDisable", "grandchild.OnDisable" }, Probe.Journal);
        // Only "child" was switched off; the grandchild is inactive through its parent. Find still
        // reaches inactive objects by path.
        Assert.False(root.Transform.Find("child/grandchild")!.GameObject.ActiveInHierarchy);

        Probe.Journal.Clear();
        GameLoop.Tick(0.001f);
        Assert.DoesNotContain("child.Update", Probe.Journal);

        Probe.Journal.Clear();
        root.Transform.Find("child")!.GameObject.SetActive(true);
        // Awake has already run for both, so switching back on brings OnEnable alone.
        Assert.Equal(new[] { "child.OnEnable", "grandchild.OnEnable" }, Probe.Journal);

        // The object that started inactive wakes the first time it becomes active.
        Probe.Journal.Clear();
        root.Transform.Find("off")!.GameObject.SetActive(true);
        Assert.Equal(new[] { "off.Awake", "off.OnEnable" }, Probe.Journal);
    }

    [Fact]
    public void DisabledComponentWakesButIsNotEnabledOrUpdated()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        var p = go.AddComponent<Probe>();
        p.Label = "p";
        // Set while the object is inactive, so the component is already disabled when activation
        // reaches it. Awake depends on the object being active, whereas OnEnable also needs the
        // component to be enabled.
        p.Enabled = false;
        Assert.Empty(Probe.Journal);
        go.SetActive(true);
        Assert.Equal(new[] { "p.Awake" }, Probe.Journal);
        GameLoop.Tick(0.02f);
        // A full frame with a fixed step added nothing: a disabled component gets neither Start
        // nor updates.
        Assert.Single(Probe.Journal);
        p.Enabled = true;
        GameLoop.Tick(0.001f);
        // OnEnable runs at once when Enabled is set, and Start waits for the next tick. That tick
        // is too short for a fixed step, so FixedUpdate is absent.
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, Probe.Journal);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndThenReadsAsMissing()
    {
        var root = Templates.Instantiate("Nested")!;
        var child = root.Transform.Find("child")!.GameObject;
        var destroyer = root.AddComponent<DestroyInUpdate>();
        destroyer.Target = child;
        Probe.Journal.Clear();

        // Destroy is called during root's Update, yet the child still gets its own Update in this
        // frame. By the time Tick returns, the child and everything below it are destroyed and
        // detached from root.
        GameLoop.Tick(0.001f);
        Assert.Contains("child.Update", Probe.Journal); // still alive during the frame
        Assert.False(child.IsAlive());
        Assert.Contains("grandchild.OnDestroy", Probe.Journal);
        Assert.Null(root.Transform.Find("child"));
        GameObject? missing = null;
        // IsAlive accepts a null reference and returns false, so callers can use one check for
        // both missing and destroyed objects.
        Assert.False(missing.IsAlive());
    }

    [Fact]
    public void DelayedDestroyUsesScaledTime()
    {
        var go = new GameObject("x");
        // Traced in scaled time: 20 frames reach 0.4 s, 50 frames at scale 0 add nothing, and 6
        // more reach 0.52 s, past the 0.5 s delay.
        EngineObject.Destroy(go, 0.5f);
        GameLoop.RunFrames(20, 0.02f); // 0.4 s
        Assert.True(go.IsAlive());
        Time.TimeScale = 0f;
        GameLoop.RunFrames(50, 0.02f);
        Assert.True(go.IsAlive());
        Time.TimeScale = 1f;
        GameLoop.RunFrames(6, 0.02f);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void CopyOfAnAdHocTreePointsAtItsOwnParts()
    {
        var root = new GameObject("orig");
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<Holder>();
        holder.Target = child.Transform;
        holder.Items.Add(child.Transform);

        var copy = EngineObject.Instantiate(root);
        var copiedHolder = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.Find("child")!;
        // A reference to an object inside the copied tree must lead to its counterpart in the
        // copy, both in fields and in list items. If it kept pointing at the original child,
        // changes made through the copy would move the original.
        Assert.Same(copiedChild, copiedHolder.Target);
        Assert.Same(copiedChild, copiedHolder.Items[0]);
        // The list itself must be a new one, or adding to the copy's list would also change the
        // original's.
        Assert.NotSame(holder.Items, copiedHolder.Items);
    }

    [Fact]
    public void BroadcastMessageReachesEveryActiveComponentInOrder()
    {
        var root = new GameObject("panel");
        var row = new GameObject("row");
        row.Transform.SetParent(root.Transform);
        var hidden = new GameObject("hidden");
        hidden.Transform.SetParent(root.Transform);
        hidden.SetActive(false);
        var a = root.AddComponent<Receiver>();
        var b = row.AddComponent<Receiver>();
        var c = hidden.AddComponent<Receiver>();
        Receiver.Calls.Clear();
        root.BroadcastMessage("Animate");
        // A message that no component handles is ignored and does not throw.
        root.BroadcastMessage("Missing");
        Assert.Equal(new[] { a, b }, Receiver.Calls);
        Assert.DoesNotContain(c, Receiver.Calls);
    }

    private sealed class Receiver : Behaviour
    {
        /// <summary>
        /// Shared by all receivers so that the call order across objects can be checked; it
        /// outlives a single test, so the test clears it before use.
        /// </summary>
        public static readonly List<Receiver> Calls = new();
        /// <summary>
        /// Found by name although it is private and has no direct caller; renaming it would break
        /// the broadcast.
        /// </summary>
        private void Animate() => Calls.Add(this);
    }

    private sealed class DestroyInUpdate : Behaviour
    {
        public GameObject? Target;
        protected internal override void Update() => Destroy(Target);
    }

    private sealed class Holder : Behaviour
    {
        public Transform? Target;
        public List<Transform> Items = new();
    }
}
