using Drift.Engine.Diagnostics;

namespace Drift.Engine.Threading;

/// <summary>
/// A piece of work run on the thread pool again and again without allocating: the job object itself is the queued
/// work item and its completion callback is made once, so a per-frame build (e.g. a mesh from a snapshot) costs
/// no garbage. <see cref="WorkerTasks"/> is the general form; use this where the same work repeats.
/// <para>The work runs with no engine context: it must only read and write data handed to it (a snapshot, buffers
/// the main thread leaves alone meanwhile), never engine objects. onDone or onError then runs on the main thread of
/// the context that started the run, at its next pump; neither runs when the token was cancelled first.</para>
/// <para>One run at a time: <see cref="Start"/> refuses while a run is under way.</para>
/// </summary>
public sealed class WorkerJob<T> : IThreadPoolWorkItem
{
    private readonly Func<CancellationToken, T> work;
    private readonly Action<T> onDone;
    private readonly Action<Exception>? onError;
    private readonly Action finishOnMain;
    private MainThreadQueue? queue;
    private CancellationToken cancellation;
    private T? result;
    private Exception? failure;
    private bool running;
    // Runs are numbered so a worker that finishes late can never be taken for the next run's.
    private int startedRun, finishedRun;

    /// <param name="work">Runs on a worker with the run's token; its result goes to <paramref name="onDone"/>.</param>
    /// <param name="onDone">Gets the result on the main thread.</param>
    /// <param name="onError">Gets the work's exception on the main thread; without it the failure is logged as an error.</param>
    public WorkerJob(Func<CancellationToken, T> work, Action<T> onDone, Action<Exception>? onError = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(onDone);
        this.work = work;
        this.onDone = onDone;
        this.onError = onError;
        finishOnMain = FinishOnMain;
    }

    /// <summary>True from <see cref="Start"/> until the run's main-thread callback has run (or was skipped). Main thread only.</summary>
    public bool Running => running;

    /// <summary>True once the worker part of the latest run is over and its callback is queued (or no run was started).</summary>
    public bool WorkerPartDone => Volatile.Read(ref finishedRun) == startedRun;

    /// <summary>Queues a run; false (and an error line) while one is under way.</summary>
    public bool Start(CancellationToken cancellationToken = default)
    {
        if (running)
        {
            Log.Error("WorkerJob.Start: a run is still under way.");
            return false;
        }
        running = true;
        queue = EngineContext.Current.MainThread;
        cancellation = cancellationToken;
        result = default;
        failure = null;
        startedRun++;
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        return true;
    }

    void IThreadPoolWorkItem.Execute()
    {
        int run = startedRun;
        try
        {
            if (!cancellation.IsCancellationRequested) result = work(cancellation);
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
        {
        }
        catch (Exception e)
        {
            failure = e;
        }
        queue!.Post(finishOnMain);
        // After the post, so a waiter finds the callback queued. The next run may have started and even finished by
        // now: a late write never lowers the number.
        int seen = Volatile.Read(ref finishedRun);
        while (seen < run)
        {
            int was = Interlocked.CompareExchange(ref finishedRun, run, seen);
            if (was == seen) break;
            seen = was;
        }
    }

    private void FinishOnMain()
    {
        var value = result;
        var error = failure;
        result = default;
        failure = null;
        running = false;
        if (cancellation.IsCancellationRequested) return;
        if (error is null) onDone(value!);
        else if (onError is not null) onError(error);
        else Log.Error($"Worker job failed: {error.GetType().Name}: {error.Message}");
    }
}
