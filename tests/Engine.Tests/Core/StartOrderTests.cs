/*
 * Checks when a behaviour that is switched on in the middle of a frame receives Start. An Enabler
 * component turns a disabled Probe back on from one chosen callback, and the Probe writes its own
 * callbacks to the shared Probe.Journal. Each test clears that journal after the setup, runs the
 * game loop and then reads the entries that start with the label "late.".
 */
using System.Collections;

namespace Drift.Engine.Tests.Core;

/// <summary>Start runs before a behaviour's first per-frame call of any kind, wherever in the frame it was enabled.</summary>
public class StartOrderTests
{
    private const float Dt = 0.02f; // one physics step per frame

    public StartOrderTests() => GameLoop.Reset();

    public enum EnabledFrom { Update, ResumedRoutine, LateUpdate, FixedUpdate }

    [Theory]
    [InlineData(EnabledFrom.Update)]
    [InlineData(EnabledFrom.ResumedRoutine)]
    [InlineData(EnabledFrom.LateUpdate)]
    [InlineData(EnabledFrom.FixedUpdate)]
    public void StartComesBeforeTheFirstPerFrameCallAndRunsOnce(EnabledFrom where)
    {
        var late = new GameObject("late");
        var probe = late.AddComponent<Probe>();
        probe.Label = "late";
        probe.Enabled = false;
        var enabler = new GameObject("enabler").AddComponent<Enabler>();
        enabler.Target = probe;
        enabler.Where = where;
        // Adding and disabling the probe can leave entries of their own, so the journal is emptied
        // last, just before the frames run.
        Probe.Journal.Clear();

        // The slowest case needs several frames: the routine starts in frame 1 and resumes in
        // frame 2, which leaves two more frames for the Update, LateUpdate and FixedUpdate entries
        // asserted below.
        GameLoop.RunFrames(4, Dt);

        var calls = Probe.Journal.Where(c => c.StartsWith("late.", StringComparison.Ordinal)).ToList();
        Assert.Equal("late.OnEnable", calls[0]);
        Assert.Equal("late.Start", calls[1]);
        Assert.Single(calls, "late.Start");
        Assert.Contains("late.Update", calls);
        Assert.Contains("late.LateUpdate", calls);
        Assert.Contains("late.FixedUpdate", calls);
    }

    [Fact]
    public void BehaviourEnabledInUpdateGetsStartThenLateUpdateInTheSameFrame()
    {
        var probe = new GameObject("late").AddComponent<Probe>();
        probe.Label = "late";
        probe.Enabled = false;
        var enabler = new GameObject("enabler").AddComponent<Enabler>();
        enabler.Target = probe;
        enabler.Where = EnabledFrom.Update;
        Probe.Journal.Clear();

        GameLoop.Tick(Dt);

        // The exact list also proves that no Update or FixedUpdate reaches the probe in the frame
        // that enabled it.
        Assert.Equal(new[] { "late.OnEnable", "late.Start", "late.LateUpdate" },
            Probe.Journal.Where(c => c.StartsWith("late.", StringComparison.Ordinal)));
    }

    private sealed class Enabler : Behaviour
    {
        public Probe? Target;
        public EnabledFrom Where;
        /// <summary>
        /// The callbacks repeat each frame, so this latch limits the enabling to one time.
        /// </summary>
        private bool done;

        protected internal override void Start()
        {
            if (Where == EnabledFrom.ResumedRoutine) StartRoutine(EnableNextFrame());
        }

        protected internal override void Update()
        {
            if (Where == EnabledFrom.Update) Enable();
        }

        protected internal override void LateUpdate()
        {
            if (Where == EnabledFrom.LateUpdate) Enable();
        }

        protected internal override void FixedUpdate()
        {
            if (Where == EnabledFrom.FixedUpdate) Enable();
        }

        private IEnumerator EnableNextFrame()
        {
            yield return null; // resumes after the Update pass of the next frame
            Enable();
        }

        private void Enable()
        {
            if (done) return;
            done = true;
            Target!.Enabled = true;
        }
    }
}
