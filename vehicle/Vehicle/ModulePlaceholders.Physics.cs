/*
 * Gives the audio, damage and particle modules collision callbacks with empty bodies, so a contact
 * passed to them is accepted and changes nothing.
 */
using Drift.Engine.Physics;

// Physics-facing members of the placeholder modules (see ModulePlaceholders.cs).

namespace Drift.Vehicle;

public partial class MVK_Audio
{
    public void OnCollision(Collision collision) { }
}

public partial class MVK_Damage
{
    public void OnCollision(Collision collision) { }
}

public partial class MVK_Particles
{
    public void OnCollision(Collision collision) { }
    public void OnCollisionStay(Collision collision) { }
    public void OnCollisionExit(Collision collision) { }
}
