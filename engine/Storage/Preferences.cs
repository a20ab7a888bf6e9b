using System.Globalization;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Storage;

/// <summary>
/// The player's key-value preference store: texts, integers and floats kept in one JSON file.
/// <para>Values are typed: a key holds one kind at a time, and reading it as another kind returns the given default
/// (an integer read with <see cref="GetFloat"/> gives the default, not the number). Setting a key of another kind
/// replaces it.</para>
/// <para>File: <c>$DRIFT_PREFS_PATH</c> when set, else <c>$XDG_DATA_HOME/Drift/preferences.json</c>, else
/// <c>~/.local/share/Drift/preferences.json</c> (on Windows the local application data folder);
/// <see cref="UseFile"/> picks another one. The file is read on first use. Changes stay in memory until
/// <see cref="Save"/>, which replaces the file atomically and does nothing when nothing changed; when to save is the
/// caller's policy (the game kit's profile saver). A file that cannot be read or parsed at all is renamed to
/// "preferences.json.corrupt-&lt;UTC time&gt;" (kept, never deleted), logged as an error, and the store starts empty.
/// A file of which only some values cannot be read (an integer beyond 32 bits, a group that is not an object) keeps
/// every readable value: each unreadable key is an error line and the original is copied to that same name.
/// A folder at the file's path is an error line at load. Temporary files left by a save that died half-way are
/// removed when the file is loaded.</para>
/// <para>Thread-safe: every call takes one lock.</para>
/// </summary>
public static class Preferences
{
    /// <summary>Environment variable naming the preference file, for installs and test runs.</summary>
    public const string PathVariable = "DRIFT_PREFS_PATH";

    // The store's state belongs to the current engine context; these forward to it.
    private static PreferenceState State => EngineContext.Current.PreferenceStore;
    private static object Gate => State;
    private static Dictionary<string, PreferenceValue>? entries { get => State.Entries; set => State.Entries = value; }
    private static string path { get => State.Path; set => State.Path = value; }
    private static bool dirty { get => State.Dirty; set => State.Dirty = value; }
    private static bool saveBlocked { get => State.SaveBlocked; set => State.SaveBlocked = value; }

    /// <summary>The file the store reads and saves (loads the store when not loaded yet).</summary>
    public static string FilePath
    {
        get
        {
            lock (Gate)
            {
                EnsureLoaded();
                return path;
            }
        }
    }

    /// <summary>Switches the store to <paramref name="filePath"/>: unsaved changes of the current file are saved
    /// first, then that file is loaded (an empty store when it does not exist).</summary>
    public static void UseFile(string filePath)
    {
        if (string.IsNullOrWhiteSpace(filePath))
        {
            Log.Error("Preferences.UseFile: the path is empty; keeping the current file.");
            return;
        }
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(filePath);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"Preferences.UseFile: \"{filePath}\" is not a usable path ({e.Message}); keeping the current file.");
            return;
        }
        lock (Gate)
        {
            if (entries is not null && dirty) SaveLocked();
            Load(fullPath);
        }
    }

    /// <summary>The text stored under <paramref name="key"/>, or <paramref name="defaultValue"/> (default "") when
    /// the key is missing or holds another kind.</summary>
    public static string GetString(string key, string defaultValue = "")
    {
        lock (Gate) return TryGet(key, PreferenceKind.String, out PreferenceValue v) ? v.Text! : defaultValue;
    }

    /// <summary>The integer stored under <paramref name="key"/>, or <paramref name="defaultValue"/> (default 0)
    /// when the key is missing or holds another kind (a float is not rounded).</summary>
    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (Gate) return TryGet(key, PreferenceKind.Int, out PreferenceValue v) ? v.Int : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> (default 0)
    /// when the key is missing or holds another kind (an integer is not converted).</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (Gate) return TryGet(key, PreferenceKind.Float, out PreferenceValue v) ? v.Float : defaultValue;
    }

    /// <summary>Stores a text (null is stored as "").</summary>
    public static void SetString(string key, string? value) => Set(key, PreferenceValue.OfString(value ?? ""));

    public static void SetInt(string key, int value) => Set(key, PreferenceValue.OfInt(value));

    public static void SetFloat(string key, float value) => Set(key, PreferenceValue.OfFloat(value));

    /// <summary>True when <paramref name="key"/> holds a value of any kind.</summary>
    public static bool HasKey(string key)
    {
        if (!ValidKey(key, nameof(HasKey))) return false;
        lock (Gate)
        {
            EnsureLoaded();
            return entries!.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        if (!ValidKey(key, nameof(DeleteKey))) return;
        lock (Gate)
        {
            EnsureLoaded();
            if (entries!.Remove(key)) dirty = true;
        }
    }

    /// <summary>Removes every key (the file changes on the next <see cref="Save"/>).</summary>
    public static void DeleteAll()
    {
        lock (Gate)
        {
            EnsureLoaded();
            if (entries!.Count == 0) return;
            entries.Clear();
            dirty = true;
        }
    }

    /// <summary>Writes the store to its file when anything changed since the last load or save. Returns false, with
    /// an error line, when the file could not be written (the changes stay in memory for a later try).</summary>
    public static bool Save()
    {
        lock (Gate) return SaveLocked();
    }

    /// <summary>The default file path from the environment (see the class remarks).</summary>
    internal static string ResolveDefaultPath()
    {
        string? explicitPath = Environment.GetEnvironmentVariable(PathVariable);
        if (!string.IsNullOrWhiteSpace(explicitPath))
        {
            try
            {
                return Path.GetFullPath(explicitPath);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Log.Error($"Preferences: {PathVariable}=\"{explicitPath}\" is not a usable path ({e.Message}); using the default location.");
            }
        }

        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root;
        // Relative XDG paths are invalid by the base directory convention and are ignored.
        if (!string.IsNullOrWhiteSpace(dataHome) && Path.IsPathRooted(dataHome)) root = dataHome;
        else if (OperatingSystem.IsWindows()) root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        else
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, "Drift", "preferences.json");
    }

    private static void Set(string key, PreferenceValue value)
    {
        if (!ValidKey(key, "Set")) return;
        lock (Gate)
        {
            EnsureLoaded();
            if (entries!.TryGetValue(key, out PreferenceValue old) && old.Equals(value)) return;
            entries[key] = value;
            dirty = true;
        }
    }

    private static bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        value = default;
        if (!ValidKey(key, "Get")) return false;
        EnsureLoaded();
        return entries!.TryGetValue(key, out value) && value.Kind == kind;
    }

    private static bool ValidKey(string? key, string operation)
    {
        if (key is not null) return true;
        Log.Error($"Preferences.{operation}: the key is null.");
        return false;
    }

    private static void EnsureLoaded()
    {
        if (entries is not null) return;
        Load(ResolveDefaultPath());
    }

    private static void Load(string filePath)
    {
        path = filePath;
        dirty = false;
        saveBlocked = false;
        entries = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        AtomicFile.RemoveStaleTemporaries(filePath, StaleTemporaryAge);
        if (Directory.Exists(filePath))
        {
            Log.Error($"Preferences: {filePath} is a folder, not a file; starting with empty preferences, and saving will fail until the folder is moved away.");
            return;
        }
        if (!File.Exists(filePath)) return;

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(filePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside(filePath, "it could not be read: " + e.Message);
            return;
        }
        var unreadable = new List<string>();
        if (!PreferenceFileFormat.TryRead(bytes, out Dictionary<string, PreferenceValue> loaded, unreadable, out string problem))
        {
            SetAside(filePath, "it is corrupt: " + problem);
            return;
        }
        entries = loaded;
        if (unreadable.Count > 0) KeepCopyOfPartlyReadable(filePath, unreadable);
    }

    /// <summary>A temporary file older than this is left over from a save that never finished.</summary>
    private static readonly TimeSpan StaleTemporaryAge = TimeSpan.FromMinutes(1);

    /// <summary>Renames a bad file so the player's data is kept for inspection while the game starts fresh.</summary>
    private static void SetAside(string filePath, string reason)
    {
        string target = CorruptCopyPath(filePath);
        try
        {
            File.Move(filePath, target);
            Log.Error($"Preferences: {filePath} was set aside as {target} because {Sentence(reason)} Starting with empty preferences.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the rename a save would overwrite the only copy of the player's data: refuse to save.
            saveBlocked = true;
            Log.Error($"Preferences: {filePath} is unusable because {reason.TrimEnd('.')}, and could not be set aside ({e.Message.TrimEnd('.')}). " +
                      "Starting with empty preferences that will not be saved over it.");
        }
    }

    /// <summary>Some values could not be read: the rest is kept, each lost key is logged, and the original file is
    /// copied aside, since the next save writes only what was read.</summary>
    private static void KeepCopyOfPartlyReadable(string filePath, List<string> unreadable)
    {
        foreach (string key in unreadable)
            Log.Error($"Preferences: {filePath}: {key} cannot be read and was left out; the other values are kept.");
        string target = CorruptCopyPath(filePath);
        try
        {
            File.Copy(filePath, target);
            Log.Error($"Preferences: the original of {filePath} was kept as {target}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file still holds the values left out: never save over it without a copy.
            saveBlocked = true;
            Log.Error($"Preferences: {filePath} could not be copied aside ({e.Message.TrimEnd('.')}); " +
                      "the values that were read are used but will not be saved over it.");
        }
    }

    private static string CorruptCopyPath(string filePath)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = filePath + ".corrupt-" + stamp;
        for (int i = 1; File.Exists(target); i++) target = filePath + ".corrupt-" + stamp + "-" + i.ToString(CultureInfo.InvariantCulture);
        return target;
    }

    // A reason may already end with a full stop (exception messages do); end it with exactly one.
    private static string Sentence(string reason) => reason.TrimEnd().TrimEnd('.') + ".";

    private static bool SaveLocked()
    {
        if (entries is null || !dirty) return true;
        if (saveBlocked)
        {
            Log.Error($"Preferences: not saved, {path} holds unreadable data that could not be set aside.");
            return false;
        }
        try
        {
            AtomicFile.WriteAllBytes(path, PreferenceFileFormat.Write(entries));
            dirty = false;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Preferences: could not save {path}: {e.Message}");
            return false;
        }
    }
}

/// <summary>The preference store of one engine context (see <see cref="Preferences"/>).</summary>
internal sealed class PreferenceState
{
    public Dictionary<string, PreferenceValue>? Entries;
    public string Path = "";
    public bool Dirty;
    public bool SaveBlocked;
}
