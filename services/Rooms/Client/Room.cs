namespace Drift.Rooms.Client;

/// <summary>The room the client is in, as last reported by the server.</summary>
public sealed class Room
{
    private readonly List<RoomPlayer> players = new();

    internal Room(string name) => Name = name;

    public string Name { get; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public int MaxPlayers { get; internal set; }
    public bool RemoveLeaverObjects { get; internal set; }
    public int MasterActorNumber { get; internal set; }
    public string[] LobbyKeys { get; internal set; } = [];

    /// <summary>The scene the master last loaded for the room; not set before the first load.</summary>
    public SceneLoadRequest Scene { get; internal set; } = new(-1, null);

    public IReadOnlyDictionary<string, object?> Properties => Table;
    internal PropertyTable Table { get; set; } = new();

    /// <summary>Players by actor number, lowest first.</summary>
    public IReadOnlyList<RoomPlayer> Players => players;

    public int PlayerCount => players.Count;

    public RoomPlayer? Master => GetPlayer(MasterActorNumber);

    public RoomPlayer? GetPlayer(int actorNumber)
    {
        for (int i = 0; i < players.Count; i++)
            if (players[i].ActorNumber == actorNumber) return players[i];
        return null;
    }

    internal void AddPlayer(RoomPlayer player)
    {
        int at = 0;
        while (at < players.Count && players[at].ActorNumber < player.ActorNumber) at++;
        players.Insert(at, player);
    }

    internal void RemovePlayer(RoomPlayer player) => players.Remove(player);
}
