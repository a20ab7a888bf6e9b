/*
 * Offers the collision report as a plain static event whose raise method does nothing while no one
 * has subscribed.
 */
using Drift.Engine.Physics;

namespace Drift.Vehicle;

public delegate void onMVKCollision(MVK_CarController carController, Collision collision);

public static partial class MVK_Events
{
    public static event onMVKCollision? OnMVKCollision;

    public static void Event_OnMVKCollision(MVK_CarController carController, Collision collision) => OnMVKCollision?.Invoke(carController, collision);
}
