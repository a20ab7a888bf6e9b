using System.Net;
using System.Net.Sockets;
using Drift.Rooms.Client;
using Drift.Rooms.Server;

namespace Drift.Rooms.Hosting;

/// <summary>
/// Starts an in-process room server when nothing listens at the client's loopback endpoint, so the game can play
/// online on one machine without a separately started server.
/// </summary>
public static class EmbeddedRoomHost
{
    /// <summary>
    /// Checks the endpoint of the client's fixed region (the first region when none is fixed). When it is a loopback
    /// address and its UDP port is free, starts a server there on its own thread with the client's application id and
    /// version and returns it (dispose it on exit); returns null when a server already holds the port or the endpoint
    /// is not local.
    /// </summary>
    public static RoomServer? StartIfNoneRunning(RoomClientSettings clientSettings, RoomServerSettings? serverSettings = null)
    {
        string region = clientSettings.FixedRegion;
        RegionEndpoint endpoint;
        if (region.Length == 0)
        {
            using var first = clientSettings.Regions.GetEnumerator();
            if (!first.MoveNext()) return null;
            endpoint = first.Current.Value;
        }
        else if (!clientSettings.Regions.TryGetValue(region, out endpoint)) return null;

        if (!IPAddress.TryParse(endpoint.Host, out var address) || !IPAddress.IsLoopback(address)) return null;
        if (!PortIsFree(address, endpoint.Port)) return null;

        var settings = serverSettings ?? new RoomServerSettings();
        settings.ApplicationId = clientSettings.ApplicationId;
        settings.ApplicationVersion = clientSettings.ApplicationVersion;
        settings.BindAddress = address.ToString();
        var server = new RoomServer(settings);
        if (!server.Start(endpoint.Port)) return null;
        server.StartThread();
        RoomLog.Info($"Started an embedded room server on {address}:{endpoint.Port}.");
        return server;
    }

    private static bool PortIsFree(IPAddress address, int port)
    {
        try
        {
            using var probe = new UdpClient(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
