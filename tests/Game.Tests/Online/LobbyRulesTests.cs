using Drift.Rooms;

namespace Drift.Game.Tests.Online;

public class LobbyRulesTests
{
    [Theory]
    [InlineData(true, 2, 2, true)]
    [InlineData(true, 4, 3, false)]
    [InlineData(false, 2, 2, false)] // only the master starts
    [InlineData(true, 1, 1, false)]  // alone there is nobody to race
    [InlineData(true, 7, 7, true)]
    public void StartButtonTruthTable(bool isMaster, int players, int ready, bool shown) =>
        Assert.Equal(shown, KX_RoomReady.CanStart(isMaster, players, ready));

    [Theory]
    [InlineData("  Friday Night  ", "Friday Night")]
    [InlineData("A\u0007B", "AB")]
    [InlineData("THIS ROOM NAME IS FAR TOO LONG TO SEND", "THIS ROOM NAME IS FAR TO")]
    [InlineData("   ", "")]
    public void RoomNameIsCleanedAndCapped(string typed, string sent) => Assert.Equal(sent, KX_RoomReady.CleanRoomName(typed));

    [Fact]
    public void RoomCacheDropsClosedAndRemovedRoomsAndClearsOnDisconnect()
    {
        var cache = new KX_LobbyRoomCache();
        cache.Update([Entry("a"), Entry("b"), Entry("c")]);
        cache.Update([Entry("a", removed: true), Entry("b", open: false), Entry("c", players: 3)]);
        Assert.Equal(["c"], cache.Rooms.Keys);
        Assert.Equal(3, cache.Rooms["c"].PlayerCount);
        cache.Clear();
        Assert.Empty(cache.Rooms);
    }

    private static RoomListEntry Entry(string name, bool removed = false, bool open = true, int players = 1) =>
        new() { Name = name, PlayerCount = players, MaxPlayers = 4, IsOpen = open, IsVisible = true, IsRemoved = removed };
}
