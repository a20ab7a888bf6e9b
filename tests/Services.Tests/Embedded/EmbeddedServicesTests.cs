/*
 * Starts the embedded room and leaderboard services on loopback ports and checks who ends up
 * hosting them. A start hosts only what does not answer already, and its results are awaitable
 * because the work goes on after the call returns. Errors come through a callback, so the lists
 * that collect them are locked.
 */
using System.Net;
using System.Net.Sockets;
using Drift.Rooms.Client;
using Drift.Services.Embedded;
using Drift.Services.Tests.Leaderboard;

namespace Drift.Services.Tests.Embedded;

public class EmbeddedServicesTests
{
    /// <summary>
    /// Binding to port 0 makes the system pick a free port, which is released on return so that the
    /// service can bind it.
    /// </summary>
    private static int FreeUdpPort()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)socket.LocalEndPoint!).Port;
    }

    [Fact]
    public async Task HostsWhatDoesNotAnswerAndASecondStartUsesWhatTheFirstHosts()
    {
        using var folder = new TempFolder();
        var settings = new EmbeddedServicesSettings
        {
            Rooms = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(FreeUdpPort()), FixedRegion = "eu" },
            LeaderboardUrl = $"http://127.0.0.1:{Ports.Free()}",
            LeaderboardDataFolder = folder.Path,
        };
        var errors = new List<string>();
        settings.OnError = line => { lock (errors) errors.Add(line); };

        // Stays in scope until the test ends: the second start finds running services only while
        // this one lives, and it is disposed after the second.
        await using var first = EmbeddedServices.StartIfNoneRunning(settings);
        Assert.True(await first.HostsRooms);
        Assert.True(await first.HostsLeaderboard);
        Assert.Equal(new Uri(settings.LeaderboardUrl), await first.LeaderboardAddress);

        await using var second = EmbeddedServices.StartIfNoneRunning(settings);
        // False here means the service was found running, not that it failed; the equal addresses
        // and the empty error list tell the two apart.
        Assert.False(await second.HostsRooms);
        Assert.False(await second.HostsLeaderboard);
        Assert.Equal(await first.LeaderboardAddress, await second.LeaderboardAddress);
        lock (errors) Assert.Empty(errors);
    }

    [Fact]
    public async Task AnEndpointThatCannotBeHostedReportsNoAddressAndWhy()
    {
        var errors = new List<string>();
        await using var services = EmbeddedServices.StartIfNoneRunning(new EmbeddedServicesSettings
        {
            Rooms = new RoomClientSettings { Regions = RoomClientSettings.LoopbackRegions(FreeUdpPort()), FixedRegion = "eu" },
            LeaderboardUrl = "http://0.0.0.0:5780", // not loopback: never hosted here, nothing is sent
            OnError = line => { lock (errors) errors.Add(line); },
        });
        // The address is null rather than the refused URL, so a caller cannot go on to use an
        // endpoint that was turned down.
        Assert.Null(await services.LeaderboardAddress);
        Assert.False(await services.HostsLeaderboard);
        lock (errors) Assert.Contains(errors, e => e.Contains("loopback", StringComparison.Ordinal));
    }
}
