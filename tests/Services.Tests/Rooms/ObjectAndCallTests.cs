/*
 * Covers remote calls between views and the networked objects that players spawn. Calls go to
 * handlers registered by name and argument kinds on a view, and scene views share a fixed id that
 * each client registers for itself. A call to All runs on the sender at once and reaches the
 * others through the server; the buffered form is also kept for players who join later.
 * Instantiations follow the same pattern: local at first, then announced, then refused or replayed
 * by the server.
 */
using System.Numerics;
using Drift.Rooms;
using Drift.Rooms.Client;

namespace Drift.Services.Tests.Rooms;

public class ObjectAndCallTests
{
    [Fact]
    public void CallsCarryEveryArgumentTypeAndTheStampedSender()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var kinds = new[] { ValueKind.Int, ValueKind.Float, ValueKind.Bool, ValueKind.Text, ValueKind.Vector3, ValueKind.Quaternion };
        RemoteCall? got = null;
        var values = new List<CallValue>();
        // The arguments are copied out inside the handler, so the checks on them do not depend on
        // the call's own list afterwards.
        b.Client.RegisterSceneView(7)!.RegisterCall("Mixed", call => { got = call; values.AddRange(call.Arguments); }, kinds);
        a.LogCall(a.Client.RegisterSceneView(7)!, "Mixed", kinds);

        var q = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0.125f);
        a.Client.FindView(7)!.Call("Mixed", CallTarget.All, 42, 1.5f, true, "hello", new Vector3(1, 2, 3), q);
        // Checked without stepping the rig: for All, the sender's own handler has already run when
        // Call returns.
        Assert.Contains(a.Log, e => e.StartsWith("Mixed(A:42,1.5,true,hello", StringComparison.Ordinal));
        rig.Until(() => got != null, "call arrives");
        Assert.Equal("A", got!.Sender!.Nickname);
        // Actor numbers follow the order of joining, and A entered first.
        Assert.Equal(1, got.SenderActorNumber);
        Assert.Equal(42, values[0].AsInt);
        Assert.Equal(1.5f, values[1].AsFloat);
        Assert.True(values[2].AsBool);
        Assert.Equal("hello", values[3].AsText);
        Assert.Equal(new Vector3(1, 2, 3), values[4].AsVector3);
        Assert.Equal(q, values[5].AsQuaternion);
    }

    [Fact]
    public void OthersSkipsTheSenderAndMismatchedArgumentsNeverReachTheHandler()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        a.LogCall(a.Client.RegisterSceneView(2)!, "SyncCollision", ValueKind.Int, ValueKind.Vector3);
        b.LogCall(b.Client.RegisterSceneView(2)!, "SyncCollision", ValueKind.Int, ValueKind.Vector3);

        // Text is sent where an int is registered. It goes first, so by the time the valid call
        // arrives a delivered mismatch would already be in B's log.
        a.Client.FindView(2)!.Call("SyncCollision", CallTarget.Others, "wrong", Vector3.One);
        a.Client.FindView(2)!.Call("SyncCollision", CallTarget.Others, 5, Vector3.UnitY);
        rig.Until(() => b.Has("SyncCollision(A:5,<0, 1, 0>)"), "typed call arrives");
        Assert.Single(b.Log, e => e.StartsWith("SyncCollision", StringComparison.Ordinal));
        Assert.DoesNotContain(a.Log, e => e.StartsWith("SyncCollision", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlerThatSendsACallKeepsItsOwnArguments()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var view = a.Client.RegisterSceneView(3)!;
        string? seen = null;
        view.RegisterCall("Inner", _ => { }, ValueKind.Int);
        view.RegisterCall("Outer", call =>
        {
            // The inner handler runs to its end inside this call, before the outer one reads its
            // text. If both calls shared one argument buffer, 99 would have replaced "mine" by
            // then.
            view.Call("Inner", CallTarget.All, 99);
            seen = call.GetText(0);
        }, ValueKind.Text);
        view.Call("Outer", CallTarget.All, "mine");
        Assert.Equal("mine", seen);
    }

    [Fact]
    public void InstantiationIsLocalAtOnceAndAnnouncedWithOwnerAndUniqueIds()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var carA = a.Spawn();
        var carB = b.Spawn("Net Vehicles/Van");
        Assert.Single(a.Created);
        Assert.True(carA.IsMine);
        // The id range comes from the actor number: player 1 gets 1001 to 1999 and player 2 gets
        // 2001 to 2999. Clients can therefore number new objects at once without colliding.
        Assert.InRange(carA.ViewId, 1001, 1999);
        Assert.InRange(carB.ViewId, 2001, 2999);

        rig.Until(() => b.Client.FindView(carA.ViewId) != null && a.Client.FindView(carB.ViewId) != null, "announced");
        var remote = b.Client.FindView(carA.ViewId)!;
        Assert.False(remote.IsMine);
        Assert.Equal("A", remote.Owner!.Nickname);
        Assert.Equal(new Vector3(1, 2, 3), remote.SpawnPosition);
        Assert.Equal("Player Cars/Red", remote.ResourcePath);

        // B does not own this car, so its destroy request fails locally; the owner's request below
        // succeeds and spreads to B.
        Assert.False(b.Client.Destroy(remote));
        Assert.True(a.Client.Destroy(carA));
        rig.Until(() => b.Destroyed.Contains(carA.ViewId), "networked destroy");
        Assert.Null(b.Client.FindView(carA.ViewId));
    }

    [Fact]
    public void OnlyRegisteredTemplatesCanBeInstantiated()
    {
        using var rig = new RoomTestRig(s => s.NetworkTemplates.Add("Props/Cone"));
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        // The unregistered object exists on A until the server's refusal destroys it there, and B
        // never gets to see it.
        var rogue = a.Spawn("Secrets/Turret");
        var cone = a.Spawn("Props/Cone");
        rig.Until(() => a.Destroyed.Contains(rogue.ViewId) && b.Client.FindView(cone.ViewId) != null, "refusal and allowed prop");
        Assert.Null(b.Client.FindView(rogue.ViewId));
        // Here the client itself returns null at once, unlike the path above, which gave a local
        // object first.
        Assert.Null(a.Client.Instantiate("Player Cars/Missing", Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void LateJoinerGetsBufferedCallsAndInstantiationsInOrder()
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var b = rig.InRoom("B", "Room");
        var controllerA = a.Client.RegisterSceneView(1)!;
        var car = a.Spawn();
        controllerA.Call("NetworkPlayerSpawned", CallTarget.AllBuffered, car.ViewId);
        controllerA.Call("RPCChat", CallTarget.AllBuffered, "A", "first");
        var controllerB = b.Client.RegisterSceneView(1)!;
        b.LogCall(controllerB, "RPCChat", ValueKind.Text, ValueKind.Text);
        // Messages from two senders have no fixed order between them. Waiting until B has seen A's
        // line makes sure that B's line is cached after it.
        rig.Until(() => b.Has("RPCChat(A:A,first)"), "A's calls reached the room first");
        controllerB.Call("RPCChat", CallTarget.AllBuffered, "B", "second");
        // Others is not a buffered target, so this line must be missing from what C receives.
        b.Client.FindView(1)!.Call("RPCChat", CallTarget.Others, "B", "not kept");
        rig.Sync(b);

        var c = rig.Connect("C");
        // The view and its handlers are set up before joining, since the cached calls are replayed
        // as part of entering the room.
        var controllerC = c.Client.RegisterSceneView(1)!;
        c.LogCall(controllerC, "NetworkPlayerSpawned", ValueKind.Int);
        c.LogCall(controllerC, "RPCChat", ValueKind.Text, ValueKind.Text);
        c.Client.JoinRoom("Room");
        rig.Until(() => c.Has("RPCChat(B:B,second)"), "buffered calls");
        var relevant = c.Log.Where(e => e.StartsWith("Created") || e.Contains("(")).ToList();
        // Objects and calls have to come back in one common order. NetworkPlayerSpawned carries
        // the car's view id, so a handler can look the car up only if it was created first.
        Assert.Equal(["Created:Player Cars/Red", $"NetworkPlayerSpawned(A:{car.ViewId})", "RPCChat(A:A,first)", "RPCChat(B:B,second)"], relevant);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeaversObjectsAndCallsGoWithThemWhenCleanUpIsOn(bool cleanUp)
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room", new RoomSettings { RemoveLeaverObjects = cleanUp });
        var b = rig.InRoom("B", "Room");
        var car = b.Spawn();
        b.Client.RegisterSceneView(1)!.Call("RPCChat", CallTarget.AllBuffered, "B", "hi");
        rig.Until(() => a.Client.FindView(car.ViewId) != null, "A sees B's car");

        b.Client.LeaveRoom();
        rig.Until(() => a.Has("Left:B"), "B left");
        // The leaver loses its own objects whatever the room setting is; RemoveLeaverObjects only
        // decides what happens for those who stay and those who join later.
        rig.Until(() => b.Destroyed.Contains(car.ViewId), "the leaver drops its own objects");
        if (cleanUp) rig.Until(() => a.Destroyed.Contains(car.ViewId), "A drops B's car");

        var c = rig.Connect("C");
        c.LogCall(c.Client.RegisterSceneView(1)!, "RPCChat", ValueKind.Text, ValueKind.Text);
        c.Client.JoinRoom("Room");
        rig.Until(() => c.Client.InRoom, "C in");
        rig.Sync(c);
        Assert.Equal(!cleanUp, c.Has("Created:Player Cars/Red"));
        // When clean-up is off the call is still replayed, but its sender has left, so the name
        // before the colon is empty.
        Assert.Equal(!cleanUp, c.Log.Any(e => e.StartsWith("RPCChat(:B,hi)", StringComparison.Ordinal)));
        // For the case without clean-up this is the check that A still has the car, since nothing
        // was awaited for it above.
        Assert.Equal(cleanUp, a.Destroyed.Contains(car.ViewId));
    }

    [Fact]
    public void BufferedCacheIsCapped()
    {
        using var rig = new RoomTestRig(s => s.MaxCachedEventsPerRoom = 3);
        var a = rig.InRoom("A", "Room");
        var view = a.Client.RegisterSceneView(1)!;
        for (int i = 0; i < 5; i++) view.Call("RPCChat", CallTarget.AllBuffered, "A", $"line {i}");
        // Makes sure that all five calls have reached the server before C joins, so the three
        // lines C sees are due to the cap and not to timing.
        rig.Sync(a);
        var c = rig.Connect("C");
        c.LogCall(c.Client.RegisterSceneView(1)!, "RPCChat", ValueKind.Text, ValueKind.Text);
        c.Client.JoinRoom("Room");
        rig.Until(() => c.Client.InRoom, "C in");
        rig.Sync(c);
        Assert.Equal(3, c.Log.Count(e => e.StartsWith("RPCChat", StringComparison.Ordinal)));
        Assert.True(c.Has("RPCChat(A:A,line 2)"));
    }
}
