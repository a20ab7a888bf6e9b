using System.Numerics;

namespace Drift.Engine.Raylib.Rendering;

/// <summary>
/// The boundary between the engine's left-handed space (+Z forward) and OpenGL's right-handed space: points and
/// directions flip Z. Matrices returned here are in raylib's layout (column-vector maths stored row by row in a
/// <see cref="Matrix4x4"/>), ready for rlgl and shader uniforms; compose them as P * V * M.
/// </summary>
internal static class GlSpace
{
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToGl(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Model matrix for mesh data in engine local space: engine local to GL world.</summary>
    public static Matrix4x4 Model(Matrix4x4 engineLocalToWorld) => Matrix4x4.Transpose(engineLocalToWorld * FlipZ);

    /// <summary>View matrix of a camera at an engine pose (scale ignored): GL world to GL eye space (looking down −Z).</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(pose, out var engineWorldToCamera);
        // GL world -> engine world -> engine camera -> GL eye (row-vector order).
        return Matrix4x4.Transpose(FlipZ * engineWorldToCamera * FlipZ);
    }

    /// <summary>View matrix looking from <paramref name="eye"/> at <paramref name="target"/>, both in GL space.</summary>
    public static Matrix4x4 LookAt(Vector3 eye, Vector3 target, Vector3 up) =>
        Matrix4x4.Transpose(Matrix4x4.CreateLookAt(eye, target, up));

    /// <summary>OpenGL perspective projection (clip z in −1..1).</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovYDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), 2f * far * near / (near - far),
            0, 0, -1, 0);
    }

    /// <summary>OpenGL orthographic projection of a box centred on the view axis.</summary>
    public static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1f / halfWidth, 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, -2f / (far - near), -(far + near) / (far - near),
            0, 0, 0, 1);
}
