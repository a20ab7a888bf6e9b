namespace Drift.Vehicle;

/// <summary>Torque handed from one drivetrain stage to the next.</summary>
public sealed class MVK_Output
{
    /// <summary>Torque, N·m.</summary>
    public float NM;
}

/// <summary>
/// The torque event of a drivetrain stage. Its listeners are bound by the vehicle template
/// (engine → clutch → gearbox → differentials); raising it allocates nothing.
/// </summary>
public sealed class MVK_Event_Output
{
    private readonly List<Action<MVK_Output>> listeners = new();

    /// <summary>Number of listeners bound to this event.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<MVK_Output> listener)
    {
        if (listener is not null) listeners.Add(listener);
    }

    public void RemoveListener(Action<MVK_Output> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in binding order.</summary>
    public void Invoke(MVK_Output output)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](output);
    }
}
