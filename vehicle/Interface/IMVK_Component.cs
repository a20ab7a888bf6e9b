namespace Drift.Vehicle;

/// <summary>A vehicle module: initialized with its car controller when the car is created.</summary>
public interface IMVK_Component
{
    void Initialize(MVK_CarController connectedCarController);
}

/// <summary>An upgrade manager: initialized with its car controller when the car is created.</summary>
public interface IMVK_UpgradeComponent
{
    void Initialize(MVK_CarController connectedCarController);
}

/// <summary>The loadout record: copies a manager's state into itself.</summary>
public interface IMVK_LoadoutComponent
{
    void UpdateLoadout(Drift.Engine.Behaviour component);
}
