using System.Collections.Concurrent;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Threading;

/// <summary>
/// Hands work from any thread to one engine context's main thread; posted actions run in posting order during
/// <see cref="Pump"/>. The frame loop claims the main thread with <see cref="SetMainThread"/> and pumps once at the
/// start of every frame; a host without the frame loop calls both itself.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();
    // Until SetMainThread claims it, the first thread to touch the dispatcher counts as the main thread.
    private int mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that last called <see cref="SetMainThread"/>.</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref mainThreadId);

    /// <summary>Actions posted and not yet run.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Makes the calling thread the main thread.</summary>
    public void SetMainThread() => Volatile.Write(ref mainThreadId, Environment.CurrentManagedThreadId);

    /// <summary>Queues <paramref name="action"/> for the next <see cref="Pump"/>; safe from any thread. Posting from the
    /// main thread also waits for the next pump (it never runs inline).</summary>
    public void Post(Action action)
    {
        if (action is null)
        {
            Log.Error("MainThreadDispatcher.Post: the action is null.");
            return;
        }
        queue.Enqueue(action);
    }

    /// <summary>Runs, on the calling thread, the actions queued before this call (actions they post wait for the
    /// next pump, so a pump always ends). An action that throws is logged as an error; the rest still run.
    /// Returns how many ran.</summary>
    public int Pump()
    {
        int count = queue.Count;
        int ran = 0;
        for (int i = 0; i < count && queue.TryDequeue(out Action? action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"Main-thread action failed: {e.GetType().Name}: {e.Message}");
            }
            ran++;
        }
        return ran;
    }

    /// <summary>Drops every pending action (engine reset).</summary>
    internal void Clear() => queue.Clear();
}

/// <summary>
/// Hands work from any thread to the main thread of the current engine context (the context of the posting flow:
/// worker tasks started from engine code inherit it). See <see cref="MainThreadQueue"/>.
/// </summary>
public static class MainThreadDispatcher
{
    private static MainThreadQueue Queue => EngineContext.Current.MainThread;

    /// <summary>True on the thread that last called <see cref="SetMainThread"/>.</summary>
    public static bool IsMainThread => Queue.IsMainThread;

    /// <summary>Actions posted and not yet run.</summary>
    public static int PendingCount => Queue.PendingCount;

    /// <summary>Makes the calling thread the main thread.</summary>
    public static void SetMainThread() => Queue.SetMainThread();

    /// <summary>Queues <paramref name="action"/> for the next <see cref="Pump"/>; safe from any thread.</summary>
    public static void Post(Action action) => Queue.Post(action);

    /// <summary>Runs, on the calling thread, the actions queued before this call. Returns how many ran.</summary>
    public static int Pump() => Queue.Pump();

    /// <summary>Drops every pending action.</summary>
    public static void Clear() => Queue.Clear();
}
