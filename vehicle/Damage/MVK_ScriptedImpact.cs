using System.Numerics;
using Drift.Engine;
using Drift.Engine.Physics;

namespace Drift.Vehicle;

/// <summary>
/// A scripted crash for looking at damage without driving into a wall: with the environment variable
/// <see cref="Variable"/> set to "1", the car takes two full-strength hits shortly after it spawns, one on the rear
/// left corner and one on the left side, as seen from the chase camera.
/// </summary>
public sealed class MVK_ScriptedImpact : Behaviour
{
    public const string Variable = "DRIFT_CRASH";

    /// <summary>Impulse of each hit (N·s): the damage module's strongest.</summary>
    public const float HitImpulse = MVK_Damage.ImpulsePerUnit * MVK_Damage.MaximumScaledImpulse;

    public static bool Requested => Environment.GetEnvironmentVariable(Variable) == "1";

    /// <summary>Seconds after spawning when the hits land, default 0.5.</summary>
    public float delay = 0.5f;

    private float elapsed;
    private bool done;

    protected override void Update()
    {
        if (done) return;
        elapsed += Time.DeltaTime;
        if (elapsed < delay) return;
        done = true;
        var car = GetComponent<MVK_CarController>();
        if (car?.Damage is not { } damage || car.Transform.Find("Body")?.GameObject.GetComponent<Drift.Engine.Rendering.MeshFilter>() is not { SharedMesh: { } mesh } body)
            return;
        var b = mesh.Bounds;
        var rearCorner = body.Transform.TransformPoint(new Vector3(b.Min.X, b.Min.Y + b.Size.Y * 0.3f, b.Min.Z));
        var side = body.Transform.TransformPoint(new Vector3(b.Min.X, b.Min.Y + b.Size.Y * 0.3f, b.Center.Z - b.Extents.Z * 0.15f));
        Hit(damage, rearCorner, car.Transform.Position - rearCorner);
        Hit(damage, side, car.Transform.Position - side);
    }

    private static void Hit(MVK_Damage damage, Vector3 point, Vector3 towardCar) =>
        damage.OnCollision(Vector3.Normalize(towardCar) * HitImpulse, new ContactPoint { Point = point }, 0);
}
