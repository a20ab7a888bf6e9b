using Drift.Engine.Content;
using Drift.Engine.Diagnostics;

namespace Drift.Engine.Input.Actions;

/// <summary>
/// Finds action-set descriptions by resource name: a registered text source first (packages register theirs at
/// start-up), then the file "{name}.json" in the content folders (<see cref="ContentAssets.SearchPaths"/>).
/// </summary>
public static class InputActionResources
{
    // Registrations belong to the engine context, like the content cache.
    private static readonly ContextLocal<Dictionary<string, Func<string?>>> sourcesLocal = new(static () => new(StringComparer.Ordinal));
    private static Dictionary<string, Func<string?>> sources => sourcesLocal.Value;

    /// <summary>Registers JSON text for a resource name (content packs, tests).</summary>
    public static void Register(string name, Func<string?> json) => sources[name] = json;

    public static void Unregister(string name) => sources.Remove(name);

    /// <summary>A new action set for the resource, or null (with an error line) when none can be made.</summary>
    public static InputActionAsset? Load(string name)
    {
        var text = ReadText(name);
        if (text == null)
        {
            Log.Error($"Input action resource '{name}' not found");
            return null;
        }
        return InputActionAsset.FromJson(text, name);
    }

    private static string? ReadText(string name)
    {
        if (sources.TryGetValue(name, out var source)) return source();
        if (!ContentNames.IsValid(name, out var problem))
        {
            Log.Error($"Input action resource name refused: {problem}");
            return null;
        }
        try
        {
            foreach (var folder in ContentAssets.SearchPaths)
            {
                var file = Path.Combine(folder, name + ".json");
                if (File.Exists(file)) return File.ReadAllText(file);
            }
            return null;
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
