using System.Numerics;
using Drift.Engine;
using Drift.Engine.Mathematics;

namespace Drift.Game;

/// <summary>
/// The garage's camera presets around the displayed car (front, side, rear, wheel), placed fresh for the car on each
/// move so they follow browsing; a move eases the main camera there through the garage handler.
/// </summary>
public class KX_GarageViewpoints : Behaviour
{
    public enum View { Front = 0, Side = 1, Rear = 2, Wheel = 3 }

    public KX_ModHandler? handler;
    private Transform? viewpoint;

    /// <summary>Eases the main camera to <paramref name="view"/> of the displayed car.</summary>
    public void MoveTo(View view)
    {
        var car = KX_GarageCar.Displayed();
        if (handler is null || car is null) return;
        viewpoint ??= new GameObject("Garage Viewpoint").Transform;
        var (offset, look) = view switch
        {
            View.Front => (new Vector3(0.8f, 1.3f, 5.2f), new Vector3(0f, 0.5f, 0f)),
            View.Side => (new Vector3(5.5f, 1.4f, 0f), new Vector3(0f, 0.5f, 0f)),
            View.Rear => (new Vector3(-0.8f, 1.5f, -5.2f), new Vector3(0f, 0.6f, 0f)),
            _ => (new Vector3(2.6f, 0.6f, 2.6f), new Vector3(0.8f, 0.3f, 1.2f)),
        };
        var t = car.Transform;
        var from = t.Position + Vector3.Transform(offset, t.Rotation);
        var at = t.Position + Vector3.Transform(look, t.Rotation);
        viewpoint.Position = from;
        viewpoint.Rotation = VectorMath.LookRotation(Vector3.Normalize(at - from), Vector3.UnitY);
        handler.MoveCamera(viewpoint);
    }

    /// <summary>Back onto the orbit around the car.</summary>
    public void Orbit() => handler?.ToggleAutoRotation(true);

    protected override void OnDestroy()
    {
        if (viewpoint is not null && viewpoint.IsAlive) Destroy(viewpoint.GameObject);
    }
}
