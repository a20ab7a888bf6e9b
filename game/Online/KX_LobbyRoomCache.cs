using Drift.Rooms;

namespace Drift.Game;

/// <summary>
/// The lobby's list of open, visible rooms, kept from the room list updates. Cleared on disconnect, so rooms of a
/// lost connection never show again.
/// </summary>
public sealed class KX_LobbyRoomCache
{
    private readonly Dictionary<string, RoomListEntry> rooms = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, RoomListEntry> Rooms => rooms;

    /// <summary>Takes one update: closed, hidden and removed rooms leave, the others are added or replaced.</summary>
    public void Update(IReadOnlyList<RoomListEntry> changes)
    {
        for (int i = 0; i < changes.Count; i++)
        {
            var entry = changes[i];
            if (entry.IsRemoved || !entry.IsOpen || !entry.IsVisible) rooms.Remove(entry.Name);
            else rooms[entry.Name] = entry;
        }
    }

    public void Clear() => rooms.Clear();
}

/// <summary>The room screen's rules over the players' ready flags.</summary>
public static class KX_RoomReady
{
    /// <summary>Player property holding the ready flag.</summary>
    public const string ReadyKey = "ready";

    /// <summary>Longest room name the lobby sends, in characters (the service cuts longer ones).</summary>
    public const int MaxRoomNameChars = 24;

    public static bool IsReady(Drift.Rooms.Client.RoomPlayer player) =>
        player.Properties.TryGetValue(ReadyKey, out var value) && value is true;

    /// <summary>The start button shows only to the master, and only while every player of at least two is ready.</summary>
    public static bool CanStart(bool isMaster, IReadOnlyList<Drift.Rooms.Client.RoomPlayer> players)
    {
        int ready = 0;
        for (int i = 0; i < players.Count; i++)
            if (IsReady(players[i])) ready++;
        return CanStart(isMaster, players.Count, ready);
    }

    /// <summary>The same rule over counts: <paramref name="ready"/> of <paramref name="players"/> are ready.</summary>
    public static bool CanStart(bool isMaster, int players, int ready) => isMaster && players >= 2 && ready == players;

    /// <summary>The room name as sent: trimmed, without control characters, at most <see cref="MaxRoomNameChars"/>.</summary>
    public static string CleanRoomName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return string.Empty;
        var clean = new System.Text.StringBuilder(MaxRoomNameChars);
        foreach (char c in name.Trim())
        {
            if (clean.Length == MaxRoomNameChars) break;
            if (!char.IsControl(c)) clean.Append(c);
        }
        return clean.ToString();
    }
}
