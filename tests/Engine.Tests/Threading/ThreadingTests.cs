/*
 * Checks that work handed to pool threads comes back to the main thread only when the dispatcher
 * is pumped. The dispatcher's queue, its main-thread mark and the log sink are static, so the
 * constructors reset what their tests rely on. A typical test starts a task, awaits its worker
 * part through Finish, asserts that no callback has run yet, and then delivers it with PumpHere.
 * FrameLoopPumpTests does the same through GameLoop.Tick, which shows that a frame pumps the queue
 * by itself.
 */
using Drift.Engine.Diagnostics;
using Drift.Engine.Threading;

namespace Drift.Engine.Tests.Threading;

public class ThreadingTests
{
    // A guard against a hang if a task never ends; no test depends on how long anything takes.
    private static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(30);
    private readonly CapturingLogSink log = new();

    public ThreadingTests()
    {
        Log.Sink = log;
        // Drops callbacks left in the static queue by an earlier test; they would add to the
        // counts that Pump and PendingCount return.
        MainThreadDispatcher.Clear();
        MainThreadDispatcher.SetMainThread();
    }

    // Awaits the worker part whatever its outcome (ran, faulted or cancelled).
    private static async Task Finish(Task task) => await Task.WhenAny(task).WaitAsync(HangGuard);

    // An async test may resume on another pool thread; the thread that pumps plays the frame loop's main thread.
    private static int PumpHere()
    {
        MainThreadDispatcher.SetMainThread();
        return MainThreadDispatcher.Pump();
    }

    [Fact]
    public void PostedActionsRunOnlyInPumpInOrder()
    {
        var calls = new List<string>();
        // Starts true so that the assertion below fails if the poster thread never writes it.
        bool posterWasMain = true;
        // A dedicated thread, never the test's own, posts the work.
        var poster = new Thread(() =>
        {
            posterWasMain = MainThreadDispatcher.IsMainThread;
            MainThreadDispatcher.Post(() => calls.Add("first"));
            // Sits between two good actions to show that a throwing one is logged, does not stop
            // the rest, and still counts toward the 3 that Pump returns.
            MainThreadDispatcher.Post(() => throw new InvalidOperationException("boom"));
            MainThreadDispatcher.Post(() =>
            {
                calls.Add("second:" + MainThreadDispatcher.IsMainThread);
                // Queued while a pump is running, so it has to wait for the next one: the first
                // Pump returns 3, not 4.
                MainThreadDispatcher.Post(() => calls.Add("posted during pump"));
            });
        });
        poster.Start();
        // Joining ensures that all three posts are queued, and that posterWasMain is written,
        // before anything is asserted.
        Assert.True(poster.Join(HangGuard));

        Assert.False(posterWasMain);
        Assert.Empty(calls);
        Assert.Equal(3, MainThreadDispatcher.Pump());
        Assert.Equal(new[] { "first", "second:True" }, calls);
        Assert.Contains(log.Errors, e => e.Contains("boom"));

        Assert.Equal(1, MainThreadDispatcher.Pump());
        Assert.Equal("posted during pump", calls[^1]);
        Assert.Equal(0, MainThreadDispatcher.Pump());
    }

    [Fact]
    public async Task RunDeliversResultOnMainThreadAtPump()
    {
        int workerThread = 0, doneThread = 0, result = 0;
        Task task = WorkerTasks.Run(_ =>
        {
            workerThread = Environment.CurrentManagedThreadId;
            return 6 * 7;
        }, r =>
        {
            result = r;
            doneThread = Environment.CurrentManagedThreadId;
        });
        await Finish(task);

        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        Assert.Equal(0, result); // nothing until the main thread pumps
        PumpHere();
        Assert.Equal(42, result);
        Assert.Equal(Environment.CurrentManagedThreadId, doneThread);
        Assert.NotEqual(doneThread, workerThread);
    }

    [Fact]
    public async Task CancellationSkipsCallbacks()
    {
        bool done = false, failed = false;

        // Cancelled after the work finished but before the pump.
        using (var late = new CancellationTokenSource())
        {
            Task task = WorkerTasks.Run(_ => 1, _ => done = true, _ => failed = true, late.Token);
            await Finish(task);
            // The callback is already queued here, so the token must be looked at again when the
            // pump reaches it.
            late.Cancel();
            PumpHere();
        }

        // Cancelled while the work runs and watches the token.
        using (var during = new CancellationTokenSource())
        {
            // Signals that the work has entered its body; without this wait, the cancel could come
            // before the start and repeat the third case.
            var started = new TaskCompletionSource();
            Task task = WorkerTasks.Run(ct =>
            {
                started.SetResult();
                // Blocks until the token is cancelled, then throws the cancellation exception
                // unwrapped, which lets the task end as Canceled rather than Faulted.
                Task.Delay(Timeout.Infinite, ct).GetAwaiter().GetResult();
                return 2;
            }, _ => done = true, _ => failed = true, during.Token);
            await started.Task.WaitAsync(HangGuard);
            during.Cancel();
            await Finish(task);
            Assert.Equal(TaskStatus.Canceled, task.Status);
        }

        // Cancelled before it starts.
        using (var before = new CancellationTokenSource())
        {
            before.Cancel();
            bool ran = false;
            Task task = WorkerTasks.Run(() => ran = true, () => done = true, _ => failed = true, before.Token);
            await Finish(task);
            Assert.False(ran);
        }

        // The three cases share both flags, so one check after a last pump covers them all.
        PumpHere();
        Assert.False(done);
        Assert.False(failed);
        Assert.Equal(0, MainThreadDispatcher.PendingCount);
    }

    [Fact]
    public async Task FailureGoesToOnErrorOrTheLog()
    {
        Exception? received = null;
        bool done = false;
        // The type argument is spelled out because a lambda that only throws gives the compiler no
        // result type to infer.
        Task withHandler = WorkerTasks.Run<int>(_ => throw new InvalidDataException("bad mesh"), _ => done = true, e => received = e);
        Task withoutHandler = WorkerTasks.Run(() => throw new InvalidOperationException("no handler"));
        await Finish(withHandler);
        await Finish(withoutHandler);

        Assert.Equal(TaskStatus.Faulted, withHandler.Status);
        // The task has already faulted, yet the error handler waits for the pump just as a result
        // would.
        Assert.Null(received);
        PumpHere();
        Assert.IsType<InvalidDataException>(received);
        Assert.False(done);
        Assert.Contains(log.Errors, e => e.Contains("no handler"));
    }

    [Fact]
    public async Task RunActionCallsOnDoneAfterWork()
    {
        int order = 0, workAt = 0, doneAt = 0;
        // Each step stores its place in the sequence, 1 for the work and 2 for the callback; 0
        // means it has not run.
        await Finish(WorkerTasks.Run(() => workAt = ++order, () => doneAt = ++order));
        Assert.Equal(0, doneAt);
        PumpHere();
        Assert.Equal(1, workAt);
        Assert.Equal(2, doneAt);
    }
}

public class FrameLoopPumpTests
{
    public FrameLoopPumpTests()
    {
        GameLoop.Reset();
        MainThreadDispatcher.Clear();
    }

    [Fact]
    public async Task WorkerResultArrivesDuringTheNextFrame()
    {
        int result = 0;
        bool onMain = false;
        Task task = WorkerTasks.Run(_ => 5, r =>
        {
            result = r;
            onMain = MainThreadDispatcher.IsMainThread;
        });
        await Task.WhenAny(task).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, result);
        // The test calls no Pump itself, so the 5 can arrive only if the tick runs the queue.
        GameLoop.Tick(0.02f);
        Assert.Equal(5, result);
        Assert.True(onMain);
    }
}
