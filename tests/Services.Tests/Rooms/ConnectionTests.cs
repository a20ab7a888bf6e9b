/*
 * Follows a client's connection from Connect to the disconnect callback and checks the cause
 * reported for each way it can end. Most tests let RoomTestRig drive server and clients, and wait
 * with Until because results arrive through callbacks some steps later. The embedded host test
 * works without the rig, over a loopback port of its own, and has to pump its client by hand.
 */
using Drift.Rooms;
using Drift.Rooms.Client;
using Drift.Rooms.Hosting;
using System.Net;
using System.Net.Sockets;

namespace Drift.Services.Tests.Rooms;

public class ConnectionTests
{
    [Fact]
    public void ConnectReportsStateRegionAndCountsThenDisconnectsOnRequest()
    {
        using var rig = new RoomTestRig();
        var a = rig.Connect("Ann");
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        Assert.Equal("ConnectedToMaster", a.Client.StateName);
        Assert.Equal("eu", a.Client.ConnectedRegion);
        Assert.True(a.Has("ConnectedToMaster"));

        var b = rig.InRoom("Bob", "Room one");
        // Ann is counted too: she and Bob make two players, and only Bob is in a room.
        rig.Until(() => a.Client.PlayersOnline == 2 && a.Client.RoomsOnline == 1, "counts reach Ann");
        Assert.True(b.Client.LatencyMs >= 0);

        a.Client.Disconnect();
        rig.Until(() => a.Disconnects.Count == 1, "disconnect callback");
        Assert.Equal(DisconnectCause.ClientRequest, a.Disconnects[0]);
        Assert.Equal(ClientState.Disconnected, a.Client.State);
        Assert.False(a.Client.IsReady);
        rig.Until(() => b.Client.PlayersOnline == 1, "count drops");
    }

    [Fact]
    public void OtherApplicationVersionIsRefused()
    {
        using var rig = new RoomTestRig();
        var old = rig.AddClient("Old", rig.ClientSettings(version: "6"));
        // Connect succeeds because the request can be sent; the refusal comes from the server
        // later, as a disconnect callback.
        Assert.True(old.Client.Connect());
        rig.Until(() => old.Disconnects.Count == 1, "refusal");
        Assert.Equal(DisconnectCause.InvalidApplication, old.Disconnects[0]);
        Assert.Equal(0, rig.Server.ConnectedClients);
    }

    [Fact]
    public void UnknownRegionFailsTheConnectWithACause()
    {
        using var rig = new RoomTestRig();
        var settings = rig.ClientSettings();
        settings.FixedRegion = "mars";
        var c = rig.AddClient("Cy", settings);
        // Unlike a refusal by the server, an unknown region makes Connect itself return false. The
        // cause still arrives through the callback, so a caller sees both.
        Assert.False(c.Client.Connect());
        rig.Until(() => c.Disconnects.Count == 1, "cause reported");
        Assert.Equal(DisconnectCause.InvalidRegion, c.Disconnects[0]);
        Assert.Equal(ClientState.Disconnected, c.Client.State);
    }

    [Fact]
    public void ServerShutdownReachesClients()
    {
        var rig = new RoomTestRig();
        var a = rig.InRoom("Ann", "Room one");
        rig.Server.Stop();
        rig.Until(() => a.Disconnects.Count == 1, "shutdown noticed");
        Assert.Equal(DisconnectCause.ServerShutdown, a.Disconnects[0]);
        Assert.False(a.Client.InRoom);
        rig.Dispose();
    }

    [Fact]
    public void EmbeddedHostStartsOnlyWhenThePortIsFree()
    {
        int port;
        // Binding to port 0 lets the system pick a free port. The probe is disposed before the
        // host starts, which frees that port again.
        using (var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0))) port = ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
        var settings = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(port) };

        using var host = EmbeddedRoomHost.StartIfNoneRunning(settings);
        Assert.NotNull(host);
        // The first host still holds the port, so a second start yields null instead of another
        // host.
        Assert.Null(EmbeddedRoomHost.StartIfNoneRunning(settings));

        using var client = new RoomClient(settings);
        Assert.True(client.Connect());
        // Each turn advances the client by 0.02 s and sleeps 1 ms, so the wait ends after at most
        // 2000 turns, or 40 s of client time.
        for (int i = 0; i < 2000 && !client.IsReady; i++)
        {
            client.Pump(0.02);
            Thread.Sleep(1);
        }
        Assert.True(client.IsReady);
        client.Disconnect();
        host!.Stop();
    }
}
