using Drift.Engine.Diagnostics;

namespace Drift.Engine.Threading;

/// <summary>
/// Runs work on the thread pool and brings its result back to the main thread: the completion callbacks are posted
/// to the main-thread queue of the engine context that started the work, so they run during the frame loop's next pump, never on the worker.
/// <para>Cancellation: when the token is cancelled before the work starts, while it runs (the work throws
/// <see cref="OperationCanceledException"/>), or before the callback's pump, neither onDone nor onError is called.</para>
/// <para>Failure: onError receives the exception on the main thread; without onError the failure is logged as an error.</para>
/// <para>The returned task ends when the worker part ends (ran, faulted or cancelled); it does not wait for the
/// main-thread callback. Never block the main thread on it: the callback needs that thread's pump.</para>
/// </summary>
public static class WorkerTasks
{
    /// <summary>Runs <paramref name="work"/> on a worker thread; <paramref name="onDone"/> gets its result on the main thread.</summary>
    public static Task Run<T>(Func<CancellationToken, T> work, Action<T> onDone, Action<Exception>? onError = null,
        CancellationToken cancellation = default)
    {
        if (work is null || onDone is null)
        {
            Log.Error("WorkerTasks.Run: the work or its completion callback is null.");
            return Task.CompletedTask;
        }
        // The callbacks go back to the context that started the work, whichever context the worker sees.
        var queue = EngineContext.Current.MainThread;
        return Observe(Task.Run(() =>
        {
            T result;
            try
            {
                result = work(cancellation);
            }
            catch (OperationCanceledException) when (cancellation.IsCancellationRequested)
            {
                throw;
            }
            catch (Exception e)
            {
                PostFailure(queue, e, onError, cancellation);
                throw;
            }
            queue.Post(() =>
            {
                if (!cancellation.IsCancellationRequested) onDone(result);
            });
        }, cancellation));
    }

    /// <summary>Runs <paramref name="work"/> on a worker thread; <paramref name="onDone"/> (optional) runs on the main thread after it.</summary>
    public static Task Run(Action work, Action? onDone = null, Action<Exception>? onError = null,
        CancellationToken cancellation = default)
    {
        if (work is null)
        {
            Log.Error("WorkerTasks.Run: the work is null.");
            return Task.CompletedTask;
        }
        return Run(_ =>
        {
            work();
            return true;
        }, _ => onDone?.Invoke(), onError, cancellation);
    }

    private static void PostFailure(MainThreadQueue queue, Exception e, Action<Exception>? onError, CancellationToken cancellation)
    {
        queue.Post(() =>
        {
            if (cancellation.IsCancellationRequested) return;
            if (onError is not null) onError(e);
            else Log.Error($"Worker task failed: {e.GetType().Name}: {e.Message}");
        });
    }

    // The failure already went to onError or the log; mark it observed so it is not reported again at finalization.
    private static Task Observe(Task task)
    {
        task.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return task;
    }
}
