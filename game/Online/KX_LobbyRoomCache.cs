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
