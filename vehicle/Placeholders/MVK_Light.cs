namespace Drift.Vehicle;

// Placeholder: the lights module fills this in later; only the members other code already calls are declared.
public class MVK_Light : MVK_Component { public void Reload() { } }
