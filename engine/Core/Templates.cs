using System.Numerics;
using Drift.Engine.Diagnostics;

namespace Drift.Engine;

/// <summary>The template builders and cached prototypes of one engine context (see <see cref="Templates"/>).</summary>
internal sealed class TemplateRegistry(EngineContext context)
{
    private readonly Dictionary<string, Func<GameObject>> builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, GameObject> prototypeCache = new(StringComparer.Ordinal);

    public void Register(string name, Func<GameObject> build)
    {
        builders[name] = build;
        prototypeCache.Remove(name);
    }

    public bool Exists(string name) => builders.ContainsKey(name);

    public IEnumerable<string> Names => builders.Keys;

    /// <summary>Builds a live copy of the template at the given world pose; none (with an error line) if unknown or failing.</summary>
    public GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"No template named '{name}'.");
            return null;
        }
        GameObject? root;
        using (Lifecycle.BeginConstruction())
        {
            root = Run(name, build);
            if (root is null) return null;
            root.TemplateName = name;
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
            root.Transform.SetPositionAndRotation(position, rotation);
        }
        Lifecycle.Activate(root);
        return root;
    }

    public GameObject? Instantiate(string name) => Instantiate(name, Vector3.Zero, Quaternion.Identity);

    /// <summary>The dormant prototype of a template, built on first use and cached.</summary>
    public GameObject? Get(string name)
    {
        if (prototypeCache.TryGetValue(name, out var cached) && cached.IsAlive) return cached;
        if (!builders.TryGetValue(name, out var build))
        {
            Log.Error($"No template named '{name}'.");
            return null;
        }
        var root = context.Scenes.BuildPrototype(() => Run(name, build));
        if (root is null) return null;
        root.TemplateName = name;
        prototypeCache[name] = root;
        return root;
    }

    internal void ClearPrototypes() => prototypeCache.Clear();

    private static GameObject? Run(string name, Func<GameObject> build)
    {
        try
        {
            return build();
        }
        catch (Exception e)
        {
            Log.Error($"Building template '{name}' failed: {e}");
            return null;
        }
    }
}

/// <summary>
/// Object trees registered by name in the current engine context and built by C# code. <see cref="Instantiate"/>
/// builds a live copy; <see cref="Get"/> returns a dormant prototype (built once, never woken) that can be passed
/// to <see cref="EngineObject.Instantiate{T}(T, Transform?)"/> like any template reference.
/// </summary>
public static class Templates
{
    private static TemplateRegistry Registry => EngineContext.Current.Templates;

    public static void Register(string name, Func<GameObject> build) => Registry.Register(name, build);

    public static bool Exists(string name) => Registry.Exists(name);

    public static IEnumerable<string> Names => Registry.Names;

    /// <summary>Builds a live copy of the template at the given world pose; none (with an error line) if unknown or failing.</summary>
    public static GameObject? Instantiate(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
        => Registry.Instantiate(name, position, rotation, parent);

    public static GameObject? Instantiate(string name) => Registry.Instantiate(name);

    /// <summary>The dormant prototype of a template, built on first use and cached.</summary>
    public static GameObject? Get(string name) => Registry.Get(name);
}
