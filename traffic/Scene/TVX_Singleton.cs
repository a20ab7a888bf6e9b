using Drift.Engine;

namespace Drift.Traffic;

/// <summary>Base of the package's scene singletons: one per scene, found or made (named after the type) on first use, under a lock.</summary>
public abstract class TVX_Singleton<T> : SceneSingleton<T> where T : Behaviour, new()
{
}
