namespace Drift.Vehicle;

// Placeholder: the fuel module fills this in later; only the members other code already calls are declared.
public class MVK_FuelTank : MVK_Component { public void Reload() { } }
