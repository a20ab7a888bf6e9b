namespace Drift.Engine;

/// <summary>
/// A behaviour that exists once per scene. <see cref="Instance"/> returns, under a lock, the cached live instance,
/// else one found in the loaded scenes, else a new object named after the type's full name.
/// </summary>
public abstract class SceneSingleton<T> : Behaviour where T : Behaviour, new()
{
    private static readonly object Gate = new();
    private static T? instance;

    public static T Instance
    {
        get
        {
            lock (Gate)
            {
                if (instance.IsAlive()) return instance!;
                instance = Objects.FindObjectOfType<T>(includeInactive: true);
                if (instance.IsAlive()) return instance!;
                instance = new GameObject(typeof(T).FullName ?? typeof(T).Name).AddComponent<T>();
                return instance;
            }
        }
    }

    /// <summary>True when a live instance exists, without creating one.</summary>
    public static bool HasInstance
    {
        get
        {
            lock (Gate) return instance.IsAlive() || Objects.FindObjectOfType<T>(includeInactive: true) is not null;
        }
    }
}
