using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A slowing zone: while a car stays inside, its linear drag grows with its speed (speed in km/h × 0.02); leaving
/// gives the car back its own drag, recorded from that car when it first stayed inside.
/// </summary>
public class MVK_SpeedLimiter : MVK_GenericComponent, ITriggerHandler
{
    /// <summary>Drag per km/h inside the zone.</summary>
    public const float DragPerKmh = 0.02f;

    /// <summary>The drag recorded from the last car that entered; -1 until one has (kept for inspection).</summary>
    public float defaultDrag = -1f;

    // Each car's own drag: one car's drag must never be handed to another.
    private readonly Dictionary<MVK_CarController, float> ownDrag = new();

    public void OnTriggerStay(Collider other)
    {
        var car = MVK_DemoCars.Of(other);
        var rigid = car?.Rigid;
        if (car is null || rigid is null) return;
        if (!ownDrag.ContainsKey(car))
        {
            ownDrag[car] = rigid.Drag;
            defaultDrag = rigid.Drag;
        }
        // Reversing in slows as much as driving in: a negative drag would speed the car up.
        rigid.Drag = MathF.Abs(car.speed) * DragPerKmh;
    }

    public void OnTriggerExit(Collider other)
    {
        var car = MVK_DemoCars.Of(other);
        var rigid = car?.Rigid;
        if (car is null || rigid is null) return;
        // Nothing recorded (it left before ever staying): its drag was never touched.
        if (ownDrag.TryGetValue(car, out var drag)) rigid.Drag = drag;
    }
}
