namespace Drift.Rooms;

/// <summary>Settings of a new room.</summary>
public sealed class RoomSettings
{
    /// <summary>Listed in the lobby and found by random joins; default true.</summary>
    public bool IsVisible { get; set; } = true;

    /// <summary>Players may join; default true.</summary>
    public bool IsOpen { get; set; } = true;

    /// <summary>Most players at once, 1 to the server's limit; 0 means the server's limit. Default 4.</summary>
    public int MaxPlayers { get; set; } = 4;

    /// <summary>When a player leaves, their networked objects and buffered calls are removed for everybody; default true.</summary>
    public bool RemoveLeaverObjects { get; set; } = true;

    /// <summary>Initial room properties (for example "scene" and "gametype").</summary>
    public PropertyTable Properties { get; set; } = new();

    /// <summary>Keys of <see cref="Properties"/> shown in room lists and used by random joins.</summary>
    public string[] LobbyKeys { get; set; } = [];
}

/// <summary>One entry of a lobby room list update.</summary>
public sealed class RoomListEntry
{
    public required string Name { get; init; }
    public int PlayerCount { get; init; }
    public int MaxPlayers { get; init; }
    public bool IsOpen { get; init; }
    public bool IsVisible { get; init; }

    /// <summary>The room is gone or hidden; drop it from any cached list.</summary>
    public bool IsRemoved { get; init; }

    /// <summary>Only the properties the room lists in the lobby.</summary>
    public PropertyTable Properties { get; init; } = new();

    public override string ToString() => $"{Name} {PlayerCount}/{MaxPlayers}{(IsOpen ? "" : " closed")}{(IsRemoved ? " removed" : "")}";
}

/// <summary>A scene the master asked every member to load: by build index (0 and up) or, when the index is -1, by name.</summary>
public readonly record struct SceneLoadRequest(int BuildIndex, string? SceneName)
{
    public bool IsSet => BuildIndex >= 0 || !string.IsNullOrEmpty(SceneName);
}
