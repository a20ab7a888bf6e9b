using System.Numerics;
using Drift.Engine;

namespace Drift.Game;

/// <summary>
/// A chase view of the race's local car: behind and above it, eased toward its heading. Keeps the track drawable
/// while the vehicle package's own camera is not in the scene.
/// </summary>
public sealed class KX_FollowCamera : Behaviour
{
    /// <summary>Metres behind the car.</summary>
    public float distance = 8f;
    /// <summary>Metres above the car.</summary>
    public float height = 3f;
    /// <summary>How fast the view catches up, 1/s.</summary>
    public float stiffness = 4f;

    protected override int UpdateOrder => 100;

    protected override void LateUpdate()
    {
        var car = KX_GameplayManager.Instance?.currentPlayerCar;
        if (!car.IsAlive()) return;
        var target = car!.Transform;
        Vector3 back = target.Forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Vector3 wanted = target.Position - back * distance + Vector3.UnitY * height;
        float t = 1f - MathF.Exp(-stiffness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, t);
        Transform.LookAt(target.Position + Vector3.UnitY);
    }
}
