/*
 * Keeps actions in the order they were added and passes whole-group operations on to them one by
 * one. Enabling and disabling also announce the map itself through InputActionSystem, while saving
 * and loading binding overrides is left to InputBindingOverrides, which works on the same list.
 */
namespace Drift.Engine.Input.Actions;

/// <summary>An ordered group of actions (game code addresses them by index as well as by name).</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();

    public InputActionMap(string name, Guid id = default)
    {
        Name = name;
        Id = id;
    }

    public string Name { get; }
    public Guid Id { get; internal set; }
    public InputActionAsset? Asset { get; internal set; }
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>True when every action of the map is enabled (and it has at least one).</summary>
    public bool Enabled
    {
        get
        {
            if (actions.Count == 0) return false;
            foreach (var a in actions) if (!a.Enabled) return false;
            return true;
        }
    }

    public InputAction this[int index] => actions[index];

    public InputAction AddAction(string name, InputActionType type = InputActionType.Value, string? expectedControlType = null, Guid id = default)
    {
        // AddAction does not check names, so two actions may share one; FindAction then returns
        // the one added first.
        var action = new InputAction(name, type, expectedControlType, id) { ActionMap = this };
        actions.Add(action);
        return action;
    }

    /// <summary>By name (case-insensitive) or by id text; null when absent.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        // When the text is no GUID, id comes back as Guid.Empty; the isId test keeps that from
        // matching an action whose Id is empty.
        var isId = Guid.TryParse(nameOrId, out var id);
        foreach (var a in actions)
            if (string.Equals(a.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && a.Id == id)) return a;
        return null;
    }

    public void Enable()
    {
        foreach (var a in actions) a.Enable();
        // Raised once, after the loop, and also for a map without actions.
        InputActionSystem.Notify(this, InputActionChange.ActionMapEnabled);
    }

    public void Disable()
    {
        foreach (var a in actions) a.Disable();
        InputActionSystem.Notify(this, InputActionChange.ActionMapDisabled);
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var a in actions) a.RemoveAllBindingOverrides();
    }

    public string SaveBindingOverridesAsJson() => InputBindingOverrides.Save(actions);

    public bool LoadBindingOverridesFromJson(string json, bool removeExisting = true) =>
        InputBindingOverrides.Load(actions, json, removeExisting, this);
}
