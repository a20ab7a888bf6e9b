/*
 * Decides which behaviours get Start and the per-frame handlers, and in what order. DispatchLists
 * files a behaviour into up to three DispatchList instances by its handler flags and queues its
 * first Start. The frame loop calls RunPendingStarts before the FixedUpdate, Update and LateUpdate
 * passes, so a behaviour enabled in time has started before its first update. Each DispatchList
 * keeps a sorted array that stays in place while Run walks it.
 */
using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>
/// The per-frame dispatch lists of one engine context. Each holds only behaviours whose type overrides that handler, ordered by
/// update order and then by enable order. Removal during a pass leaves a hole that is compacted afterwards, additions
/// wait until the pass ends, so a pass never allocates and never skips or repeats an entry.
/// </summary>
internal sealed class DispatchLists
{
    public readonly DispatchList Update = new();
    public readonly DispatchList FixedUpdate = new();
    public readonly DispatchList LateUpdate = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Behaviour> startSnapshot = new();

    public void Add(Behaviour b)
    {
        if (b.Handlers.Update) Update.Add(b);
        if (b.Handlers.FixedUpdate) FixedUpdate.Add(b);
        if (b.Handlers.LateUpdate) LateUpdate.Add(b);
        // StartPending keeps a behaviour that is disabled and enabled again before its Start from
        // being queued twice.
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            pendingStarts.Add(b);
        }
    }

    /// <summary>
    /// Leaves any pending start queued; RunPendingStarts drops it if the behaviour is still
    /// disabled by then.
    /// </summary>
    public void Remove(Behaviour b)
    {
        if (b.Handlers.Update) Update.Remove(b);
        if (b.Handlers.FixedUpdate) FixedUpdate.Remove(b);
        if (b.Handlers.LateUpdate) LateUpdate.Remove(b);
    }

    /// <summary>Runs Start once for behaviours enabled since the last call (those disabled meanwhile wait).</summary>
    public void RunPendingStarts()
    {
        // Start handlers may enable more behaviours, which land in pendingStarts. Walking a
        // snapshot keeps the foreach valid, and the outer loop repeats until no new ones appear.
        while (pendingStarts.Count > 0)
        {
            startSnapshot.Clear();
            startSnapshot.AddRange(pendingStarts);
            pendingStarts.Clear();
            foreach (var b in startSnapshot)
            {
                // Cleared before the checks, so a behaviour skipped as disabled can be queued
                // again by Add.
                b.StartPending = false;
                if (b.Started || b.IsDestroyed) continue;
                if (!b.EnabledAndActive) continue; // picked up again by its next OnEnable
                // Set before the call, so a Start that disables and re-enables its own behaviour
                // does not queue a second one.
                b.Started = true;
                if (b.Handlers.Start) Lifecycle.Call(b, static x => x.Start(), "Start");
            }
        }
    }

    public void Clear()
    {
        Update.Clear();
        FixedUpdate.Clear();
        LateUpdate.Clear();
        pendingStarts.Clear();
    }
}

internal enum Handler { Update, FixedUpdate, LateUpdate }

/// <summary>
/// Entries 0 to count - 1 are sorted by UpdateOrder, and null holes exist there only while Run is
/// iterating.
/// </summary>
internal sealed class DispatchList
{
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private bool iterating;
    private readonly List<Behaviour> pendingAdds = new();

    public int Count => count - holes + pendingAdds.Count;

    public void Add(Behaviour b)
    {
        if (iterating) pendingAdds.Add(b);
        else Insert(b);
    }

    public void Remove(Behaviour b)
    {
        // A behaviour added during the current pass is not in the array yet, so taking it off the
        // waiting list is enough.
        if (pendingAdds.Remove(b)) return;
        int i = IndexOf(b);
        if (i < 0) return;
        if (iterating)
        {
            // Shifting entries here would make the running loop skip the next one, so the slot is
            // only emptied.
            items[i] = null;
            holes++;
        }
        else
        {
            // Closes the gap: with count 4 and i 1, the two entries after it move down and the
            // last slot is cleared.
            Array.Copy(items, i + 1, items, i, count - i - 1);
            items[--count] = null;
        }
    }

    public void Run(Handler handler)
    {
        iterating = true;
        try
        {
            // One loop per handler keeps the choice out of the per-behaviour path.
            switch (handler)
            {
                case Handler.Update:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        // An earlier handler in the same pass may have removed or disabled this
                        // entry. Exceptions are caught per behaviour, so one failure does not stop
                        // the rest.
                        if (b is null || !b.EnabledAndActive) continue;
                        try { b.Update(); }
                        catch (Exception e) { Report(b, handler, e); }
                    }
                    break;
                case Handler.FixedUpdate:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.EnabledAndActive) continue;
                        try { b.FixedUpdate(); }
                        catch (Exception e) { Report(b, handler, e); }
                    }
                    break;
                default:
                    for (int i = 0; i < count; i++)
                    {
                        var b = items[i];
                        if (b is null || !b.EnabledAndActive) continue;
                        try { b.LateUpdate(); }
                        catch (Exception e) { Report(b, handler, e); }
                    }
                    break;
            }
        }
        finally
        {
            iterating = false;
            // Compacting must come before the inserts, because Insert reads UpdateOrder from
            // existing entries and would fail on a hole.
            Compact();
            foreach (var b in pendingAdds) Insert(b);
            pendingAdds.Clear();
        }
    }

    private static void Report(Behaviour b, Handler handler, Exception e) =>
        Log.Error($"{b.GetType().Name}.{handler} on '{b.Name}' threw: {e}");

    public void Clear()
    {
        Array.Clear(items);
        count = holes = 0;
        pendingAdds.Clear();
    }

    private void Compact()
    {
        if (holes == 0) return;
        int w = 0;
        for (int r = 0; r < count; r++)
            if (items[r] is not null) items[w++] = items[r];
        // Clears the leftover tail so it holds no stale references: A, null, C, D becomes A, C, D
        // and one empty slot.
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    private void Insert(Behaviour b)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        // Orders 0, 0, 5 with a new 0 put it at index 2. The scan rereads the order of existing
        // entries, so the sorting holds only if a behaviour's UpdateOrder stays constant while it
        // is listed.
        int order = b.UpdateOrder;
        // Stable: after every entry of the same or lower order.
        int i = count;
        while (i > 0 && items[i - 1]!.UpdateOrder > order) i--;
        Array.Copy(items, i, items, i + 1, count - i);
        items[i] = b;
        count++;
    }

    private int IndexOf(Behaviour b)
    {
        for (int i = 0; i < count; i++)
            if (ReferenceEquals(items[i], b)) return i;
        return -1;
    }
}
