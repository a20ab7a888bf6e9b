/*
 * Puts six oversized or malformed requests through the client and checks that each call returns
 * false instead of throwing. After ten more rig steps the client must still be ready and the
 * server must have counted no faults, so a refused request leaves the connection as it was.
 */
using Drift.Rooms;

namespace Drift.Services.Tests.Rooms;

public class ClientValidationTests
{
    public static TheoryData<string> Requests => new() { "unsupported type", "long text", "empty key", "long room name", "long call text", "long options text" };

    [Theory]
    [MemberData(nameof(Requests))]
    public void RequestsBeyondTheLimitsFailLocallyWithoutThrowing(string request)
    {
        using var rig = new RoomTestRig();
        var a = rig.InRoom("A", "Room");
        var view = a.Client.RegisterSceneView(1)!;
        var longText = new string('x', 5000);
        // Creating and joining are tried from outside a room, so that being in one cannot be the
        // cause of the refusal.
        if (request.StartsWith("long room", StringComparison.Ordinal) || request == "long options text")
        {
            a.Client.LeaveRoom();
            rig.Until(() => a.Client.IsReady && !a.Client.InRoom, "A out of the room");
        }
        // "long options text" runs through the default arm, so a new request name without an arm
        // of its own would silently repeat that case.
        bool accepted = request switch
        {
            "unsupported type" => a.Client.LocalPlayer.SetProperties(new PropertyTable { ["when"] = DateTime.Now }),
            "long text" => a.Client.SetRoomProperties(new PropertyTable { ["scene"] = longText }),
            "empty key" => a.Client.LocalPlayer.SetProperties(new PropertyTable { [""] = 1 }),
            "long room name" => a.Client.CreateRoom(new string('r', 65)),
            "long call text" => view.Call("RPCChat", CallTarget.All, "A", longText),
            _ => a.Client.JoinOrCreate("Other", new RoomSettings { Properties = new PropertyTable { ["t"] = longText } }),
        };
        Assert.False(accepted);
        rig.Steps(10);
        Assert.True(a.Client.IsReady);
        Assert.Equal(0, rig.Server.Stats.Faults);
    }
}
