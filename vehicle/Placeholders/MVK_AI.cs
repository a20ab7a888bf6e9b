namespace Drift.Vehicle;

// Placeholder: the AI driver module fills this in later; only the members other code already calls are declared.
public class MVK_AI : MVK_Component { public void Reload() { } }
