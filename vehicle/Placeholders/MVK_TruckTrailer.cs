using Drift.Engine;

namespace Drift.Vehicle;

// Placeholder: the trailer module fills this in later; only the members other code already calls are declared.
public class MVK_TruckTrailer : Behaviour
{
    /// <summary>Frees the trailer from the truck.</summary>
    public void DetachTrailer() { }
}
