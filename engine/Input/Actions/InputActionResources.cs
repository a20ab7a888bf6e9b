using Drift.Engine.Diagnostics;

namespace Drift.Engine.Input.Actions;

/// <summary>
/// Finds action-set descriptions by resource name: a registered text source first, then the file
/// "Resources/{name}.json" beside the application, then (for "MVK_InputActions") the built-in driving set.
/// </summary>
public static class InputActionResources
{
    private static readonly Dictionary<string, Func<string?>> sources = new(StringComparer.Ordinal);

    /// <summary>Registers JSON text for a resource name (content packs, tests).</summary>
    public static void Register(string name, Func<string?> json) => sources[name] = json;

    public static void Unregister(string name) => sources.Remove(name);

    /// <summary>A new action set for the resource, or null (with an error line) when none can be made.</summary>
    public static InputActionAsset? Load(string name = DefaultDrivingActions.AssetName)
    {
        var text = ReadText(name);
        if (text != null)
        {
            var asset = InputActionAsset.FromJson(text, name);
            if (asset != null) return asset;
        }
        if (name == DefaultDrivingActions.AssetName) return DefaultDrivingActions.Create();
        Log.Error($"Input action resource '{name}' not found");
        return null;
    }

    private static string? ReadText(string name)
    {
        if (sources.TryGetValue(name, out var source)) return source();
        if (name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains("..", StringComparison.Ordinal)) return null;
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", name + ".json");
        try
        {
            return File.Exists(file) ? File.ReadAllText(file) : null;
        }
        catch (IOException e)
        {
            Log.Error($"Input action resource '{name}' could not be read: {e.Message}");
            return null;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"Input action resource '{name}' could not be read: {e.Message}");
            return null;
        }
    }
}
