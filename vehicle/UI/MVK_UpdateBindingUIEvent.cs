namespace Drift.Vehicle;

/// <summary>Raised when a row's binding text changes: the row, the display text, the device layout and the control path.</summary>
public sealed class MVK_UpdateBindingUIEvent
{
    private readonly List<Action<MVK_UI_RebindInput, string, string, string>> listeners = new();
    public int ListenerCount => listeners.Count;
    public void AddListener(Action<MVK_UI_RebindInput, string, string, string> l) => listeners.Add(l);
    public void RemoveListener(Action<MVK_UI_RebindInput, string, string, string> l) => listeners.Remove(l);
    public void Invoke(MVK_UI_RebindInput row, string text, string layout, string path)
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i](row, text, layout, path);
    }
}
