using System.Numerics;

namespace Drift.Rooms;

/// <summary>
/// Custom properties of a room or a player: text keys with bool, byte, int, float, text, Vector3 or Quaternion values.
/// Setting a key to null in an update removes it.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable() : base(StringComparer.Ordinal) { }

    /// <summary>A copy, for example of a player's <see cref="Client.RoomPlayer.Properties"/> to change and send back.</summary>
    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> source) : base(source, StringComparer.Ordinal) { }

    /// <summary>Whether a value of this type can travel as a property.</summary>
    public static bool IsSupported(object? value) =>
        value is null or bool or byte or int or float or string or Vector3 or Quaternion;

    /// <summary>The value under <paramref name="key"/> when it has type T, else <paramref name="fallback"/>.</summary>
    public T Get<T>(string key, T fallback) => TryGetValue(key, out var v) && v is T typed ? typed : fallback;

    /// <summary>Copies every entry of <paramref name="changes"/> in; null values remove their key.</summary>
    public void Merge(PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null) Remove(key);
            else this[key] = value;
        }
    }
}
