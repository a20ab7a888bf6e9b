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
        NickName = nickName;
        IsLocal = isLocal;
    }

    /// <summary>Number of the player in the current room, from 1; 0 outside a room.</summary>
    public int ActorNumber { get; internal set; }

    public string NickName { get; internal set; }

    public bool IsLocal { get; }

    /// <summary>The player left with the become-inactive flag.</summary>
    public bool IsInactive { get; internal set; }

    /// <summary>Read-only view of the properties; change the local player's with <see cref="SetCustomProperties"/>.</summary>
    public IReadOnlyDictionary<string, object?> CustomProperties => Properties;

    internal PropertyTable Properties { get; set; } = new();

    /// <summary>The "pNr" the server assigned, or -1 outside a room.</summary>
    public int PlayerNumber => Properties.TryGetValue(PlayerNumberKey, out var v) && v is byte b ? b : -1;

    public bool IsMasterClient => owner?.CurrentRoom is { } room && room.MasterActorNumber == ActorNumber && ActorNumber > 0;

    /// <summary>
    /// Merges <paramref name="changes"/> into the local player's properties (null removes a key) and sends them; every
    /// room member, this client included, then gets the player-properties callback. Only the local player's own
    /// properties can be set (false with an error line otherwise); "pNr" belongs to the server and is left out.
    /// </summary>
    public bool SetCustomProperties(PropertyTable changes)
    {
        if (!IsLocal || owner is null)
        {
            RoomLog.Error($"Only the local player's properties can be set (player {NickName}).");
            return false;
        }
        return owner.SetLocalPlayerProperties(changes);
    }

    public override string ToString() => $"#{ActorNumber} {NickName}";
}
