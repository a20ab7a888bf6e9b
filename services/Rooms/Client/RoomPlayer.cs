namespace Drift.Rooms.Client;

/// <summary>A player as this client sees them: nickname, actor number in the room, custom properties.</summary>
public sealed class RoomPlayer
{
    /// <summary>Key of the player number the server assigns at join (a byte, the lowest free number from 0).</summary>
    public const string PlayerNumberKey = "pNr";

    private readonly RoomClient? owner;

    internal RoomPlayer(RoomClient? owner, int actorNumber, string nickName, bool isLocal)
    {
        this.owner = owner;
        ActorNumber = actorNumber;
        Nickname = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Number of the player in the current room, from 1; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string Nickname { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>The player left with the become-inactive flag.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>Read-only view of the properties; change the local player's with <see cref="SetProperties"/>.</summary>
    public IReadOnlyDictionary<string, object?> Properties => Table;

    internal PropertyTable Table { get; set; } = new();

    /// <summary>The "pNr" the server assigned, or -1 outside a room.</summary>
    public int PlayerNumber => Table.TryGetValue(PlayerNumberKey, out var v) && v is byte b ? b : -1;

    public bool IsMaster => owner?.CurrentRoom is { } room && room.MasterActorNumber == ActorNumber && ActorNumber > 0;

    /// <summary>
    /// Merges <paramref name="changes"/> into the local player's properties (null removes a key) and sends them; every
    /// room member, this client included, then gets OnPlayerPropertiesChanged. Only the local player's own
    /// properties can be set (false with an error line otherwise); "pNr" belongs to the server and is left out.
    /// </summary>
    public bool SetProperties(PropertyTable changes)
    {
        if (!IsLocal || owner is null)
        {
            RoomLog.Error($"Only the local player's properties can be set (player {Nickname}).");
            return false;
        }
        return owner.SetLocalPlayerProperties(changes);
    }

    public override string ToString() => $"#{ActorNumber} {Nickname}";
}
