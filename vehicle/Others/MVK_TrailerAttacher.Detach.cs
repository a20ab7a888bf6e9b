namespace Drift.Vehicle;

// The detach request the input module sends to the truck's coupling; the trailer module completes both classes.

public partial class MVK_TrailerAttacher
{
    /// <summary>On the truck's attacher: the last trailer touched.</summary>
    public MVK_TruckTrailer? attachedTrailer;
}

public partial class MVK_TruckTrailer : Drift.Engine.Behaviour
{
    /// <summary>Frees the trailer from the truck.</summary>
    public partial void DetachTrailer();
}
