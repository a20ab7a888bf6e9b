/*
 * Ties a component to one owning game object and forwards lookups, tags and messages to it. Attach
 * sets the owner link; until then the forwarding members throw through the GameObject getter.
 * Cloning goes in order: CloneShallow copies the fields, ResetAfterClone clears the per-instance
 * state, and Attach then links the copy to its new owner.
 */
namespace Drift.Engine;

/// <summary>A piece of behaviour or data attached to one game object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    /// <summary>The engine context of this component's object.</summary>
    public EngineContext Context => GameObject.Context;

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>
    /// Lets callers test for an owner without the exception the GameObject getter throws;
    /// DestroyQueue.ContextOf relies on it.
    /// </summary>
    internal bool IsAttached => gameObject is not null;

    internal void Attach(GameObject owner)
    {
        gameObject = owner;
        // Takes the owner's name as it is at this moment.
        Name = owner.Name;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public void GetComponentsInParent<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInParent(results, includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);
    public void BroadcastMessage(string methodName) => GameObject.BroadcastMessage(methodName);

    /// <summary>
    /// Copies fields bit for bit, so reference fields still point at the source's objects. That is
    /// why Behaviour drops its Routines list in its ResetAfterClone override.
    /// </summary>
    internal Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Called on the copy right after a clone, before it is attached: reset per-instance engine state.</summary>
    internal virtual void ResetAfterClone()
    {
        // The copied link still names the source's owner, so it has to go before the copy is
        // attached.
        gameObject = null;
        IsDestroyed = false;
    }
}
