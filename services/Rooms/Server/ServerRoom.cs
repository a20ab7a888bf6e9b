namespace Drift.Rooms.Server;

/// <summary>A buffered call or networked instantiation kept for players who join later, as the ready message bytes.</summary>
internal sealed record CachedEvent(int SenderActor, int ViewId, bool IsInstantiation, byte[] Payload, string? CallName = null);

/// <summary>The server's state of one room.</summary>
internal sealed class ServerRoom(string name, long order)
{
    public string Name { get; } = name;
    public long CreationOrder { get; } = order;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int MaxPlayers { get; set; }
    public bool RemoveLeaverObjects { get; set; } = true;
    public PropertyTable Properties { get; set; } = new();
    public string[] ListedKeys { get; set; } = [];

    /// <summary>Players by actor number, lowest first (new actors are always the highest).</summary>
    public List<ClientSession> Players { get; } = new();

    public int NextActorNumber { get; set; } = 1;
    public int MasterActorNumber { get; set; }
    public RoomCache Cache { get; } = new();

    /// <summary>Instantiated view id to the actor number of its owner.</summary>
    public Dictionary<int, int> ViewOwners { get; } = new();

    public int SceneIndex { get; set; } = -1;
    public string SceneName { get; set; } = string.Empty;

    /// <summary>Lobby members may hold an entry for this room (so hiding or removing it must be announced).</summary>
    public bool ListedInLobby { get; set; }
    public bool Removed { get; set; }

    public bool IsFull => Players.Count >= MaxPlayers;

    public ClientSession? Find(int actor)
    {
        foreach (var p in Players)
            if (p.ActorNumber == actor) return p;
        return null;
    }

    /// <summary>The lowest player number from 0 that no player in the room holds.</summary>
    public int LowestFreePlayerNumber()
    {
        for (int n = 0; ; n++)
        {
            bool used = false;
            foreach (var p in Players)
                if (p.PlayerNumber == n) { used = true; break; }
            if (!used) return n;
        }
    }

    public bool IsListedKey(string key) => Array.IndexOf(ListedKeys, key) >= 0;

    public RoomListEntry ToInfo(bool removed)
    {
        var listed = new PropertyTable();
        if (!removed)
            foreach (var key in ListedKeys)
                if (Properties.TryGetValue(key, out var v)) listed[key] = v;
        return new RoomListEntry
        {
            Name = Name, PlayerCount = removed ? 0 : Players.Count, MaxPlayers = MaxPlayers, IsOpen = IsOpen && !removed,
            IsVisible = IsVisible && !removed, IsRemoved = removed, Properties = listed,
        };
    }
}
