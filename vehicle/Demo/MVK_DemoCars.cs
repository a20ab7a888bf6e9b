using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>Finds the car a touching collider belongs to, for the demo scenes' trigger zones.</summary>
public static class MVK_DemoCars
{
    /// <summary>The car controller on the collider's object or its nearest ancestor; null for a collider of no car.</summary>
    public static MVK_CarController? Of(Collider? other)
    {
        if (other is null) return null;
        var car = other.GameObject.GetComponentInParent<MVK_CarController>();
        return MVK_Live.Is(car) ? car : null;
    }
}
