/*
 * Turns room settings and lobby list entries into bytes and back. Fields carry no tags, so a
 * reader must take them in the order its writer put them, and the two change together. Property
 * tables and key lists go through WireValues. Readers return false at the first field that is
 * missing or over its limit: the caller's limits for settings, WireLimits.Client for list entries.
 */
namespace Drift.Rooms.Protocol;

/// <summary>Encoding of room options and room list entries, shared by client and server.</summary>
public static class RoomWire
{
    public static void WriteOptions(ByteWriter w, RoomSettings options)
    {
        w.WriteBool(options.IsVisible);
        w.WriteBool(options.IsOpen);
        // Clamped because one byte carries it: 300 goes out as 255, where a bare cast would send
        // 44, and -5 as 0.
        w.WriteByte((byte)Math.Clamp(options.MaxPlayers, 0, 255));
        w.WriteBool(options.RemoveLeaverObjects);
        WireValues.WriteTable(w, options.Properties);
        WireValues.WriteStrings(w, options.LobbyKeys);
    }

    public static bool TryReadOptions(ByteReader r, in WireLimits limits, out RoomSettings options)
    {
        options = new RoomSettings();
        if (!r.TryReadBool(out bool visible) || !r.TryReadBool(out bool open) || !r.TryReadByte(out byte max)
            || !r.TryReadBool(out bool cleanup)) return false;
        if (!WireValues.TryReadTable(r, limits, out var props)) return false;
        if (!WireValues.TryReadStrings(r, limits.MaxProperties, limits.MaxPropertyKeyChars, out var listed)) return false;
        // Assigned only once all the fields are decoded, so after false the caller holds default
        // settings, not a half-filled mix.
        options.IsVisible = visible;
        options.IsOpen = open;
        options.MaxPlayers = max;
        options.RemoveLeaverObjects = cleanup;
        options.Properties = props;
        options.LobbyKeys = listed;
        return true;
    }

    public static void WriteRoomInfo(ByteWriter w, RoomListEntry info)
    {
        w.WriteString(info.Name);
        w.WriteByte((byte)Math.Clamp(info.PlayerCount, 0, 255));
        w.WriteByte((byte)Math.Clamp(info.MaxPlayers, 0, 255));
        w.WriteBool(info.IsOpen);
        w.WriteBool(info.IsVisible);
        w.WriteBool(info.IsRemoved);
        WireValues.WriteTable(w, info.Properties);
    }

    public static bool TryReadRoomInfo(ByteReader r, out RoomListEntry info)
    {
        // Null after a failed read despite the non-nullable type, so the result must be checked
        // first.
        info = null!;
        if (!r.TryReadString(255, out string name) || !r.TryReadByte(out byte count) || !r.TryReadByte(out byte max)
            || !r.TryReadBool(out bool open) || !r.TryReadBool(out bool visible) || !r.TryReadBool(out bool removed)
            || !WireValues.TryReadTable(r, WireLimits.Client, out var props)) return false;
        info = new RoomListEntry
        {
            Name = name, PlayerCount = count, MaxPlayers = max, IsOpen = open, IsVisible = visible,
            IsRemoved = removed, Properties = props,
        };
        return true;
    }
}
