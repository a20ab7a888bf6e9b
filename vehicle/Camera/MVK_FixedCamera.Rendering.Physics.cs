/*
 * Casts a ray from the vehicle's position and reports the first listed hit that is neither a
 * trigger nor part of the vehicle.
 */
using System.Numerics;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public partial class MVK_FixedCamera
{
    static readonly List<RaycastHit> Hits = new();

    /// <summary>
    /// On a miss both ref values stay untouched, so the caller must set them beforehand.
    /// </summary>
    static partial void FindRoadsideHit(MVK_CarController vehicle, Vector3 direction, float maxDistance, ref bool found, ref Vector3 point)
    {
        var origin = vehicle.Transform.Position;
        int count = Physics.RaycastAll(origin, direction, Hits, maxDistance);
        for (int i = 0; i < count; i++)
        {
            var h = Hits[i];
            if (h.Collider is null || h.Collider.IsTrigger || h.Transform.IsChildOf(vehicle.Transform)) continue;
            point = h.Point;
            found = true;
            return;
        }
    }
}
