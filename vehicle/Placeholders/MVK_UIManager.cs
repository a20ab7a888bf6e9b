using Drift.Engine;

namespace Drift.Vehicle;

// Placeholder: the vehicle UI module fills this in later; only the members other code already calls are declared.
public class MVK_UIManager : Behaviour { }
