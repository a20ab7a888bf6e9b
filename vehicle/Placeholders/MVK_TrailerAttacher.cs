namespace Drift.Vehicle;

// Placeholder: the trailer module fills this in later; only the members other code already calls are declared.
public class MVK_TrailerAttacher : MVK_Component
{
    /// <summary>On the truck's attacher: the last trailer touched.</summary>
    public MVK_TruckTrailer? attachedTrailer;
}
