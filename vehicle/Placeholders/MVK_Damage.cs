using Drift.Engine.Physics;

namespace Drift.Vehicle;

// Placeholder: the damage module fills this in later; only the members other code already calls are declared.
public class MVK_Damage : MVK_Component
{
    /// <summary>Set to repair on the module's next frame.</summary>
    public bool repairNow;

    public void OnCollision(Collision collision) { }
}
