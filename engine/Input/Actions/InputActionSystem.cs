using System.Runtime.CompilerServices;
namespace Drift.Engine.Input.Actions;

/// <summary>Evaluates the enabled actions and running rebinds once per input frame; announces action changes.</summary>
public static class InputActionSystem
{
    private static readonly ContextLocal<List<InputAction>> enabledLocal = new(static () => new());
    private static List<InputAction> enabled => enabledLocal.Value;
    private static readonly ContextLocal<List<InputAction>> snapshotLocal = new(static () => new());
    private static List<InputAction> snapshot => snapshotLocal.Value;
    private static readonly ContextLocal<List<InputActionRebindingOperation>> rebindsLocal = new(static () => new());
    private static List<InputActionRebindingOperation> rebinds => rebindsLocal.Value;
    private static readonly ContextLocal<List<InputActionRebindingOperation>> rebindSnapshotLocal = new(static () => new());
    private static List<InputActionRebindingOperation> rebindSnapshot => rebindSnapshotLocal.Value;

    /// <summary>Input frames evaluated since the last reset.</summary>
    public static int Frame
    {
        get => frameBox.Value.Value;
        private set => frameBox.Value.Value = value;
    }
    private static readonly ContextLocal<StrongBox<int>> frameBox = new(static () => new());

    /// <summary>
    /// Raised when actions are enabled or disabled and when bound controls change (override applied or removed,
    /// overrides loaded, rebind completed). The object is the action, map or asset that changed.
    /// </summary>
    public static event Action<object, InputActionChange>? ActionChange
    {
        add => actionChange.Add(value);
        remove => actionChange.Remove(value);
    }

    private static readonly ContextEvent<Action<object, InputActionChange>> actionChange = new();

    internal static void Register(InputAction a)
    {
        if (!enabled.Contains(a)) enabled.Add(a);
    }

    internal static void Unregister(InputAction a) => enabled.Remove(a);

    internal static void AddRebind(InputActionRebindingOperation op)
    {
        if (!rebinds.Contains(op)) rebinds.Add(op);
    }

    internal static void RemoveRebind(InputActionRebindingOperation op) => rebinds.Remove(op);

    internal static void Notify(object changed, InputActionChange change) => actionChange.Handlers?.Invoke(changed, change);

    /// <summary>One frame: running rebinds look for their control first, then every enabled action is evaluated.</summary>
    public static void Update(InputDevices devices)
    {
        Frame++;
        rebindSnapshot.Clear();
        rebindSnapshot.AddRange(rebinds);
        for (var i = 0; i < rebindSnapshot.Count; i++) rebindSnapshot[i].Update(devices);

        snapshot.Clear();
        snapshot.AddRange(enabled);
        for (var i = 0; i < snapshot.Count; i++)
            if (snapshot[i].Enabled) snapshot[i].Evaluate(devices, Frame);
    }

    /// <summary>Disables every action without callbacks and drops running rebinds (subscribers stay).</summary>
    public static void Reset()
    {
        foreach (var a in enabled) a.ResetRuntime();
        enabled.Clear();
        rebinds.Clear();
        Frame = 0;
    }
}
