using Drift.Engine.Diagnostics;
using Drift.Engine.Serialization;
using Drift.Engine.Storage;

namespace Drift.Vehicle;

/// <summary>
/// Reads and writes a car's loadout in the preference store under its save name. Text that does not read as a
/// loadout is never dropped: it is kept under the save name + <see cref="UnreadableSuffix"/> before anything can
/// overwrite it.
/// </summary>
public static class MVK_LoadoutStorage
{
    /// <summary>Suffix of the key that keeps stored text which could not be read as a loadout.</summary>
    public const string UnreadableSuffix = "_Unreadable";

    public enum ReadResult { NoKey, Loaded, Unreadable }

    /// <summary>
    /// Reads the loadout stored under <paramref name="key"/>. Keys absent from the text keep the record's defaults;
    /// numbers are read culture-invariant. Unreadable text is copied to the backup key with an error line.
    /// </summary>
    public static ReadResult Read(string key, out MVK_CustomizationLoadout? loadout)
    {
        loadout = null;
        if (!Preferences.HasKey(key)) return ReadResult.NoKey;
        var text = Preferences.GetString(key);
        if (Json.TryFromJson(text, out MVK_CustomizationLoadout? read) && read is not null)
        {
            read.customizationData ??= new MVK_CustomizationData();
            loadout = read;
            return ReadResult.Loaded;
        }
        var backup = BackupKey(key, text);
        Preferences.SetString(backup, text);
        Log.Error("The stored loadout under '" + key + "' could not be read; it is kept under '" + backup
            + "' and the car starts from the default loadout.");
        return ReadResult.Unreadable;
    }

    /// <summary>The backup key for <paramref name="text"/>: the one that already holds it, else the first free one
    /// (save name + suffix, then + suffix + "_2", "_3", ...), so an earlier kept text is never overwritten.</summary>
    private static string BackupKey(string key, string text)
    {
        var candidate = key + UnreadableSuffix;
        for (int n = 2; Preferences.HasKey(candidate) && Preferences.GetString(candidate) != text; n++)
            candidate = key + UnreadableSuffix + "_" + n;
        return candidate;
    }

    /// <summary>Writes the loadout's text under <paramref name="key"/> (the store is not flushed).</summary>
    public static void Write(string key, MVK_CustomizationLoadout loadout) => Preferences.SetString(key, Json.ToJson(loadout));

    /// <summary>Deletes the loadout stored under <paramref name="key"/>; a kept unreadable text stays.</summary>
    public static void Delete(string key)
    {
        if (Preferences.HasKey(key)) Preferences.DeleteKey(key);
    }
}
