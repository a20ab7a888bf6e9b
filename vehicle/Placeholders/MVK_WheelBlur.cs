namespace Drift.Vehicle;

// Placeholder: the wheel blur module fills this in later; only the members other code already calls are declared.
public class MVK_WheelBlur : MVK_Component { public void Reload() { } }
