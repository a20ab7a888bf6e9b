using System.Numerics;
using Drift.Engine.Mathematics;

namespace Drift.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object with its first material.</summary>
public sealed class MeshRenderer : Renderer
{
    internal static readonly ComponentRegistry<MeshRenderer> Registry = new();

    private MeshFilter? filter;

    /// <summary>The mesh drawn (the filter's shared mesh), or none.</summary>
    public Mesh? DrawnMesh
    {
        get
        {
            if (filter is null || !filter.IsAlive()) filter = GetComponent<MeshFilter>();
            return filter?.SharedMesh;
        }
    }

    /// <summary>The mesh's box carried into world space (the box around its eight moved corners).</summary>
    public override Bounds Bounds
    {
        get
        {
            var mesh = DrawnMesh;
            if (mesh is null) return new Bounds(Transform.Position, Vector3.Zero);
            return TransformBounds(mesh.Bounds, Transform.LocalToWorld);
        }
    }

    /// <summary>The box around <paramref name="local"/>'s corners moved by <paramref name="matrix"/> (row-vector convention).</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var centre = Vector3.Transform(local.Center, matrix);
        var e = local.Extents;
        // Extents of a moved box: the absolute matrix rows weighted by the local extents.
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    protected internal override void OnEnable() => Registry.Add(this);

    protected internal override void OnDisable() => Registry.Remove(this);

    protected internal override void OnDestroy() => Registry.Remove(this);
}
