using Drift.Engine.Physics;

namespace Drift.Vehicle;

// Placeholder: the particles module fills this in later; only the members other code already calls are declared.
public class MVK_Particles : MVK_Component
{
    public void OnCollision(Collision collision) { }
    public void OnCollisionStay(Collision collision) { }
    public void OnCollisionExit(Collision collision) { }
}
