/*
 * Checks two pieces of in-memory bookkeeping without starting a server: the per-actor totals a
 * room's event cache keeps as events come and go, and a log throttle that limits lines per time
 * window and counts the rest. Both tests drive one object through a fixed sequence, so later
 * asserts depend on earlier steps.
 */
using Drift.Rooms.Server;

namespace Drift.Services.Tests.Rooms;

public class RoomCacheTests
{
    private static CachedEvent Call(int actor, int view, int bytes) => new(actor, view, false, new byte[bytes]);
    private static CachedEvent Spawn(int actor, int view) => new(actor, view, true, new byte[40]);

    [Fact]
    public void SharesFollowWhatIsAddedAndRemoved()
    {
        var cache = new RoomCache();
        cache.Add(Spawn(1, 1001));
        cache.Add(Call(1, 1001, 100));
        cache.Add(Call(1, 5, 50));
        cache.Add(Call(2, 1001, 70));
        // Actor 1 sent 100 + 50 = 150 call bytes; the 40-byte spawn counts as an instantiation and
        // adds nothing to CallBytes.
        Assert.Equal((2, 150L, 1), (cache.ShareOf(1).Calls, cache.ShareOf(1).CallBytes, cache.ShareOf(1).Instantiations));
        Assert.Equal(3, cache.CallCount);

        // Destroying the view drops its instantiation and every call buffered on it, whoever sent them.
        cache.RemoveView(1001);
        Assert.Equal((1, 50L, 0), (cache.ShareOf(1).Calls, cache.ShareOf(1).CallBytes, cache.ShareOf(1).Instantiations));
        Assert.Equal(0, cache.ShareOf(2).Calls);
        Assert.Equal(1, cache.CallCount);

        cache.RemoveSender(1);
        Assert.Empty(cache.Events);
        Assert.Equal((0, 0L, 0, 0), (cache.ShareOf(1).Calls, cache.ShareOf(1).CallBytes, cache.ShareOf(1).Instantiations, cache.CallCount));
    }
}

public class LogThrottleTests
{
    [Fact]
    public void LetsAFewLinesThroughPerWindowAndCountsTheRest()
    {
        var throttle = new LogThrottle(3, 10);
        var allowed = Enumerable.Range(0, 5).Select(_ => throttle.Allow(0)).ToList();
        Assert.Equal([true, true, true, false, false], allowed);
        // The window opened at 0 still covers 9.9, which makes this the third refusal after the
        // two above; 10 starts a new window.
        Assert.False(throttle.Allow(9.9));
        Assert.True(throttle.Allow(10));
        Assert.Equal(" (3 similar lines held back)", throttle.TakeSuppressedNote());
        // Taking the note resets the count.
        Assert.Equal("", throttle.TakeSuppressedNote());
    }
}
