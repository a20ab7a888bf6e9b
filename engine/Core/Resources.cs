using Drift.Engine.Content;

namespace Drift.Engine;

/// <summary>
/// Resources by name: object trees come from the registered templates, configuration records from the content
/// assets (JSON files next to the binaries, or factories registered in code). A failed load returns none with an
/// error line and is tried again on the next call.
/// </summary>
public static class Resources
{
    /// <summary>The dormant prototype of a template, for <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.</summary>
    public static GameObject? LoadTemplate(string name) => Templates.Get(name);

    /// <summary>A component on the root of a template's prototype.</summary>
    public static T? LoadTemplate<T>(string name) where T : Component => Templates.Get(name)?.GetComponent<T>();

    /// <summary>A configuration record, cached after its first successful load.</summary>
    public static T? Load<T>(string name) where T : class, new() => ContentAssets.Load<T>(name);
}
