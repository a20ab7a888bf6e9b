namespace Drift.Vehicle;

// Placeholder body until the trailer module lands; it replaces this file.
public partial class MVK_TruckTrailer
{
    public partial void DetachTrailer() { }
}
