namespace Drift.Rooms.Server;

/// <summary>What one player holds in a room's cache: buffered calls (count and bytes) and instantiations.</summary>
internal sealed class CacheShare
{
    public int Calls;
    public long CallBytes;
    public int Instantiations;
}

/// <summary>
/// A room's buffered calls and networked instantiations, in arrival order, for players who join later, with each
/// sender's share kept up to date so one player cannot fill the cache for everybody.
/// </summary>
internal sealed class RoomCache
{
    private readonly List<CachedEvent> events = new();
    private readonly Dictionary<int, CacheShare> shares = new();

    public IReadOnlyList<CachedEvent> Events => events;

    /// <summary>Buffered calls of every sender together.</summary>
    public int CallCount { get; private set; }

    private static readonly CacheShare Nothing = new();

    /// <summary>What <paramref name="actor"/> holds; an empty share (not to be changed) when nothing.</summary>
    public CacheShare ShareOf(int actor) => shares.TryGetValue(actor, out var share) ? share : Nothing;

    public void Add(CachedEvent e)
    {
        events.Add(e);
        if (!shares.TryGetValue(e.SenderActor, out var share)) shares[e.SenderActor] = share = new CacheShare();
        if (e.IsInstantiation)
        {
            share.Instantiations++;
            return;
        }
        share.Calls++;
        share.CallBytes += e.Payload.Length;
        CallCount++;
    }

    /// <summary>Drops the instantiation of a view and the calls buffered on it.</summary>
    public void RemoveView(int viewId) => RemoveWhere(static (e, id) => e.ViewId == id, viewId);

    /// <summary>Drops the oldest buffered calls named <paramref name="name"/> on a view until at most <paramref name="keep"/> remain.</summary>
    public void KeepNewest(string name, int viewId, int keep)
    {
        int count = 0;
        for (int i = 0; i < events.Count; i++)
            if (IsCall(events[i], name, viewId)) count++;
        int drop = count - keep;
        if (drop <= 0) return;
        int kept = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (drop > 0 && IsCall(e, name, viewId))
            {
                drop--;
                Forget(e);
                continue;
            }
            events[kept++] = e;
        }
        events.RemoveRange(kept, events.Count - kept);
    }

    private static bool IsCall(CachedEvent e, string name, int viewId) =>
        !e.IsInstantiation && e.ViewId == viewId && string.Equals(e.CallName, name, StringComparison.Ordinal);

    private void Forget(CachedEvent e)
    {
        var share = shares[e.SenderActor];
        share.Calls--;
        share.CallBytes -= e.Payload.Length;
        CallCount--;
        if (share.Calls == 0 && share.Instantiations == 0) shares.Remove(e.SenderActor);
    }

    /// <summary>Drops everything <paramref name="actor"/> sent.</summary>
    public void RemoveSender(int actor) => RemoveWhere(static (e, a) => e.SenderActor == a, actor);

    private void RemoveWhere(Func<CachedEvent, int, bool> match, int key)
    {
        int kept = 0;
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (!match(e, key))
            {
                events[kept++] = e;
                continue;
            }
            var share = shares[e.SenderActor];
            if (e.IsInstantiation) share.Instantiations--;
            else
            {
                share.Calls--;
                share.CallBytes -= e.Payload.Length;
                CallCount--;
            }
            // Actor numbers only grow, so an emptied share is dropped rather than kept for a player who left.
            if (share.Calls == 0 && share.Instantiations == 0) shares.Remove(e.SenderActor);
        }
        events.RemoveRange(kept, events.Count - kept);
    }
}
