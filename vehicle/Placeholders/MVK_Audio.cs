using Drift.Engine.Physics;

namespace Drift.Vehicle;

// Placeholder: the sound module fills this in later; only the members other code already calls are declared.
public class MVK_Audio : MVK_Component
{
    public void DeflateWheel() { }
    public void InflateWheel() { }
    public void Reload() { }
    public void OnCollision(Collision collision) { }
}
