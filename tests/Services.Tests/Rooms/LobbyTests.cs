/*
 * Checks what players outside a room can see and how they get into one. A watcher in the lobby
 * receives a full list first and then changes, which TestClient keeps both as raw updates
 * (RoomListUpdates) and as a merged view (RoomCache). The other tests cover failed joins, quick
 * matching by property, and creating a room when none fits. Room changes take some steps to
 * travel, so each is awaited with Until before the next one is made.
 */
using Drift.Rooms;

namespace Drift.Services.Tests.Rooms;

public class LobbyTests
{
    /// <summary>
    /// "secret" is a room property but is left out of LobbyKeys, so the lobby must not show it.
    /// </summary>
    private static RoomSettings Race(string scene, string gameType, int max = 4) => new()
    {
        MaxPlayers = max,
        Properties = new PropertyTable { ["scene"] = scene, ["gametype"] = gameType, ["secret"] = 42 },
        LobbyKeys = ["scene", "gametype"],
    };

    [Fact]
    public void LobbyGetsFullListThenChangesWithListedPropertiesOnly()
    {
        using var rig = new RoomTestRig();
        var host = rig.Connect("Host");
        host.Client.CreateRoom("Desert", Race("Desert Track", "Time"));
        rig.Until(() => host.Client.InRoom, "room created");
        // The creator gets both callbacks in this order: the room is created, then joined.
        Assert.Equal(["CreatedRoom", "JoinedRoom"], host.Log.Where(e => e.EndsWith("Room")).ToList());

        var watcher = rig.InLobby("Watcher");
        rig.Until(() => watcher.RoomListUpdates.Count >= 1, "full list");
        // The first update is the full list, and with one room on the server it holds a single
        // entry.
        var entry = Assert.Single(watcher.RoomListUpdates[0]);
        Assert.Equal(("Desert", 1, 4, true, true, false), (entry.Name, entry.PlayerCount, entry.MaxPlayers, entry.IsOpen, entry.IsVisible, entry.IsRemoved));
        Assert.Equal("Desert Track", entry.Properties["scene"]);
        Assert.Equal("Time", entry.Properties["gametype"]);
        Assert.False(entry.Properties.ContainsKey("secret"));

        var guest = rig.Connect("Guest");
        guest.Client.JoinRoom("Desert");
        rig.Until(() => watcher.RoomCache.TryGetValue("Desert", out var r) && r.PlayerCount == 2, "player count change");

        host.Client.SetRoomOpen(false);
        // A closed room drops out of the watcher's cache although it still exists with two players
        // in it, and it comes back once reopened.
        rig.Until(() => !watcher.RoomCache.ContainsKey("Desert"), "closed room leaves the cache");

        host.Client.SetRoomOpen(true);
        rig.Until(() => watcher.RoomCache.ContainsKey("Desert"), "reopened");
        host.Client.SetRoomVisible(false);
        // Looks in the newest update for an entry marked IsRemoved: a hidden room is announced as
        // a removal and does not just stop being updated.
        rig.Until(() => watcher.RoomListUpdates[^1].Any(r => r.Name == "Desert" && r.IsRemoved), "hidden room removed");

        host.Client.SetRoomVisible(true);
        rig.Until(() => watcher.RoomCache.ContainsKey("Desert"), "shown again");
        // The room ends only when the last player has gone, so both have to leave before the
        // removal and the zero room count can be seen.
        host.Client.LeaveRoom();
        guest.Client.LeaveRoom();
        rig.Until(() => watcher.RoomListUpdates[^1].Any(r => r.Name == "Desert" && r.IsRemoved), "empty room removed");
        Assert.Equal(0, rig.Server.RoomCount);
    }

    [Fact]
    public void HiddenRoomIsNeverListed()
    {
        using var rig = new RoomTestRig();
        rig.InRoom("Host", "Private", new RoomSettings { IsVisible = false });
        var watcher = rig.InLobby("Watcher");
        rig.Until(() => watcher.RoomListUpdates.Count >= 1, "full list");
        // Extra steps give a late change time to arrive, so that more than the first list is
        // checked.
        rig.Steps(10);
        Assert.All(watcher.RoomListUpdates, u => Assert.DoesNotContain(u, r => r.Name == "Private"));
    }

    [Theory]
    [InlineData("duplicate", OperationFailure.RoomNameTaken)]
    [InlineData("missing", OperationFailure.RoomNotFound)]
    [InlineData("full", OperationFailure.RoomFull)]
    [InlineData("closed", OperationFailure.RoomClosed)]
    [InlineData("blank", OperationFailure.InvalidRequest)]
    public void JoinAndCreateFailuresArriveAsCallbacksWithCauses(string situation, OperationFailure expected)
    {
        using var rig = new RoomTestRig();
        var host = rig.InRoom("Host", "Arena", new RoomSettings { MaxPlayers = 2 });
        // The room takes two players, so the host and Second fill it and Late would be the third.
        if (situation == "full") rig.InRoom("Second", "Arena");
        if (situation == "closed")
        {
            host.Client.SetRoomOpen(false);
            // The close has to take effect before Late joins, or the join could still succeed.
            rig.Until(() => !host.Client.CurrentRoom!.IsOpen, "closed");
        }
        var late = rig.InLobby("Late");
        switch (situation)
        {
            case "duplicate": late.Client.CreateRoom("Arena"); break;
            case "missing": late.Client.JoinRoom("Nowhere"); break;
            case "blank": late.Client.JoinOrCreate(" "); break;
            // The "full" and "closed" cases both land here: the request is the same and only the
            // room's state differs.
            default: late.Client.JoinRoom("Arena"); break;
        }
        rig.Until(() => late.Failures.Count == 1, "failure callback");
        Assert.Equal(expected, late.Failures[0]);
        Assert.False(late.Client.InRoom);
        // A failed request must leave the client in the lobby and ready, so that it can try again.
        Assert.Equal(ClientState.InLobby, late.Client.State);
        Assert.True(late.Client.IsReady);
    }

    [Fact]
    public void QuickMatchFillsTheOpenVisibleMatchingRoomWithTheMostPlayers()
    {
        using var rig = new RoomTestRig();
        var free = new PropertyTable { ["gametype"] = "FreeRide" };
        // Rooms built here hold one FreeRide player (Small), two (Busy), three of another type
        // (Timed) and three out of sight (Hidden). Busy must win: the two fuller rooms fail the
        // type or the visibility test, and Small has fewer players.
        RoomSettings Opts(string type, bool open = true, bool visible = true) => new()
        {
            IsOpen = open, IsVisible = visible, MaxPlayers = 6,
            Properties = new PropertyTable { ["gametype"] = type }, LobbyKeys = ["gametype"],
        };
        rig.InRoom("A1", "Small", Opts("FreeRide"));
        rig.InRoom("B1", "Busy", Opts("FreeRide"));
        rig.InRoom("B2", "Busy");
        foreach (var n in new[] { "C1", "C2", "C3" }) rig.InRoom(n, "Timed", Opts("Time"));
        foreach (var n in new[] { "D1", "D2", "D3" }) rig.InRoom(n, "Hidden", Opts("FreeRide", visible: false));

        var seeker = rig.Connect("Seeker");
        seeker.Client.QuickJoin(free);
        rig.Until(() => seeker.Client.InRoom, "matched");
        Assert.Equal("Busy", seeker.Client.CurrentRoom!.Name);

        var picky = rig.Connect("Picky");
        picky.Client.QuickJoin(new PropertyTable { ["gametype"] = "Drag" });
        rig.Until(() => picky.Failures.Count == 1, "no match");
        Assert.Equal(OperationFailure.NoMatchFound, picky.Failures[0]);

        // The same filter that found nothing now creates a room, and its values become the new
        // room's properties.
        picky.Client.QuickJoinOrCreate(new PropertyTable { ["gametype"] = "Drag" });
        rig.Until(() => picky.Client.InRoom, "created");
        Assert.True(picky.Has("CreatedRoom"));
        Assert.Equal("Drag", picky.Client.CurrentRoom!.Properties["gametype"]);

        var second = rig.Connect("Second");
        // The created room must be found through the filter alone, as its creator never listed any
        // lobby keys. The names are compared because neither player chose one.
        second.Client.QuickJoin(new PropertyTable { ["gametype"] = "Drag" });
        rig.Until(() => second.Client.InRoom, "found the created room");
        Assert.Equal(picky.Client.CurrentRoom.Name, second.Client.CurrentRoom!.Name);
    }

    [Fact]
    public void JoinOrCreateCreatesOnceThenJoins()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "New Room 7");
        // The second call with the same name has to join, which is why B gets JoinedRoom but no
        // CreatedRoom.
        var b = rig.InRoom("B", "New Room 7");
        Assert.True(a.Has("CreatedRoom"));
        Assert.False(b.Has("CreatedRoom"));
        Assert.True(b.Has("JoinedRoom"));
        rig.Until(() => a.Has("Entered:B"), "A sees B");
        Assert.Equal(2, a.Client.CurrentRoom!.PlayerCount);
    }
}
