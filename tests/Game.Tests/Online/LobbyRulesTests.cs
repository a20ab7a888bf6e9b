/*
 * Pins down the lobby's decisions as plain calls, with no server, scene or screen: who may start
 * or be kicked, how menu choices and stored texts translate, and how room names are cleaned. The
 * room cache is fed with list entries made by Entry, and the latency label and the name tag's
 * fading are checked as pure functions.
 */
using Drift.Rooms;

namespace Drift.Game.Tests.Online;

public class LobbyRulesTests
{
    /// <summary>
    /// Game type 1 needs two players or more and all of them ready: one player fails on the count,
    /// two with one ready fail on the flags. Game type 0 looks at neither number. Being the master
    /// is required for both.
    /// </summary>
    [Theory]
    // master, game type, players, ready: start button shown
    [InlineData(true, 1, 1, 1, false)]  // a timed race needs somebody to race
    [InlineData(true, 1, 2, 2, true)]
    [InlineData(true, 1, 2, 1, false)]
    [InlineData(true, 0, 1, 0, true)]   // free ride starts at once, ready or not
    [InlineData(true, 0, 3, 1, true)]
    [InlineData(false, 1, 2, 2, false)] // only the master starts
    [InlineData(false, 0, 2, 2, false)]
    public void StartButtonTruthTable(bool isMaster, int gameType, int players, int ready, bool shown) =>
        Assert.Equal(shown, KX_LobbyRules.StartShown(isMaster, gameType, players, ready));

    [Theory]
    [InlineData(0, "eu")]
    [InlineData(1, "us")]
    [InlineData(2, "asia")]
    [InlineData(3, "")] // Auto: the service picks
    public void RegionChoiceMapsToTheConfiguredRegion(int option, string region)
    {
        Assert.Equal(region, KX_LobbyRules.RegionOf(option));
        Assert.Equal(option, KX_LobbyRules.OptionOf(region));
    }

    /// <summary>
    /// -1 is none of the option numbers 0 to 3, so an unknown region is not mistaken for Auto.
    /// </summary>
    [Fact]
    public void AStoredRegionTheLobbyDoesNotOfferSelectsNothing() => Assert.Equal(-1, KX_LobbyRules.OptionOf("mars"));

    [Theory]
    [InlineData(0, "FreeRide")]
    [InlineData(1, "Time")]
    [InlineData(7, "")]
    public void GameTypeNamesBothWays(int gameType, string name)
    {
        Assert.Equal(name, KX_LobbyRules.GameTypeName(gameType));
        // The way back is not symmetrical for unknown types: 7 has no name, and a missing name
        // gives -1 instead of 7.
        Assert.Equal(name.Length == 0 ? -1 : gameType, KX_LobbyRules.GameTypeOf(name));
    }

    [Theory]
    [InlineData("FreeRide", "FREE RIDE")]
    [InlineData("Time", "TIME")]
    [InlineData("Anything Else", "-")] // a room's creator cannot put own text in other players' rows
    [InlineData(null, "-")]
    public void RoomRowsNameGameTypesAsTheMenuDoes(string? stored, string shown) => Assert.Equal(shown, KX_LobbyRules.GameTypeText(stored));

    /// <summary>
    /// Three conditions must hold together: the sender is the master, the named actor is the local
    /// one, and the local player is not the master. The last row meets the first two and fails on
    /// the third.
    /// </summary>
    [Theory]
    // sender, master, named, local: obeyed
    [InlineData(1, 1, 2, 2, true)]
    [InlineData(3, 1, 2, 2, false)] // a forged kick from a player who is not the master
    [InlineData(1, 1, 3, 2, false)] // names somebody else (perhaps with the same nickname)
    [InlineData(2, 2, 2, 2, false)] // the master never kicks itself
    public void KickIsObeyedOnlyFromTheMasterForTheNamedActor(int sender, int master, int named, int local, bool obeyed) =>
        Assert.Equal(obeyed, KX_LobbyRules.KickApplies(sender, master, named, local));

    /// <summary>
    /// Outer spaces and control characters are removed, and the rest is cut to 24 characters, which
    /// ends the long name in the middle of "TOO".
    /// </summary>
    [Theory]
    [InlineData("  Friday Night  ", "Friday Night")]
    [InlineData("A\u0007B", "AB")]
    [InlineData("THIS ROOM NAME IS FAR TOO LONG TO SEND", "THIS ROOM NAME IS FAR TO")]
    [InlineData("   ", "")]
    public void RoomNameIsCleanedAndCapped(string typed, string sent) => Assert.Equal(sent, KX_LobbyRules.CleanRoomName(typed));

    [Fact]
    public void RoomCacheDropsClosedAndRemovedRoomsAndClearsOnDisconnect()
    {
        var cache = new KX_LobbyRoomCache();
        cache.Update([Entry("a"), Entry("b"), Entry("c")]);
        cache.Update([Entry("a", removed: true), Entry("b", open: false), Entry("c", players: 3)]);
        Assert.Equal(["c"], cache.Rooms.Keys);
        // An entry for a known name replaces the old one, so "c" goes from 1 player to 3.
        Assert.Equal(3, cache.Rooms["c"].PlayerCount);
        cache.Clear();
        Assert.Empty(cache.Rooms);
    }

    [Theory]
    [InlineData(87, "87 Ms")]
    [InlineData(0, "0 Ms")]
    public void LatencyLabelText(int ms, string text) => Assert.Equal(text, KX_LatencyText.Format(ms));

    /// <summary>
    /// The tag is opaque up to 40 and gone from 50, with a straight line between: at 45, (50 - 45)
    /// / 10 gives 0.5.
    /// </summary>
    [Theory]
    [InlineData(30f, 1f)]
    [InlineData(40f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(50f, 0f)]
    [InlineData(80f, 0f)]
    public void NameTagFadesWithDistance(float depth, float alpha) => Assert.Equal(alpha, KX_PlayerNameTag.AlphaAt(depth), 4);

    /// <summary>
    /// The defaults describe a room that belongs in the list, so each call names only what differs
    /// from that.
    /// </summary>
    private static RoomListEntry Entry(string name, bool removed = false, bool open = true, int players = 1) =>
        new() { Name = name, PlayerCount = players, MaxPlayers = 4, IsOpen = open, IsVisible = true, IsRemoved = removed };
}
