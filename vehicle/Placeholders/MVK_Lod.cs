namespace Drift.Vehicle;

// Placeholder: the level-of-detail module fills this in later; only the members other code already calls are declared.
// Runs after every other module (update order +10).
public class MVK_Lod : MVK_Component { protected override int UpdateOrder => 10; public void Reload() { } }
