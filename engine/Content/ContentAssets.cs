using Drift.Engine.Diagnostics;
using Drift.Engine.Serialization;

namespace Drift.Engine.Content;

/// <summary>The content search folders, factories and cache of one engine context (see <see cref="ContentAssets"/>).</summary>
internal sealed class ContentLibrary
{
    private readonly object gate = new();
    private readonly List<string> addedPaths = new();
    private readonly Dictionary<(string Name, Type Type), object> cache = new();
    private readonly Dictionary<string, Func<object?>> factories = new(StringComparer.Ordinal);

    /// <summary>The folders searched, in search order.</summary>
    public IReadOnlyList<string> SearchPaths
    {
        get
        {
            lock (gate) return SearchOrder();
        }
    }

    /// <summary>Adds a folder searched before the earlier ones (for mods, tools and tests). Adding one again moves it first.</summary>
    public void AddSearchPath(string directory)
    {
        if (string.IsNullOrWhiteSpace(directory))
        {
            Log.Error("ContentAssets.AddSearchPath: the folder is empty.");
            return;
        }
        string full;
        try
        {
            full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(directory));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Error($"ContentAssets.AddSearchPath: \"{ContentNames.ForLog(directory)}\" is not a usable folder ({e.Message}).");
            return;
        }
        lock (gate)
        {
            addedPaths.Remove(full);
            addedPaths.Add(full);
        }
    }

    /// <summary>Back to the default folder only.</summary>
    public void ResetSearchPaths()
    {
        lock (gate) addedPaths.Clear();
    }

    /// <summary>Forgets every loaded asset, so the next <see cref="Load{T}"/> reads again. Registrations stay.</summary>
    public void ClearCache()
    {
        lock (gate) cache.Clear();
    }

    /// <summary>Registers an asset built in code under <paramref name="name"/>, used when no file of that name exists.
    /// Replaces an earlier registration of the name and drops its cached instance.</summary>
    public void Register<T>(string name, Func<T> factory) where T : class
    {
        if (!ContentNames.IsValid(name, out string problem))
        {
            Log.Error($"ContentAssets.Register: refused asset name \"{ContentNames.ForLog(name)}\": {problem}.");
            return;
        }
        if (factory is null)
        {
            Log.Error($"ContentAssets.Register: no factory given for \"{name}\".");
            return;
        }
        lock (gate)
        {
            factories[name] = factory;
            DropCached(name);
        }
    }

    /// <summary>Removes a registration (and its cached instance).</summary>
    public void Unregister(string name)
    {
        lock (gate)
        {
            if (name is not null && factories.Remove(name)) DropCached(name);
        }
    }

    /// <summary>The asset <paramref name="name"/> as a <typeparamref name="T"/>, or null with an error line.</summary>
    public T? Load<T>(string name) where T : class, new()
    {
        // A cached name was checked when it was first loaded; answering from the cache first keeps the check's
        // allocations off per-frame lookups.
        var key = (name, typeof(T));
        lock (gate)
        {
            if (cache.TryGetValue(key, out object? hit)) return (T)hit;
        }
        if (!ContentNames.IsValid(name, out string problem))
        {
            Log.Error($"ContentAssets: refused asset name \"{ContentNames.ForLog(name)}\": {problem}.");
            return null;
        }

        string[] folders;
        Func<object?>? factory;
        lock (gate)
        {
            if (cache.TryGetValue(key, out object? cached)) return (T)cached;
            folders = SearchOrder();
            factories.TryGetValue(name, out factory);
        }

        // Reading and parsing happen outside the lock; if two threads race, the first stored instance wins.
        T? asset = null;
        string? file = FindFile(folders, name);
        if (file is not null) asset = ReadFile<T>(file);
        else if (factory is not null) asset = Build<T>(name, factory);
        else Log.Error($"ContentAssets: no asset \"{name}\" ({name}.json not found in {string.Join(", ", folders)}, none registered).");

        if (asset is null) return null;
        lock (gate)
        {
            if (cache.TryGetValue(key, out object? raced)) return (T)raced;
            cache[key] = asset;
        }
        return asset;
    }

    /// <summary>Makes <paramref name="asset"/> the cached <typeparamref name="T"/> of <paramref name="name"/>; null
    /// drops it, so the next load reads again.</summary>
    public void Replace<T>(string name, T? asset) where T : class
    {
        if (!ContentNames.IsValid(name, out string problem))
        {
            Log.Error($"ContentAssets.Replace: refused asset name \"{ContentNames.ForLog(name)}\": {problem}.");
            return;
        }
        lock (gate)
        {
            if (asset is null) cache.Remove((name, typeof(T)));
            else cache[(name, typeof(T))] = asset;
        }
    }

    private string[] SearchOrder()
    {
        var order = new string[addedPaths.Count + 1];
        for (int i = 0; i < addedPaths.Count; i++) order[i] = addedPaths[addedPaths.Count - 1 - i];
        order[^1] = ContentAssets.DefaultSearchPath;
        return order;
    }

    private static string? FindFile(string[] folders, string name)
    {
        foreach (string folder in folders)
        {
            string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            string candidate = Path.GetFullPath(Path.Combine(root, name + ".json"));
            // The name check already rules out escapes; this keeps the guarantee if the rules ever loosen.
            if (!candidate.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) continue;
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    private static T? ReadFile<T>(string file) where T : class, new()
    {
        string text;
        try
        {
            text = File.ReadAllText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"ContentAssets: cannot read {file}: {e.Message}");
            return null;
        }
        if (Json.TryFromJson(text, out T? asset) && asset is not null) return asset;
        Log.Error($"ContentAssets: {file} is not valid JSON for {typeof(T).Name}.");
        return null;
    }

    private static T? Build<T>(string name, Func<object?> factory) where T : class
    {
        object? built;
        try
        {
            built = factory();
        }
        catch (Exception e)
        {
            Log.Error($"ContentAssets: the factory of \"{name}\" failed: {e.GetType().Name}: {e.Message}");
            return null;
        }
        if (built is T asset) return asset;
        Log.Error(built is null
            ? $"ContentAssets: the factory of \"{name}\" returned null."
            : $"ContentAssets: \"{name}\" is a {built.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }

    private void DropCached(string name)
    {
        var stale = new List<(string, Type)>();
        foreach (var key in cache.Keys)
            if (key.Name == name) stale.Add(key);
        foreach (var key in stale) cache.Remove(key);
    }
}

/// <summary>
/// Configuration assets of the current engine context loaded by name: "&lt;name&gt;.json" read with
/// <see cref="Json"/> into a new instance, so fields missing from the file keep their code defaults. Names are
/// relative paths with '/' between folders ("Player Cars/Drifter"); anything else is refused with an error line.
/// <para>Search order: the folders added with <see cref="AddSearchPath"/>, most recent first, then the default
/// folder <c>AppContext.BaseDirectory + "Content/"</c> (filled at build time from each project's Content folder).</para>
/// <para>A file wins over a factory given to <see cref="Register{T}"/>; the factory is used only when no search
/// folder has the file. A successful load is cached per (name, type) and the same instance returned until
/// <see cref="ClearCache"/> or the end of the context; a failed load (no file and no factory, malformed JSON,
/// unreadable file) returns null with an error line and is tried again on the next call. Search folders,
/// registrations and the cache belong to the context. Thread-safe.</para>
/// </summary>
public static class ContentAssets
{
    private static ContentLibrary Library => EngineContext.Current.Content;

    /// <summary>The build output's content folder.</summary>
    public static string DefaultSearchPath { get; } = Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>The folders searched, in search order.</summary>
    public static IReadOnlyList<string> SearchPaths => Library.SearchPaths;

    /// <summary>Adds a folder searched before the earlier ones (for mods, tools and tests). Adding one again moves it first.</summary>
    public static void AddSearchPath(string directory) => Library.AddSearchPath(directory);

    /// <summary>Back to the default folder only.</summary>
    public static void ResetSearchPaths() => Library.ResetSearchPaths();

    /// <summary>Forgets every loaded asset, so the next <see cref="Load{T}"/> reads again. Registrations stay.</summary>
    public static void ClearCache() => Library.ClearCache();

    /// <summary>Registers an asset built in code under <paramref name="name"/>, used when no file of that name exists.
    /// Replaces an earlier registration of the name and drops its cached instance.</summary>
    public static void Register<T>(string name, Func<T> factory) where T : class => Library.Register(name, factory);

    /// <summary>Removes a registration (and its cached instance).</summary>
    public static void Unregister(string name) => Library.Unregister(name);

    /// <summary>The asset <paramref name="name"/> as a <typeparamref name="T"/>, or null with an error line.</summary>
    public static T? Load<T>(string name) where T : class, new() => Library.Load<T>(name);

    /// <summary>Makes <paramref name="asset"/> what <see cref="Load{T}"/> returns for <paramref name="name"/> (tests
    /// and tools); null drops the cached instance so the next load reads again.</summary>
    public static void Replace<T>(string name, T? asset) where T : class => Library.Replace(name, asset);
}
