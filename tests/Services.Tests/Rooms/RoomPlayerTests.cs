/*
 * Runs real clients against an in-process server to check what room members learn of each other:
 * numbers, properties, nicknames, the master role, kicks and scene loads. Clients join in a fixed
 * order, because that order decides actor numbers and the first master. A request shows on other
 * clients only after further steps, so the tests wait with Until for a log entry or a state.
 * Refusals made by the client itself are asserted at once from the return value, while refusals
 * made by the server are provoked with raw packets or calls that really go out.
 */
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Services.Tests.Rooms;

public class RoomPlayerTests
{
    [Fact]
    public void ActorNumbersCountFromOneAndPlayerNumbersReuseTheLowestFree()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var c = rig.InRoom("C", "Room");
        Assert.Equal([1, 2, 3], new[] { a, b, c }.Select(x => x.Client.LocalPlayer.ActorNumber));
        Assert.Equal([0, 1, 2], new[] { a, b, c }.Select(x => x.Client.LocalPlayer.PlayerNumber));
        // The player number is also kept as a byte in the property table under "pNr", which is how
        // other members can read it.
        Assert.Equal((byte)1, b.Client.LocalPlayer.Properties["pNr"]);

        b.Client.LeaveRoom();
        rig.Until(() => a.Has("Left:B"), "B gone");
        Assert.Equal(-1, b.Client.LocalPlayer.PlayerNumber);
        var d = rig.InRoom("D", "Room");
        // Actor numbers are not reused: D gets 4 although B's 2 is free. Player numbers are: A and
        // C hold 0 and 2, so D takes the 1 that B gave up.
        Assert.Equal(4, d.Client.LocalPlayer.ActorNumber);
        Assert.Equal(1, d.Client.LocalPlayer.PlayerNumber);
        rig.Until(() => a.Client.CurrentRoom!.GetPlayer(4)?.PlayerNumber == 1, "A sees D's number");
    }

    [Fact]
    public void ReadyFlagReachesEveryMemberTheSenderToo()
    {
        using var rig = new RoomTestRig();
        var a = rig.Connect("A");
        // Set before the room exists, so B, who joins later, must get the flag from the room state
        // handed over on joining and not from a change notice.
        a.Client.LocalPlayer.SetProperties(new PropertyTable { ["Ready"] = false });
        a.Client.JoinOrCreate("Room");
        rig.Until(() => a.Client.InRoom, "A in");
        var b = rig.InRoom("B", "Room");
        Assert.Equal(false, b.Client.CurrentRoom!.GetPlayer(1)!.Properties["Ready"]);

        b.Client.LocalPlayer.SetProperties(new PropertyTable { ["Ready"] = true });
        rig.Until(() => a.Has("PlayerProps:B:Ready=True") && b.Has("PlayerProps:B:Ready=True"), "both notified");
        Assert.Equal(true, a.Client.CurrentRoom!.GetPlayer(2)!.Properties["Ready"]);

        b.Client.LocalPlayer.SetProperties(new PropertyTable { ["Ready"] = false });
        rig.Until(() => a.Has("PlayerProps:B:Ready=False"), "toggled back");
    }

    [Fact]
    public void PlayersSetOnlyTheirOwnPropertiesAndNeverThePlayerNumber()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        rig.Until(() => b.Client.CurrentRoom!.PlayerCount == 2, "B sees A");
        var remoteA = b.Client.CurrentRoom!.GetPlayer(1)!;
        // B holds A's player object but does not own it, so the call returns false without any
        // step being run.
        Assert.False(remoteA.SetProperties(new PropertyTable { ["Ready"] = true }));

        // The whole own table sent back, "pNr" included, changes the other keys only.
        var table = new PropertyTable(b.Client.LocalPlayer.Properties) { ["Ready"] = false, ["pNr"] = (byte)0 };
        Assert.True(b.Client.LocalPlayer.SetProperties(table));
        Assert.Equal(1, b.Client.LocalPlayer.PlayerNumber);
        rig.Until(() => a.Has("PlayerProps:B:Ready=False"), "Ready=false applied");

        // A forged packet that names "pNr" is stripped by the server; the other key still applies.
        var w = new Drift.Rooms.Protocol.ByteWriter();
        w.WriteByte((byte)Drift.Rooms.Protocol.MessageType.SetPlayerProperties);
        Drift.Rooms.Protocol.WireValues.WriteTable(w, new PropertyTable { ["pNr"] = (byte)0, ["Ready"] = true });
        b.Client.SendRawForTest(w.AsSpan().ToArray(), reliable: true);
        rig.Until(() => a.Has("PlayerProps:B:Ready=True"), "Ready applied");
        // A has already seen Ready=True from the same packet, so the number is known to have been
        // left alone and is not merely late.
        Assert.Equal(1, a.Client.CurrentRoom!.GetPlayer(2)!.PlayerNumber);
    }

    [Fact]
    public void NicknameChangesAreSeenByTheRoom()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        b.Client.Nickname = "Bobby";
        rig.Until(() => a.Client.CurrentRoom!.GetPlayer(2)?.Nickname == "Bobby", "rename seen");
        // One case of a name that is too long: with 33 characters the setter keeps the old name,
        // which the next line reads back without a step.
        b.Client.Nickname = new string('x', 33);
        Assert.Equal("Bobby", b.Client.Nickname);
    }

    [Fact]
    public void MasterPassesToTheLowestRemainingActorAndOnlyTheMasterChangesTheRoom()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var c = rig.InRoom("C", "Room");
        Assert.True(a.Client.IsMaster);
        Assert.Equal("A", c.Client.CurrentRoom!.Master!.Nickname);

        // B is not master, so both requests are turned down on the client and no waiting is
        // needed.
        Assert.False(b.Client.SetRoomProperties(new PropertyTable { ["scene"] = "x" }));
        Assert.False(b.Client.SetRoomOpen(false));

        a.Client.SetRoomProperties(new PropertyTable { ["scene"] = "Harbour" });
        rig.Until(() => b.Has("RoomProps:scene=Harbour") && a.Has("RoomProps:scene=Harbour"), "room props");

        a.Client.LeaveRoom();
        // Actors 2 and 3 remain after actor 1 leaves, so the role goes to 2, which is B.
        rig.Until(() => b.Has("Master:B") && c.Has("Master:B"), "master switched");
        Assert.True(b.Client.IsMaster);
        Assert.True(b.Client.CurrentRoom!.GetPlayer(2)!.IsMaster);
        Assert.True(a.Has("LeftRoom"));
        // Leaving a room keeps the connection open, so A could join another room from here.
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
    }

    [Fact]
    public void OnlyTheMasterCanKickAndTheKickedClientLeaves()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var c = rig.InRoom("C", "Room");
        rig.Until(() => b.Client.CurrentRoom!.PlayerCount == 3, "all in");

        Assert.False(b.Client.KickPlayer(b.Client.CurrentRoom!.GetPlayer(3)!));
        // The type byte is followed by C's actor number, 3, as a four-byte integer with the low
        // byte first. Sending it raw bypasses the client's own check above, so the server has to
        // refuse it.
        var forged = new byte[] { (byte)Drift.Rooms.Protocol.MessageType.KickPlayer, 3, 0, 0, 0 };
        b.Client.SendRawForTest(forged, reliable: true);
        // A refusal gives no event to wait for, so a fixed 15 steps (0.3 s of simulated time) give
        // a wrong kick the chance to show.
        rig.Steps(15);
        Assert.True(c.Client.InRoom);

        Assert.True(a.Client.KickPlayer(a.Client.CurrentRoom!.GetPlayer(3)!));
        rig.Until(() => c.Has("LeftRoom") && b.Has("Left:C"), "C removed");
        // Comparing the filtered log checks the order and also that neither event is raised twice.
        Assert.Equal(["Kicked", "LeftRoom"], c.Log.Where(e => e is "Kicked" or "LeftRoom"));
        Assert.False(c.Client.InRoom);
        Assert.True(c.Client.IsReady);
    }

    [Fact]
    public void KickCallFromAPlayerWhoIsNotMasterNeverArrives()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var c = rig.InRoom("C", "Room");
        // All three clients need view 1 and a logging handler for the call, otherwise a missing
        // log entry would prove nothing.
        foreach (var x in new[] { a, b, c }) x.LogCall(x.Client.RegisterSceneView(1)!, "KickPlayerRPC", ValueKind.Text);

        b.Client.FindView(1)!.Call("KickPlayerRPC", CallTarget.All, "C");
        a.Client.FindView(1)!.Call("KickPlayerRPC", CallTarget.All, "B");
        // The permitted call serves as the waiting point, since the refused one leaves nothing to
        // wait for.
        rig.Until(() => c.Has("KickPlayerRPC(A:B)"), "master's call arrives");
        // Entries read as name(sender:argument), so this prefix catches a call from B whatever its
        // argument.
        Assert.DoesNotContain(c.Log, e => e.StartsWith("KickPlayerRPC(B", StringComparison.Ordinal));
        Assert.True(a.Has("KickPlayerRPC(A:B)"));
    }

    [Fact]
    public void MasterSceneLoadReachesSyncedMembersAndLateJoinersBeforeTheirBufferedEvents()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        // Following the room's scene is a choice of each client: A, B and later D turn it on,
        // while C leaves it off and must load nothing.
        a.Client.FollowRoomScene = true;
        var b = rig.Connect("B");
        b.Client.FollowRoomScene = true;
        b.Client.JoinRoom("Room");
        var c = rig.InRoom("C", "Room");
        rig.Until(() => b.Client.InRoom, "B in");
        Assert.False(b.Client.LoadSceneForRoom(2));

        Assert.True(a.Client.LoadSceneForRoom(3));
        // The master loads the scene itself, within the call and before any step.
        Assert.Equal(3, Assert.Single(a.SceneLoads).BuildIndex);
        rig.Until(() => b.SceneLoads.Count == 1, "B loads");
        Assert.Equal(3, b.SceneLoads[0].BuildIndex);
        rig.Steps(10);
        Assert.Empty(c.SceneLoads);

        var controllerView = a.Client.RegisterSceneView(5)!;
        // AllBuffered makes the server keep the call for later joiners; D has to receive it, but
        // not before its scene is loaded.
        controllerView.Call("NetworkPlayerSpawned", CallTarget.AllBuffered, 1001);

        var d = rig.Connect("D");
        d.Client.FollowRoomScene = true;
        // Keeps D's load unfinished until Loading is set to false, which opens a gap in which an
        // early delivery would be noticed.
        d.HoldLoads = true;
        d.Client.JoinRoom("Room");
        rig.Until(() => d.SceneLoads.Count == 1, "late joiner loads the room's scene");
        rig.Steps(20);
        Assert.DoesNotContain(d.Log, e => e.StartsWith("NetworkPlayerSpawned", StringComparison.Ordinal));

        // The view and its handler are registered while the load is still held, as the call needs
        // a receiver once the load ends.
        d.LogCall(d.Client.RegisterSceneView(5)!, "NetworkPlayerSpawned", ValueKind.Int);
        d.Loading = false;
        rig.Until(() => d.Has("NetworkPlayerSpawned(A:1001)"), "buffered call after the load");
        Assert.True(d.Log.IndexOf("LoadScene:3:") < d.Log.IndexOf("NetworkPlayerSpawned(A:1001)"));
    }
}
