using Drift.Engine;

namespace Drift.Vehicle;

/// <summary>The car's axle manager: the list of its axles, rebuilt from its children when empty.</summary>
public class MVK_Axles : MVK_Component
{
    /// <summary>The axles; axles file themselves here when the car initializes them.</summary>
    public List<MVK_Axle> _axles = new();

    /// <summary>The axles in hierarchy order; rebuilt from the children (inactive included) when empty.</summary>
    public List<MVK_Axle> Axles
    {
        get
        {
            if (_axles.Count == 0) GameObject.GetComponentsInChildren(_axles, includeInactive: true);
            return _axles;
        }
    }

    /// <summary>Authoring: a new empty list, then a steering front axle and a handbraked rear axle when none exist.</summary>
    public void Reset()
    {
        _axles = new List<MVK_Axle>();
        if (Axles.Count > 0) return;
        var front = new GameObject("MVK_Axle_Front");
        front.Transform.SetParent(Transform, false);
        var f = front.AddComponent<MVK_Axle>();
        f.isSteer = true;
        f.isBrake = true;
        var rear = new GameObject("MVK_Axle_Rear");
        rear.Transform.SetParent(Transform, false);
        var r = rear.AddComponent<MVK_Axle>();
        r.isBrake = true;
        r.isHandbrake = true;
        r.brakeMultiplier = 0.65f;
        _axles.Add(f);
        _axles.Add(r);
    }
}
