/*
 * Checks a reusable job that runs its work on a pool thread and hands the outcome to a callback at
 * the next dispatcher pump. A test starts a job, then calls Finish, which waits for the worker
 * part and pumps. The tests are synchronous, so the thread marked as main in the constructor is
 * also the one that pumps.
 */
using Drift.Engine.Diagnostics;
using Drift.Engine.Threading;

namespace Drift.Engine.Tests.Threading;

public class WorkerJobTests
{
    private readonly CapturingLogSink log = new();
    private readonly List<string> calls = new();

    public WorkerJobTests()
    {
        GameLoop.Reset();
        Log.Sink = log;
        MainThreadDispatcher.SetMainThread();
    }

    // Waits for the run's worker part, then runs its queued callback.
    private static void Finish<T>(WorkerJob<T> job)
    {
        var guard = new SpinWait();
        while (!job.WorkerPartDone) guard.SpinOnce();
        MainThreadDispatcher.Pump();
        Assert.False(job.Running);
    }

    private WorkerJob<int> Job(Func<CancellationToken, int> work) =>
        new(work, v => calls.Add("done " + v), e => calls.Add("error " + e.Message));

    [Fact]
    public void ARunDeliversItsResultAtTheNextPumpAndASecondStartWaitsForIt()
    {
        int workerThread = -1;
        var job = Job(_ =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            return 7;
        });
        Assert.True(job.Start());
        Assert.True(job.Running);
        // Refused even if the worker has already finished, because the first run's callback has
        // not been pumped yet.
        Assert.False(job.Start());
        Assert.Contains(log.Errors, e => e.Contains("still under way"));

        Assert.Empty(calls);
        Finish(job);
        Assert.Equal(["done 7"], calls);
        Assert.NotEqual(Environment.CurrentManagedThreadId, workerThread);
        Assert.True(job.Start());
        Finish(job);
        Assert.Equal(["done 7", "done 7"], calls);
    }

    [Fact]
    public void FailuresGoToOnErrorAndACancelledRunCallsNothing()
    {
        var failing = Job(_ => throw new InvalidOperationException("boom"));
        failing.Start();
        Finish(failing);
        Assert.Equal(["error boom"], calls);

        using var cancel = new CancellationTokenSource();
        using var release = new ManualResetEventSlim();
        var slow = Job(ct =>
        {
            // Holds the work back so that it cannot return 1 before the token is cancelled.
            release.Wait(TimeSpan.FromSeconds(30));
            ct.ThrowIfCancellationRequested();
            return 1;
        });
        slow.Start(cancel.Token);
        cancel.Cancel();
        release.Set();
        Finish(slow);
        // Still only the earlier entry: the cancelled run reached neither callback.
        Assert.Equal(["error boom"], calls);
    }

    [Fact]
    public void RepeatedRunsAllocateNothingOnTheStartingThread()
    {
        // One job is reused and its lambdas capture nothing, so the test adds no closures or
        // strings of its own to the measured bytes.
        var job = new WorkerJob<int>(_ => 1, _ => { });
        void Run()
        {
            for (int i = 0; i < 20; i++)
            {
                job.Start();
                Finish(job);
            }
        }
        Run(); // warm: first use of the pool and the queue
        Assert.Equal(0, Drift.Tests.SteadyAllocation.Bytes(Run));
    }
}
