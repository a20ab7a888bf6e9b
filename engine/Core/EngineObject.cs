namespace Drift.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components.
/// A destroyed object stays reachable through old references but reads as missing through <see cref="IsAlive"/>.
/// </summary>
public abstract class EngineObject
{
    private string name = "";

    public string Name
    {
        get => name;
        set => name = value ?? "";
    }

    /// <summary>False once the object has been destroyed.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool IsDestroyed { get; set; }

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delaySeconds"/> of scaled time.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds = 0f)
    {
        if (target is null) return;
        DestroyQueue.ContextOf(target).Destroys.Schedule(target, delaySeconds);
    }

    /// <summary>Destroys the object now: disabled and destroyed handlers run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? target) => DestroyQueue.DestroyNow(target);

    /// <summary>Copies a game object tree (or the tree of a component) and returns the copy's matching object.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => ObjectCloner.Instantiate(original, parent);

    /// <summary>Copies a tree and places its root at the given world pose.</summary>
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        where T : EngineObject
        => ObjectCloner.Instantiate(original, parent, position, rotation);

    /// <summary>Keeps a root object (and its tree) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject target) => target.Context.Scenes.MarkSurvivor(target);

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}

public static class EngineObjectExtensions
{
    /// <summary>Null-safe liveness test: a null or destroyed reference reads as missing.</summary>
    public static bool IsAlive(this EngineObject? target) => target is not null && !target.IsDestroyed;
}
