using System.Numerics;
using Drift.Engine;

namespace Drift.Game;

/// <summary>Turns the showroom's turntable disc slowly about its vertical axis.</summary>
public sealed class KX_Turntable : Behaviour
{
    /// <summary>Degrees per second of scaled time (default 12).</summary>
    public float degreesPerSecond = 12f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathF.PI / 180f) * Transform.Rotation;
}
