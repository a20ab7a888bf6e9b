using System.Numerics;
using Drift.Engine;
using Drift.Engine.Rendering;

namespace Drift.Vehicle;

/// <summary>Rotation helpers of the wheel model placement (degrees; the engine's Z, X, Y Euler order).</summary>
public static class MVK_WheelVisuals
{
    const float Deg2Rad = MathF.PI / 180f;

    /// <summary>Rotation of Euler angles in degrees, applied Z then X then Y.</summary>
    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    /// <summary>Rotation of <paramref name="degrees"/> about a world axis.</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        degrees == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Deg2Rad);

    /// <summary>Visual centre of a wheel model: the centre of its renderers' bounds, else its position.</summary>
    public static Vector3 ModelCentre(Transform model)
    {
        var renderer = model.GameObject.GetComponentInChildren<MeshRenderer>(true);
        return renderer is not null && renderer.Bounds.Size != Vector3.Zero ? renderer.Bounds.Center : model.Position;
    }
}
