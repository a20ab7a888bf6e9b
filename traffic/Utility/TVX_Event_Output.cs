namespace Drift.Traffic;

/// <summary>What a traffic vehicle's events pass to their listeners; it carries nothing.</summary>
public sealed class TVX_Output
{
}

/// <summary>
/// A traffic vehicle event (enabling, disabling, collision). Listeners are called in the order added; one added or
/// removed during a call takes effect from the next call. Raising it allocates nothing.
/// </summary>
public sealed class TVX_Event_Output
{
    private readonly List<Action<TVX_Output>> listeners = [];

    /// <summary>Number of listeners bound to this event.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<TVX_Output> listener)
    {
        if (listener is not null) listeners.Add(listener);
    }

    public void RemoveListener(Action<TVX_Output> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener bound when the call starts, in binding order.</summary>
    public void Invoke(TVX_Output output)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++) listeners[i](output);
    }
}
