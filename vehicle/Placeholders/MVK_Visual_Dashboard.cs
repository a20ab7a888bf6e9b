namespace Drift.Vehicle;

// Placeholder: the dashboard module fills this in later; only the members other code already calls are declared.
public class MVK_Visual_Dashboard : MVK_Component { public void Reload() { } }
