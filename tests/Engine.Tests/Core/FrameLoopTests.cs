/*
 * Checks how GameLoop turns frame time into fixed steps and how it resumes routines. Each test
 * adds a private Behaviour to a new GameObject, advances time by hand with Tick or RunFrames, then
 * reads the counters or log that the behaviour filled. No real clock is involved, so "seconds"
 * here are frame count times frame length, and Time.TimeScale decides how much of that reaches
 * scaled waits and fixed steps.
 */
using System.Collections;
using Drift.Engine;

namespace Drift.Engine.Tests.Core;

public class FrameLoopTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each data row also starts from a reset
    /// loop.
    /// </summary>
    public FrameLoopTests() => GameLoop.Reset();

    /// <summary>
    /// Expected steps are frames × min(frame, 1/3) × scale / 0.02, rounded down. For example, 10
    /// frames of 0.05 s give 0.5 s and 25 steps, while one frame of 1 s is cut to 0.333 s and gives
    /// 16.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1f, 10, 10)]
    [InlineData(0.01f, 1f, 10, 5)]
    [InlineData(0.05f, 1f, 10, 25)]
    [InlineData(0.02f, 0.5f, 10, 5)]
    [InlineData(0.02f, 0f, 10, 0)]
    [InlineData(1.0f, 1f, 1, 16)] // capped by the maximum frame time of 1/3 s
    public void FixedStepsPerFrame(float frame, float scale, int frames, int expectedSteps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        GameLoop.RunFrames(frames, frame);
        Assert.Equal(expectedSteps, counter.Steps);
        // Inside FixedUpdate, Time.DeltaTime must read as the fixed step, whatever the frame
        // length or time scale.
        Assert.All(counter.SeenDeltas, d => Assert.Equal(0.02f, d));
    }

    [Fact]
    public void RoutinesFollowScaledAndRealTime()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        host.StartRoutine(host.Waits());
        // StartRoutine runs the routine up to its first yield before it returns, so "begin" is
        // logged without a tick.
        Assert.Equal(new[] { "begin" }, host.Log);

        GameLoop.Tick(0.1f);
        Assert.Equal(new[] { "begin", "frame" }, host.Log);

        Time.TimeScale = 0f;
        GameLoop.RunFrames(100, 0.1f); // 10 s real: real wait done, scaled wait frozen
        Assert.Equal(new[] { "begin", "frame", "real" }, host.Log);

        Time.TimeScale = 0.5f;
        // At half speed a 0.1 s frame adds 0.05 s, so the 1 s wait falls due at frame 20. Checking
        // after 19 and 21 frames keeps float rounding at the boundary from deciding the result.
        GameLoop.RunFrames(19, 0.1f); // 0.95 s scaled
        Assert.DoesNotContain("scaled", host.Log);
        GameLoop.RunFrames(2, 0.1f);
        Assert.Contains("scaled", host.Log);

        GameLoop.RunFrames(2, 0.02f);
        Assert.Equal(new[] { "begin", "frame", "real", "scaled", "fixed", "nested", "until", "end-of-frame" }, host.Log);
    }

    [Fact]
    public void RoutinesStopWhenTheirBehaviourIsDisabled()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        host.StartRoutine(host.Forever());
        GameLoop.RunFrames(3, 0.02f);
        int ticks = host.Ticks;
        // Disabling drops the routine for good: enabling again at once does not resume it, so
        // Ticks must stay where it was.
        host.Enabled = false;
        host.Enabled = true;
        GameLoop.RunFrames(3, 0.02f);
        Assert.Equal(ticks, host.Ticks);
    }

    [Fact]
    public void ARoutineThatDisablesItsOwnBehaviourStopsCleanly()
    {
        var host = new GameObject("h").AddComponent<RoutineHost>();
        host.StartRoutine(host.DisableSelf());
        // Frame one resumes the routine, which logs "before", disables its host and still reaches
        // its next yield. The later frames must not resume it, so "after" stays out of the log.
        GameLoop.RunFrames(3, 0.02f);
        Assert.False(host.Enabled);
        Assert.Equal(new[] { "before" }, host.Log);
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public readonly List<float> SeenDeltas = new();
        protected internal override void FixedUpdate()
        {
            Steps++;
            SeenDeltas.Add(Time.DeltaTime);
        }
    }

    private sealed class RoutineHost : Behaviour
    {
        public readonly List<string> Log = new();
        public int Ticks;
        public bool Flag;

        public IEnumerator Waits()
        {
            Log.Add("begin");
            yield return null;
            Log.Add("frame");
            yield return new WaitRealSeconds(5f);
            Log.Add("real");
            yield return new WaitSeconds(1f);
            Log.Add("scaled");
            yield return WaitFixedStep.Instance;
            Log.Add("fixed");
            yield return Nested();
            // Set before the wait begins, so the WaitUntil condition already holds when it is
            // first checked.
            Flag = true;
            yield return new WaitUntil(() => Flag);
            Log.Add("until");
            yield return WaitEndOfFrame.Instance;
            Log.Add("end-of-frame");
        }

        private IEnumerator Nested()
        {
            Log.Add("nested");
            // Makes this method an iterator that ends without waiting; the outer routine then
            // carries on after its own yield.
            yield break;
        }

        public IEnumerator DisableSelf()
        {
            yield return null;
            Log.Add("before");
            Enabled = false;
            yield return null;
            Log.Add("after");
        }

        public IEnumerator Forever()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }
    }
}
