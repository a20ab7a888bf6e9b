using Drift.Engine.Input.Actions;

namespace Drift.Vehicle;

/// <summary>Raised when an interactive rebind starts or stops: the row and the running operation.</summary>
public sealed class MVK_InteractiveRebindEvent
{
    private readonly List<Action<MVK_UI_RebindInput, InputActionRebindingOperation>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<MVK_UI_RebindInput, InputActionRebindingOperation> l) => listeners.Add(l);
    public void RemoveListener(Action<MVK_UI_RebindInput, InputActionRebindingOperation> l) => listeners.Remove(l);
    public void Invoke(MVK_UI_RebindInput row, InputActionRebindingOperation op)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](row, op);
    }
}
