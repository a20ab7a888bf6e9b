using LiteNetLib;

namespace Drift.Rooms.Server;

/// <summary>The server's record of one connected client.</summary>
internal sealed class ClientSession(NetPeer peer, RoomServerSettings settings, double connectedAtSeconds)
{
    public NetPeer Peer { get; } = peer;

    /// <summary>Server clock at connection, in seconds; the greeting is due within the settings' time-out.</summary>
    public double ConnectedAtSeconds { get; } = connectedAtSeconds;
    public bool Welcomed { get; set; }
    public string Nickname { get; set; } = string.Empty;
    public PropertyTable Properties { get; set; } = new();
    public ServerRoom? Room { get; set; }
    public int ActorNumber { get; set; }
    public int PlayerNumber { get; set; } = -1;
    public bool InLobby { get; set; }
    public int Faults { get; set; }
    public bool Disconnecting { get; set; }
    public long RateLimitedDrops { get; set; }

    /// <summary>Refused forgeries so far.</summary>
    public long Forgeries { get; set; }

    /// <summary>Forgeries still tolerated; empty means the client keeps forging and is disconnected.</summary>
    public TokenBucket ForgeryAllowance { get; } = new(settings.ForgeriesPerSecond, settings.ForgeryBurst);
    public TokenBucket Reliable { get; } = new(settings.ReliableMessagesPerSecond, settings.ReliableMessagesPerSecond * 2);
    public TokenBucket Stream { get; } = new(settings.StreamPacketsPerSecond, settings.StreamPacketsPerSecond * 2);

    public override string ToString() => $"client {Peer.Id} ({Peer.Address}:{Peer.Port})";
}
