namespace Drift.Engine;

/// <summary>
/// The handlers behind a static event whose subscriptions belong to the engine context they were made in, so they
/// end with it and never reach another context's objects:
/// <code>
/// private static readonly ContextEvent&lt;Action&gt; started = new();
/// public static event Action? Started { add => started.Add(value); remove => started.Remove(value); }
/// // raising: started.Handlers?.Invoke();
/// </code>
/// </summary>
public sealed class ContextEvent<T> where T : Delegate
{
    /// <summary>Subscribes <paramref name="handler"/> in the current context (null is ignored).</summary>
    public void Add(T? handler)
    {
        if (handler is not null) EngineContext.Current.Events.Add(this, handler);
    }

    /// <summary>Removes one subscription of <paramref name="handler"/> from the current context.</summary>
    public void Remove(T? handler)
    {
        if (handler is not null) EngineContext.Current.Events.Remove(this, handler);
    }

    /// <summary>The current context's subscribers as one delegate, or null when there are none.</summary>
    public T? Handlers => EngineContext.Current.Events.Get(this) as T;

    /// <summary>Drops every subscription of the current context.</summary>
    public void Clear() => EngineContext.Current.Events.Clear(this);
}

/// <summary>The subscriptions of one context's <see cref="ContextEvent{T}"/>s; cleared when the context ends.</summary>
internal sealed class EventHub
{
    private readonly Dictionary<object, Delegate> handlers = new(ReferenceEqualityComparer.Instance);

    public void Add(object key, Delegate handler)
    {
        lock (handlers) handlers[key] = handlers.TryGetValue(key, out var old) ? Delegate.Combine(old, handler) : handler;
    }

    public void Remove(object key, Delegate handler)
    {
        lock (handlers)
        {
            if (!handlers.TryGetValue(key, out var old)) return;
            var rest = Delegate.Remove(old, handler);
            if (rest is null) handlers.Remove(key);
            else handlers[key] = rest;
        }
    }

    public Delegate? Get(object key)
    {
        lock (handlers) return handlers.TryGetValue(key, out var found) ? found : null;
    }

    public void Clear()
    {
        lock (handlers) handlers.Clear();
    }

    public void Clear(object key)
    {
        lock (handlers) handlers.Remove(key);
    }
}
