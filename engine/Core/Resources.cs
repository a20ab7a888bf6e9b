using Drift.Engine.Content;

namespace Drift.Engine;

/// <summary>
/// Object trees by name, from the registered templates (configuration records load through
/// <see cref="ContentAssets.Load{T}"/>). A failed load returns none with an error line and is tried again on the
/// next call.
/// </summary>
public static class Resources
{
    /// <summary>The dormant prototype of a template, for <see cref="EngineObject.Instantiate{T}(T, Transform?)"/>.</summary>
    public static GameObject? LoadTemplate(string name) => Templates.Get(name);

    /// <summary>A component on the root of a template's prototype.</summary>
    public static T? LoadTemplate<T>(string name) where T : Component => Templates.Get(name)?.GetComponent<T>();
}
