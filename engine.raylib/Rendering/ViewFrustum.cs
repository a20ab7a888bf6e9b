/*
 * Captures a camera's matrix and view limits once, then tests world-space bounding spheres against
 * them for culling. It is a snapshot, so build a new one after the camera or screen aspect
 * changes.
 */
using System.Numerics;
using Drift.Engine.Rendering;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>Sphere-against-frustum test in the engine camera's own space (+Z forward).</summary>
internal readonly struct ViewFrustum
{
    private readonly Matrix4x4 worldToCamera;
    private readonly float near, far;
    private readonly bool orthographic;
    private readonly float halfWidth, halfHeight;
    private readonly Vector3 right, left, top, bottom;

    public ViewFrustum(Camera camera, float near, float far)
    {
        worldToCamera = camera.WorldToCameraMatrix;
        this.near = near;
        this.far = far;
        orthographic = camera.Orthographic;
        halfHeight = camera.OrthographicSize;
        halfWidth = camera.OrthographicSize * Screen.Aspect;
        // Dividing by 360 halves the vertical angle while converting degrees to radians: 60
        // degrees gives tan(30°), about 0.577.
        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * Screen.Aspect;
        // Outward normals of the four side planes through the eye.
        right = Vector3.Normalize(new Vector3(1f, 0f, -tanX));
        left = Vector3.Normalize(new Vector3(-1f, 0f, -tanX));
        top = Vector3.Normalize(new Vector3(0f, 1f, -tanY));
        bottom = Vector3.Normalize(new Vector3(0f, -1f, -tanY));
    }

    public bool Intersects(Vector3 worldCentre, float radius)
    {
        // The radius is not transformed, so the matrix must preserve lengths.
        var p = Vector3.Transform(worldCentre, worldToCamera);
        if (p.Z + radius < near || p.Z - radius > far) return false;
        if (orthographic)
        {
            return MathF.Abs(p.X) - radius <= halfWidth && MathF.Abs(p.Y) - radius <= halfHeight;
        }
        // Unit normals make each dot product a distance outside that plane. With tanX = 1, the
        // point (3, 0, 1) lies 1.41 outside the right plane: radius 1 is culled, radius 2 passes.
        return Vector3.Dot(right, p) <= radius && Vector3.Dot(left, p) <= radius
            && Vector3.Dot(top, p) <= radius && Vector3.Dot(bottom, p) <= radius;
    }
}
