namespace Drift.Vehicle;

/// <summary>The networked demo's scenes ("MVK_DemoScenes_Net"): the networked city and the lobby, by name and path.</summary>
public sealed class MVK_DemoScenes_Net
{
    internal static readonly MVK_AssetCache<MVK_DemoScenes_Net> cache = new("MVK_DemoScenes_Net");
    /// <summary>The loaded asset; none when the resource is missing.</summary>
    public static MVK_DemoScenes_Net? Instance => cache.Instance;

    public int instanceId;
    public string? demo_Net2City, demo_Net2Lobby;
    public string? path_demo_Net2City, path_demo_Net2Lobby;

    /// <summary>Authoring only: the running game has no asset database, so the paths stay as loaded.</summary>
    public void GetPaths() { }

    /// <summary>Forgets both scenes and both paths.</summary>
    public void Clean() => demo_Net2City = demo_Net2Lobby = path_demo_Net2City = path_demo_Net2Lobby = null;
}

/// <summary>The networked car templates of the demo's spawn, by object name ("MVK_DemoVehicles_Net").</summary>
public sealed class MVK_DemoVehicles_Net
{
    internal static readonly MVK_AssetCache<MVK_DemoVehicles_Net> cache = new("MVK_DemoVehicles_Net");
    public static MVK_DemoVehicles_Net? Instance => cache.Instance;

    /// <summary>Replaces the loaded list in the current context (tests and tools); null reloads it on the next read.</summary>
    public static void Replace(MVK_DemoVehicles_Net? asset) => cache.Set(asset);

    public string[] vehicles = Array.Empty<string>();
}

/// <summary>Prototype car templates of the networked demo ("MVK_Prototype_Net"); nothing in the game reads it.</summary>
public sealed class MVK_Prototype_Net
{
    internal static readonly MVK_AssetCache<MVK_Prototype_Net> cache = new("MVK_Prototype_Net");
    public static MVK_Prototype_Net? Instance => cache.Instance;

    public string[] vehicles = Array.Empty<string>();
}

/// <summary>Asset paths are an authoring tool; in the running game there are none.</summary>
public static class MVK_NetGetAssetPath
{
    public static string GetAssetPath(object? asset) => string.Empty;
}
