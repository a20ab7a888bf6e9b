namespace Drift.Vehicle;

// Placeholder: the body tilt module fills this in later; only the members other code already calls are declared.
public class MVK_BodyTilt : MVK_Component { public void Reload() { } }
