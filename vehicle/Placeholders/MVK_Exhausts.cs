namespace Drift.Vehicle;

// Placeholder: the exhaust module fills this in later; only the members other code already calls are declared.
public class MVK_Exhausts : MVK_Component { }
